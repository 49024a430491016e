using System.Numerics;

namespace Evosaur.Game.Content;

/// <summary>The one tube from the tail tip through the pelvis, belly and neck into the back of the head.</summary>
internal static class TrunkBuilder
{
    public const float Boxiness = 0.85f;

    /// <summary>Where the tail ends: one more segment beyond the last tail bone.</summary>
    public static Vector3 TailTip(SkeletonReader sk, float hipHeight)
    {
        var tail = sk.Numbered("Tail");
        var spine = sk.Numbered("Spine");
        if (tail.Count == 0) return sk.Positions[spine[0]] - Vector3.UnitZ * hipHeight;
        var last = sk.Positions[tail[^1]];
        var prev = tail.Count > 1 ? sk.Positions[tail[^2]] : sk.Positions[spine[0]];
        var d = last - prev;
        float len = MathF.Max(d.Length(), 0.1f * hipHeight);
        return last + (d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : -Vector3.UnitZ) * len;
    }

    /// <summary>Emits the trunk and returns its rings, tail tip first, for things that sit on the back.</summary>
    public static List<Ring> Build(SkinnedMeshBuilder b, SkeletonReader sk, DinoLook look, float h, BodyUv uv, Vector3 tailTip)
    {
        var tail = sk.Numbered("Tail");
        var spine = sk.Numbered("Spine");
        var neck = sk.Numbered("Neck");
        int head = sk.Index("Head");
        if (spine.Count == 0) throw new ArgumentException("The rig has no Spine bones.");

        var chain = new Chain();
        var tipGirth = new Girth(look.TailTip, look.TailTip, look.TailTip).Scaled(h);
        chain.Add(tailTip, tipGirth);
        // Tail girths follow the distance from the tail root, so the taper ignores how the bones are spaced.
        float tailLength = 0f;
        var along = new float[tail.Count];
        var root = sk.Positions[spine[0]];
        for (int i = 0; i < tail.Count; i++)
        {
            var p = sk.Positions[tail[i]];
            tailLength += Vector3.Distance(i == 0 ? root : sk.Positions[tail[i - 1]], p);
            along[i] = tailLength;
        }
        tailLength += tail.Count > 0 ? Vector3.Distance(sk.Positions[tail[^1]], tailTip) : 0f;
        for (int i = tail.Count - 1; i >= 0; i--)
        {
            float f = along[i] / MathF.Max(tailLength, 1e-4f);
            chain.Add(sk.Positions[tail[i]], TailGirth(look, f).Scaled(h), tail[i]);
        }
        for (int i = 0; i < spine.Count; i++)
        {
            var g = i == 0 ? look.Pelvis : i == spine.Count - 1 ? look.Chest : look.Belly;
            int owner = i == 0 ? spine[0] : spine[i - 1];
            chain.Add(sk.Positions[spine[i]], g.Scaled(h), owner);
        }
        for (int i = 0; i < neck.Count; i++)
        {
            float f = neck.Count > 1 ? i / (float)neck.Count : 0f;
            int owner = i == 0 ? spine[^1] : neck[i - 1];
            chain.Add(sk.Positions[neck[i]], Girth.Lerp(look.NeckRoot, look.NeckTop, f).Scaled(h), owner);
        }
        // Slimmer where it enters the skull, so the end stays inside the head.
        chain.Add(sk.Positions[head], look.NeckTop.Scaled(h * 0.8f), neck.Count > 0 ? neck[^1] : spine[^1]);
        chain.EndBlend = head;

        var rings = chain.Sample(look.RingSpacing * h, _ => -Vector3.UnitY);
        var tipDir = rings.Count > 1 ? Vector3.Normalize(rings[0].Center - rings[1].Center) : -Vector3.UnitZ;
        Shapes.Tube(b, "Trunk", rings, look.TrunkSides, Boxiness, uv,
            TubeEnd.Point(tailTip + tipDir * (0.03f * h)),
            TubeEnd.Flat);
        return rings;
    }

    private static Girth TailGirth(DinoLook look, float f)
    {
        float s = MathF.Pow(Math.Clamp(1f - f, 0f, 1f), look.TailTaper);
        var tip = new Girth(look.TailTip, look.TailTip, look.TailTip);
        return Girth.Lerp(tip, look.TailRoot, s);
    }
}
