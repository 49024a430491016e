using System.Numerics;

namespace Evosaur.Engine;

/// <summary>Local position keys of one bone; linear between keys, held flat outside them.</summary>
public sealed class PositionCurve
{
    private readonly float[] _times;
    private readonly Vector3[] _values;

    public PositionCurve(string bone, float[] times, Vector3[] values)
    {
        KeyTimes.Validate(bone, times, values.Length);
        for (int i = 0; i < values.Length; i++)
            if (!Transform.IsFinite(values[i]))
                throw new ArgumentException($"Position key {i} of bone \"{bone}\" is not finite.", nameof(values));
        Bone = bone;
        _times = (float[])times.Clone();
        _values = (Vector3[])values.Clone();
    }

    /// <summary>Bone name (unique within a rig) or a slash path below the animator's object.</summary>
    public string Bone { get; }

    public ReadOnlySpan<float> Times => _times;
    public ReadOnlySpan<Vector3> Values => _values;

    public Vector3 Evaluate(float time)
    {
        int i = KeyTimes.Segment(_times, time, out float t);
        return t <= 0f ? _values[i] : Vector3.Lerp(_values[i], _values[i + 1], t);
    }
}
