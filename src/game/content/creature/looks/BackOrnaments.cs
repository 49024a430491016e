/*
 * Adds the raised parts of the back to a creature's mesh, placed on trunk rings that must already
 * be built. Build turns the spine bones' z range into limits, then runs the sail and scute passes
 * separately, each only when the look gives it a height above zero. Both reuse each ring's bone
 * weight, so the ornaments bend with the trunk beneath them.
 */
using System.Numerics;

namespace Evosaur.Game.Content;

/// <summary>What stands on the back: a sail over the hips and shoulders, or a row of small scutes.</summary>
internal static class BackOrnaments
{
    public static void Build(SkinnedMeshBuilder b, SkeletonReader sk, DinoLook look, float h, BodyUv uv, List<Ring> trunk)
    {
        var spine = sk.Numbered("Spine");
        float z0 = sk.Positions[spine[0]].Z, z1 = sk.Positions[spine[^1]].Z;
        // The floor of a tenth of a hip height keeps the sail's range from collapsing, since Sail
        // divides by its length.
        float span = MathF.Max(z1 - z0, 0.1f * h);
        if (look.SailHeight > 0f) Sail(b, look, h, uv, trunk, z0 - 0.55f * span, z1 + 0.3f * span);
        if (look.ScuteHeight > 0f) Scutes(b, sk, look, h, uv, trunk, z1 + 0.8f * span);
    }

    private static void Sail(SkinnedMeshBuilder b, DinoLook look, float h, BodyUv uv, List<Ring> trunk, float from, float to)
    {
        var stations = new List<Shapes.FinStation>();
        foreach (var r in trunk)
        {
            float z = r.Center.Z;
            if (z < from || z > to) continue;
            float t = (z - from) / (to - from);
            // The sine runs from 0.04π to 0.96π, not 0 to π, so both ends keep about 23% of the
            // height; the last factor adds three ripples of ±10%.
            float height = look.SailHeight * h * MathF.Pow(MathF.Sin(MathF.PI * (0.04f + 0.92f * t)), 0.7f) * (1f + 0.1f * MathF.Sin(6f * MathF.PI * t));
            stations.Add(new Shapes.FinStation(r.Top + r.Down * (0.03f * h), -r.Down, r.Side, height, r.Weight));
        }
        if (stations.Count >= 2) Shapes.Fin(b, "Sail", stations, 0.016f * h, 0.006f * h, uv, 0.36f, 0.5f);
    }

    private static void Scutes(SkinnedMeshBuilder b, SkeletonReader sk, DinoLook look, float h, BodyUv uv, List<Ring> trunk, float front)
    {
        var tail = sk.Numbered("Tail");
        // Scutes end at the fourth tail bone, or one hip height behind the first spine bone when
        // the tail has fewer.
        float back = tail.Count > 3 ? sk.Positions[tail[3]].Z : sk.Positions[sk.Numbered("Spine")[0]].Z - h;
        int n = 0;
        for (int i = 0; i < trunk.Count; i += 2)
        {
            var r = trunk[i];
            if (r.Center.Z < back || r.Center.Z > front) continue;
            var root = r.Top + r.Down * (0.015f * h);
            var apex = r.Top - r.Down * (look.ScuteHeight * h) - r.Tangent * (0.025f * h);
            Shapes.Cone(b, $"Scute/{n++}", root, apex, 0.035f * h, 4, r.Weight, uv.At(r.Top, 0.5f), r.Tangent);
        }
    }
}
