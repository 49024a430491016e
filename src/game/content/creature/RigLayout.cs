using System.Numerics;

namespace Evosaur.Game.Content;

/// <summary>One bone of a rig in bind pose: where it sits and how it is turned, in the creature's root space.</summary>
public sealed record BoneSpec(string Name, string? Parent, Vector3 Position, Quaternion Frame);

/// <summary>Bind-pose lengths and angles of a hind leg, shared by the rig and the gait clips.</summary>
public sealed record LegGeometry(Vector3 Hip, float Thigh, float Shin, float Foot, float Toe,
    float ThighAngle, float ShinAngle, float FootAngle, Vector3 ToeRoot);

/// <summary>
/// The bone layout of a species at size 1, in the order the skinned mesh and the animator use. Every bone
/// name and first-child rule the creature code relies on is fixed here.
/// </summary>
public sealed class RigLayout
{
    // Bind angles of the leg segments, degrees from straight down toward the front.
    public const float ThighBind = 35f;
    public const float ShinBind = -45f;
    public const float FootBind = 25f;

    private readonly List<BoneSpec> _bones = new();
    private readonly Dictionary<string, BoneSpec> _byName = new(StringComparer.Ordinal);

    public RigLayout(DinoShape shape)
    {
        Shape = shape;
        float h = shape.Hip;
        Vector3 P(float x, float y, float z) => new Vector3(x, y, z) * h;

        var pelvis = P(0, 1f, 0);
        var chest = P(0, 1.07f, shape.Body);
        Add("Spine0", null, pelvis, BoneFrames.Spine);
        Add("Spine1", "Spine0", P(0, 1.04f, shape.Body * 0.5f), BoneFrames.Spine);
        Add("Spine2", "Spine1", chest, BoneFrames.Spine);
        var neckEnd = chest + P(0, shape.NeckRise, shape.NeckForward);
        Add("Neck0", "Spine2", Vector3.Lerp(chest, neckEnd, 0.3f), BoneFrames.Spine);
        Add("Neck1", "Neck0", Vector3.Lerp(chest, neckEnd, 0.6f), BoneFrames.Spine);
        Add("Neck2", "Neck1", Vector3.Lerp(chest, neckEnd, 0.85f), BoneFrames.Spine);
        Add("Head", "Neck2", neckEnd, BoneFrames.Spine);
        var jaw = neckEnd + P(0, -0.35f * shape.HeadDepth, 0.08f * shape.HeadLength);
        Add("Jaw", "Head", jaw, BoneFrames.Spine);
        Add("JawEnd", "Jaw", jaw + P(0, -0.1f * shape.HeadDepth, 0.85f * shape.HeadLength), BoneFrames.Spine);

        foreach (var (side, sx) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var shoulder = chest + P(sx * 0.13f, -0.14f, 0.06f);
            Add(side + "_Arm0", "Spine2", shoulder, BoneFrames.Leg);
            Add(side + "_Arm1", side + "_Arm0", shoulder + P(sx * 0.02f, -0.5f * shape.ArmLength, 0.4f * shape.ArmLength), BoneFrames.Leg);
        }

        var tail = P(0, 0.98f, -0.18f);
        Add("Tail0", "Spine0", tail, BoneFrames.Tail);
        float segment = shape.TailLength / 7f;
        for (int i = 1; i <= 6; i++)
            Add("Tail" + i, "Tail" + (i - 1), tail + P(0, -shape.TailDroop * i * i, -segment * i), BoneFrames.Tail);

        foreach (var (side, sx) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var leg = Leg(side, sx);
            Add(side + "_Hips", "Spine0", leg.Hip, BoneFrames.Leg);
            var knee = leg.Hip + Sagittal(ThighBind) * leg.Thigh;
            Add(side + "_Leg", side + "_Hips", knee, BoneFrames.Leg);
            var ankle = knee + Sagittal(ShinBind) * leg.Shin;
            Add(side + "_Foot0", side + "_Leg", ankle, BoneFrames.Leg);
            Add(side + "_Toe0", side + "_Foot0", leg.ToeRoot, BoneFrames.Spine);
            float d = leg.Toe;
            var splay = 25f * MathF.PI / 180f;
            var outer = sx < 0 ? BoneFrames.Leg : BoneFrames.RightToe;
            var middle = sx < 0 ? BoneFrames.Spine : BoneFrames.RightToe;
            Add(side + "_ToeA", side + "_Toe0", leg.ToeRoot + new Vector3(-0.8f * MathF.Sin(splay), -0.6f, 0.8f * MathF.Cos(splay)) * d, outer);
            Add(side + "_ToeB", side + "_Toe0", leg.ToeRoot + new Vector3(0f, -0.6f, 0.8f) * d, middle);
            Add(side + "_ToeC", side + "_Toe0", leg.ToeRoot + new Vector3(0.8f * MathF.Sin(splay), -0.6f, 0.8f * MathF.Cos(splay)) * d, outer);
        }
    }

    public DinoShape Shape { get; }

    /// <summary>Every bone, parents before children, in the order of the skinned mesh.</summary>
    public IReadOnlyList<BoneSpec> Bones => _bones;

    public BoneSpec this[string name] => _byName[name];

    public LegGeometry LeftLeg => Leg("Left", -1f);
    public LegGeometry RightLeg => Leg("Right", 1f);

    /// <summary>Unit vector in the side plane at <paramref name="degrees"/> from straight down toward +Z.</summary>
    public static Vector3 Sagittal(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector3(0f, -MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>The bind pose of a local transform relative to its parent bone (or to the armature).</summary>
    public (Vector3 Position, Quaternion Rotation) Local(BoneSpec bone)
    {
        if (bone.Parent == null) return (bone.Position, bone.Frame);
        var parent = _byName[bone.Parent];
        var inv = Quaternion.Conjugate(parent.Frame);
        return (Vector3.Transform(bone.Position - parent.Position, inv), Quaternion.Normalize(inv * bone.Frame));
    }

    private LegGeometry Leg(string side, float sx)
    {
        float h = Shape.Hip;
        var hip = new Vector3(sx * Shape.HipWidth, 0.92f, 0.02f) * h;
        float toe = 0.07f * h;
        float drop = hip.Y - toe;
        // Thigh : shin : foot = 1 : 1.05 : 0.55, folded at the bind angles so the toe root sits one toe
        // length above the ground.
        float k = drop / (Cos(ThighBind) + 1.05f * Cos(ShinBind) + 0.55f * Cos(FootBind));
        float thigh = k, shin = 1.05f * k, foot = 0.55f * k;
        var toeRoot = hip + Sagittal(ThighBind) * thigh + Sagittal(ShinBind) * shin + Sagittal(FootBind) * foot;
        return new LegGeometry(hip, thigh, shin, foot, toe, ThighBind, ShinBind, FootBind, toeRoot);
    }

    private static float Cos(float degrees) => MathF.Cos(degrees * MathF.PI / 180f);

    private void Add(string name, string? parent, Vector3 position, Quaternion frame)
    {
        var b = new BoneSpec(name, parent, position, frame);
        _bones.Add(b);
        _byName[name] = b;
    }
}
