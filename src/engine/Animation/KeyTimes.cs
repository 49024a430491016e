namespace Evosaur.Engine;

/// <summary>Key lookup shared by the bone curves.</summary>
internal static class KeyTimes
{
    public static void Validate(string bone, float[] times, int valueCount)
    {
        ArgumentException.ThrowIfNullOrEmpty(bone);
        if (times.Length == 0 || times.Length != valueCount)
            throw new ArgumentException($"Curve of bone \"{bone}\" needs as many key times as values, at least one.", nameof(times));
        for (int i = 0; i < times.Length; i++)
        {
            if (!float.IsFinite(times[i]) || (i > 0 && times[i] <= times[i - 1]))
                throw new ArgumentException($"Key times of bone \"{bone}\" must be finite and strictly increasing.", nameof(times));
        }
    }

    /// <summary>Index of the key at or before <paramref name="time"/> and the fraction towards the next key (0 when clamped).</summary>
    public static int Segment(float[] times, float time, out float t)
    {
        int last = times.Length - 1;
        if (time <= times[0] || last == 0) { t = 0f; return 0; }
        if (time >= times[last]) { t = 0f; return last; }
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        t = (time - times[lo]) / (times[hi] - times[lo]);
        return lo;
    }
}
