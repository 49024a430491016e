using System.Numerics;

namespace Evosaur.Engine;

/// <summary>
/// A recorded motion of a skeleton: local rotation and position curves per bone. Bones are found by name
/// (names are unique within a rig, e.g. "Spine0", "Left_Leg") anywhere below the animator's object; a name
/// containing '/' is taken as a path relative to that object instead. Build clips fully before an animator
/// binds them (or call <see cref="Animator.Rebind"/> afterwards).
/// </summary>
public sealed class AnimationClip
{
    private readonly List<RotationCurve> _rotations = new();
    private readonly List<PositionCurve> _positions = new();

    public AnimationClip(string name, float length, bool loop = true)
    {
        if (!float.IsFinite(length) || length <= 0f) throw new ArgumentOutOfRangeException(nameof(length), "A clip needs a positive length.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds from the first to the last frame.</summary>
    public float Length { get; }

    public bool Loop { get; set; }

    public IReadOnlyList<RotationCurve> RotationCurves => _rotations;
    public IReadOnlyList<PositionCurve> PositionCurves => _positions;

    public RotationCurve AddRotationCurve(string bone, float[] times, Quaternion[] values)
    {
        var c = new RotationCurve(bone, times, values);
        _rotations.Add(c);
        return c;
    }

    public PositionCurve AddPositionCurve(string bone, float[] times, Vector3[] values)
    {
        var c = new PositionCurve(bone, times, values);
        _positions.Add(c);
        return c;
    }

    /// <summary>Clip-local sampling time for a state time: wrapped when looping, held at the end otherwise.</summary>
    public float LocalTime(double stateTime, bool loop)
    {
        if (stateTime <= 0) return 0f;
        if (!loop) return stateTime >= Length ? Length : (float)stateTime;
        double wrapped = stateTime % Length;
        return (float)wrapped;
    }

    /// <summary>The rotation of a bone at a clip-local time, for tools and checks; not for per-frame use.</summary>
    public bool TrySampleRotation(string bone, float time, out Quaternion rotation)
    {
        foreach (var c in _rotations)
        {
            if (c.Bone != bone) continue;
            rotation = c.Evaluate(time);
            return true;
        }
        rotation = Quaternion.Identity;
        return false;
    }

    public bool TrySamplePosition(string bone, float time, out Vector3 position)
    {
        foreach (var c in _positions)
        {
            if (c.Bone != bone) continue;
            position = c.Evaluate(time);
            return true;
        }
        position = Vector3.Zero;
        return false;
    }

    public override string ToString() => $"AnimationClip({Name}, {Length}s)";
}
