using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>Samples a pose function over a clip's length into bone curves of the bind pose plus the bends.</summary>
public sealed class ClipSampler
{
    /// <summary>The bones every clip keys; the rest (arms' ends, toes, jaw tip) stay at rest.</summary>
    public static readonly string[] KeyedBones =
    {
        "Spine0", "Spine1", "Spine2", "Neck0", "Neck1", "Neck2", "Head", "Jaw",
        "Left_Arm0", "Left_Arm1", "Right_Arm0", "Right_Arm1",
        "Tail0", "Tail1", "Tail2", "Tail3", "Tail4", "Tail5", "Tail6",
        "Left_Hips", "Left_Leg", "Left_Foot0", "Left_Toe0",
        "Right_Hips", "Right_Leg", "Right_Foot0", "Right_Toe0",
    };

    private readonly RigLayout _rig;
    private readonly ClipPose _pose = new();

    public ClipSampler(RigLayout rig) => _rig = rig;

    public RigLayout Rig => _rig;

    /// <summary>
    /// A clip of <paramref name="length"/> seconds whose pose at normalized time u ∈ [0, 1] is what
    /// <paramref name="fill"/> writes. Looping clips should end where they start.
    /// </summary>
    public AnimationClip Sample(string name, float length, bool loop, Action<float, ClipPose> fill, int samplesPerSecond = 40, int minSamples = 16)
    {
        int n = Math.Max(minSamples, (int)MathF.Ceiling(length * samplesPerSecond));
        var times = new float[n + 1];
        var rotations = new Quaternion[KeyedBones.Length][];
        for (int b = 0; b < KeyedBones.Length; b++) rotations[b] = new Quaternion[n + 1];
        var pelvis = new Vector3[n + 1];
        var bind = new Quaternion[KeyedBones.Length];
        for (int b = 0; b < KeyedBones.Length; b++) bind[b] = _rig.Local(_rig[KeyedBones[b]]).Rotation;
        var pelvisBind = _rig.Local(_rig["Spine0"]).Position;

        for (int k = 0; k <= n; k++)
        {
            float u = k / (float)n;
            times[k] = u * length;
            _pose.Clear();
            fill(u, _pose);
            for (int b = 0; b < KeyedBones.Length; b++)
                rotations[b][k] = _pose.Deltas.TryGetValue(KeyedBones[b], out var d) ? Quaternion.Normalize(bind[b] * d) : bind[b];
            pelvis[k] = pelvisBind + _pose.Pelvis;
        }

        var clip = new AnimationClip(name, length, loop);
        for (int b = 0; b < KeyedBones.Length; b++) clip.AddRotationCurve(KeyedBones[b], times, rotations[b]);
        clip.AddPositionCurve("Spine0", times, pelvis);
        return clip;
    }
}
