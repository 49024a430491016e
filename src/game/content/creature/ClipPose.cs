using System.Numerics;

namespace Evosaur.Game.Content;

/// <summary>
/// One sampled pose of a clip, as bends added to the bind pose in plain terms (pitch, yaw, lift, swing…),
/// plus a pelvis offset. <see cref="ClipSampler"/> turns a series of these into bone curves. Angles are degrees.
/// </summary>
public sealed class ClipPose
{
    private readonly Dictionary<string, Quaternion> _deltas = new(StringComparer.Ordinal);

    /// <summary>Offset of the pelvis bone in the creature's root space, in metres.</summary>
    public Vector3 Pelvis;

    public IReadOnlyDictionary<string, Quaternion> Deltas => _deltas;

    public void Clear()
    {
        _deltas.Clear();
        Pelvis = Vector3.Zero;
    }

    // Spine, neck and head bones (local X right, Y forward, Z down).
    /// <summary>Positive tips the nose down.</summary>
    public ClipPose Pitch(string bone, float degrees) => Add(bone, Vector3.UnitX, degrees);

    /// <summary>Positive turns toward the right.</summary>
    public ClipPose Yaw(string bone, float degrees) => Add(bone, Vector3.UnitZ, -degrees);

    /// <summary>Positive lowers the right side.</summary>
    public ClipPose Roll(string bone, float degrees) => Add(bone, Vector3.UnitY, -degrees);

    /// <summary>Opens the jaw by <paramref name="degrees"/>.</summary>
    public ClipPose Jaw(float degrees) => Add("Jaw", Vector3.UnitX, degrees);

    // Tail bones (local X left, Y back, Z down).
    /// <summary>Positive raises the tip.</summary>
    public ClipPose TailLift(string bone, float degrees) => Add(bone, Vector3.UnitX, -degrees);

    /// <summary>Positive swings the tip to the right.</summary>
    public ClipPose TailSwing(string bone, float degrees) => Add(bone, Vector3.UnitZ, degrees);

    // Leg and arm bones (local X back, Y right, Z down).
    /// <summary>Positive swings the segment backward (about the right axis).</summary>
    public ClipPose SwingBack(string bone, float degrees) => Add(bone, Vector3.UnitY, degrees);

    /// <summary>Toe roots share the spine frame: positive tips the toes down.</summary>
    public ClipPose ToePitch(string bone, float degrees) => Add(bone, Vector3.UnitX, degrees);

    /// <summary>Spreads a bend over a chain, each bone getting <paramref name="each"/>.</summary>
    public ClipPose Chain(Func<ClipPose, string, float, ClipPose> bend, float each, params string[] bones)
    {
        foreach (var b in bones) bend(this, b, each);
        return this;
    }

    private ClipPose Add(string bone, Vector3 axis, float degrees)
    {
        if (degrees == 0f) return this;
        var q = Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);
        _deltas[bone] = _deltas.TryGetValue(bone, out var d) ? d * q : q;
        return this;
    }
}
