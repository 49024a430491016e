using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// Builds a species' low-poly skinned body on whatever bone positions its rig has: the trunk as one tube from
/// the tail tip to the head, skull and jaw on "Head" and "Jaw", legs down to three clawed toes, small arms,
/// eyes in sub-mesh 1, and the species' horns, crest or sail. Bones are read by name in bind pose.
/// </summary>
public static class CreatureMeshes
{
    public static readonly string[] Species = { "Carn", "Rex", "Bary" };

    /// <summary>
    /// Builds for a renderer that sits unrotated and unscaled at the creature root (the armature's parent), the
    /// usual place of "LOD_0".
    /// </summary>
    public static CreatureMesh Build(string species, Transform armature) =>
        Build(species, armature, armature.Parent ?? armature);

    /// <summary>Builds with vertices and bind poses in <paramref name="meshSpace"/>, the renderer's own transform.</summary>
    public static CreatureMesh Build(string species, Transform armature, Transform meshSpace)
    {
        var look = DinoLook.For(species);
        var sk = new SkeletonReader(armature, meshSpace);
        float h = HipHeight(sk);
        var head = HeadFrame.From(sk, look);
        var tailTip = TrunkBuilder.TailTip(sk, h);
        var uv = new BodyUv(MathF.Min(tailTip.Z, head.SnoutTip.Z), MathF.Max(tailTip.Z, head.SnoutTip.Z));

        var b = new SkinnedMeshBuilder();
        var trunk = TrunkBuilder.Build(b, sk, look, h, uv, tailTip);
        HeadBuilder.Build(b, sk, look, head, uv);
        LimbParts.Legs(b, sk, look, h, uv);
        LimbParts.Arms(b, sk, look, h, uv);
        BackOrnaments.Build(b, sk, look, h, uv, trunk);
        var mesh = b.ToMesh(species + " body", sk.BindPoses);
        return new CreatureMesh(species, mesh, sk.Bones, b.Pieces);
    }

    /// <summary>Sizes are in hip heights: the pelvis above the ground under the feet.</summary>
    private static float HipHeight(SkeletonReader sk)
    {
        var pelvis = sk.Position("Spine0");
        float ground = MathF.Min(sk.Position("Left_Toe0").Y, sk.Position("Right_Toe0").Y);
        float h = pelvis.Y - MathF.Min(ground, 0f);
        return h > 1e-3f ? h : 1f;
    }
}
