using System.Numerics;

namespace Evosaur.Engine;

/// <summary>Local rotation keys of one bone; spherical interpolation between keys, held flat outside them.</summary>
public sealed class RotationCurve
{
    private readonly float[] _times;
    private readonly Quaternion[] _values;

    public RotationCurve(string bone, float[] times, Quaternion[] values)
    {
        KeyTimes.Validate(bone, times, values.Length);
        Bone = bone;
        _times = (float[])times.Clone();
        _values = new Quaternion[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            var q = values[i];
            if (!Transform.IsFinite(q) || q.LengthSquared() < 1e-12f)
                throw new ArgumentException($"Rotation key {i} of bone \"{bone}\" is not a usable rotation.", nameof(values));
            _values[i] = Quaternion.Normalize(q);
        }
    }

    /// <summary>Bone name (unique within a rig) or a slash path below the animator's object.</summary>
    public string Bone { get; }

    public ReadOnlySpan<float> Times => _times;
    public ReadOnlySpan<Quaternion> Values => _values;

    public Quaternion Evaluate(float time)
    {
        int i = KeyTimes.Segment(_times, time, out float t);
        return t <= 0f ? _values[i] : Quaternion.Slerp(_values[i], _values[i + 1], t);
    }
}
