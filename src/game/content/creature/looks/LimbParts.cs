/*
 * Builds the legs, toes and arms as tubes around the rig's bone positions, with cones for the
 * finger claws. For each limb a `Chain` collects centre points, cross-sections and bones, its
 * samples become rings, and `Shapes.Tube` skins them with a texture strip from `Along`. `Legs`
 * calls `Toes` once per foot, passing the ball and ankle bones it has looked up. `h` turns the
 * look's relative sizes into lengths, so it must be in the same unit as the bone positions.
 */
using System.Numerics;

namespace Evosaur.Game.Content;

/// <summary>Hind legs (thigh, shin, foot, three clawed toes) and the small arms with their claws.</summary>
internal static class LimbParts
{
    private const int LegSides = 12;
    private const int ToeSides = 5;
    private const int ArmSides = 6;

    // Limbs wear the skin of the flank they hang from (pale inside, flank colour outside), not the back's: taken
    // from the back they showed as dark blocks on the hips.
    private const float LegInner = 0.08f;
    private const float LegOuter = 0.3f;

    public static void Legs(SkinnedMeshBuilder b, SkeletonReader sk, DinoLook look, float h, BodyUv uv)
    {
        // The body's middle, used to find which way is inward from the bone's position and not
        // from its Left_ or Right_ name.
        float midX = sk.Position("Spine0").X;
        foreach (var side in new[] { "Left_", "Right_" })
        {
            int hips = sk.Index(side + "Hips"), knee = sk.Index(side + "Leg"), ankle = sk.Index(side + "Foot0"), ball = sk.Index(side + "Toe0");
            var ph = sk.Positions[hips];
            var pk = sk.Positions[knee];
            var pa = sk.Positions[ankle];
            var pb = sk.Positions[ball];
            var inward = new Vector3(ph.X < midX ? 1f : -1f, 0f, 0f);
            // Hands the chain the hips' parent to blend with at the top and the ball at the
            // bottom, so the skin can bend with the body and the foot at the joints.
            var chain = new Chain { StartBlend = sk.Parent(hips), EndBlend = ball };
            // The thigh starts inside the flank, thin outward and long front to back, so its top fades into the
            // body instead of ending in a ridge above the hip.
            var top = look.HipTop.Scaled(h);
            var thigh = look.Thigh.Scaled(h);
            // Stations must be added from top to bottom. The width grows from 55% of the thigh
            // through 85% and 92% to full size below the hip; for Carn the first is 0.22 * 0.55 =
            // 0.121 hip heights.
            chain.Add(ph + Vector3.UnitY * (0.2f * h) + inward * (0.09f * h), new Girth(thigh.Half * 0.55f, top.Up * 0.25f, top.Down))
                .Add(ph + Vector3.UnitY * (0.1f * h) + inward * (0.04f * h), new Girth(thigh.Half * 0.85f, thigh.Up * 0.65f, thigh.Down), hips)
                .Add(ph, look.Thigh.Scaled(h * 0.92f), hips)
                .Add(Vector3.Lerp(ph, pk, 0.42f), look.Thigh.Scaled(h), hips)
                .Add(pk, look.Knee.Scaled(h), hips)
                .Add(Vector3.Lerp(pk, pa, 0.5f), look.Shin.Scaled(h), knee)
                .Add(pa, look.Ankle.Scaled(h), knee)
                .Add(pb, look.Ball.Scaled(h), ankle);
            var rings = chain.Sample(0.11f * h, _ => inward);
            // The strip's length follows the bones from hip through knee and ankle to the ball, so
            // a bent leg is not measured along the shorter straight line.
            var legUv = Along(uv, ph, Vector3.Distance(ph, pk) + Vector3.Distance(pk, pa) + Vector3.Distance(pa, pb), LegInner, LegOuter);
            Shapes.Tube(b, side + "Leg", rings, LegSides, 0.9f, uv, TubeEnd.Flat, TubeEnd.Flat, legUv);
            Toes(b, sk, look, h, uv, side, ball, ankle);
        }
    }

    private static void Toes(SkinnedMeshBuilder b, SkeletonReader sk, DinoLook look, float h, BodyUv uv, string side, int ball, int ankle)
    {
        var pb = sk.Positions[ball];
        var foot = pb - sk.Positions[ankle];
        // Height is dropped so that toes spread level along the ground, even though the ankle is
        // above the ball.
        foot.Y = 0f;
        var footDir = foot.LengthSquared() > 1e-8f ? Vector3.Normalize(foot) : Vector3.UnitZ;
        string[] names = { "ToeA", "ToeB", "ToeC" };
        for (int i = 0; i < names.Length; i++)
        {
            int toe = sk.IndexOrDefault(side + names[i]);
            // A rig may have fewer toes; a missing one is left out and the others are still built.
            if (toe < 0) continue;
            var pt = sk.Positions[toe];
            var d = pt - pb;
            d.Y = 0f;
            // The limit is the square of 0.05 * h. A toe joint closer to the ball than that gives
            // no reliable direction, so the toe follows the foot instead.
            var dir = d.LengthSquared() > 0.0025f * h * h ? Vector3.Normalize(d) : footDir;
            // Index 1 is the middle toe, the longest and thickest, so the order of `names`
            // matters.
            float length = look.ToeLength * h * (i == 1 ? 1f : 0.78f);
            float r = look.ToeRadius * h * (i == 1 ? 1f : 0.85f);
            var tip = pt + dir * length;
            var chain = new Chain { StartBlend = -1, EndBlend = toe };
            chain.Add(Vector3.Lerp(pb, pt, 0.25f), new Girth(r * 1.15f, r * 1.1f, r * 1.1f))
                .Add(pt, new Girth(r, r, r * 0.9f), ball)
                .Add(tip, new Girth(r * 0.6f, r * 0.6f, r * 0.5f), toe);
            var rings = chain.Sample(length * 0.5f, _ => -Vector3.UnitY, 2);
            float claw = look.ClawLength * h;
            // The claw curves down as it goes forward, dropping 0.35 of its length below the toe's
            // tip.
            var clawTip = tip + dir * claw - Vector3.UnitY * (0.35f * claw);
            Shapes.Tube(b, $"{side}{names[i]}", rings, ToeSides, 1f, uv, TubeEnd.Flat, TubeEnd.Point(clawTip, CreatureUv.Claw),
                Along(uv, pb, length, LegInner, 0.24f));
        }
    }

    /// <summary>Limb mapping centred on the body's U where the limb starts, at the body's texels per metre.</summary>
    private static LimbUv Along(BodyUv uv, Vector3 start, float length, float vInner, float vOuter)
    {
        float span = length * uv.PerMetre;
        // Centres the strip on the limb's start, then shifts it to stay within the body's part of
        // the texture. The span must not exceed `BodyMaxU`, since `Math.Clamp` throws when its
        // upper bound is below the lower.
        return new LimbUv(Math.Clamp(uv.U(start) - span * 0.5f, 0f, CreatureUv.BodyMaxU - span), span, vInner, vOuter);
    }

    public static void Arms(SkinnedMeshBuilder b, SkeletonReader sk, DinoLook look, float h, BodyUv uv)
    {
        float midX = sk.Position("Spine0").X;
        foreach (var side in new[] { "Left_", "Right_" })
        {
            int upper = sk.IndexOrDefault(side + "Arm0"), lower = sk.IndexOrDefault(side + "Arm1");
            // Arms are optional: a side that lacks either bone is skipped, whereas the legs' bones
            // are used without such a check.
            if (upper < 0 || lower < 0) continue;
            var p0 = sk.Positions[upper];
            var p1 = sk.Positions[lower];
            var inward = new Vector3(p0.X < midX ? 1f : -1f, 0f, 0f);
            var dir = p1 - p0;
            // If both arm bones sit at the same place there is no direction to normalize, so the
            // arm is taken to hang straight down.
            dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : -Vector3.UnitY;
            // There is no hand bone in use here, so the hand is bent forward from the arm's
            // direction: an arm pointing straight down gives a hand of about (0, -0.81, 0.59).
            var handDir = Vector3.Normalize(dir + Vector3.UnitZ * 0.8f - Vector3.UnitY * 0.1f);
            float r = look.ArmRadius * h;
            var hand = p1 + handDir * (look.HandLength * h);
            var chain = new Chain { StartBlend = sk.Parent(upper), EndBlend = -1 };
            // Starts slightly behind the shoulder joint so that the flat end is sunk into the
            // body.
            chain.Add(p0 - dir * (0.03f * h), new Girth(r * 1.2f, r * 1.2f, r * 1.2f))
                .Add(p1, new Girth(r * 0.8f, r * 0.8f, r * 0.8f), upper)
                .Add(hand, new Girth(r * 0.65f, r * 0.55f, r * 0.55f), lower);
            var rings = chain.Sample(0.1f * h, _ => inward, 3);
            Shapes.Tube(b, side + "Arm", rings, ArmSides, 1f, uv, TubeEnd.Flat, TubeEnd.Flat, Along(uv, p0, Vector3.Distance(p0, hand), LegInner, LegOuter));

            // The claws take the last ring's weight and sideways direction, so they move with the
            // end of the hand and fan out across it.
            var last = rings[^1];
            var w = last.Weight;
            float claw = look.FingerClaw * h;
            for (int f = 0; f < look.Fingers; f++)
            {
                // Spreads the fingers evenly from -0.6 to 0.6: three give -0.6, 0 and 0.6. One
                // finger is handled apart because the division would be by zero.
                float spread = look.Fingers == 1 ? 0f : (f / (float)(look.Fingers - 1) - 0.5f) * 1.2f;
                var root = hand + last.Side * (spread * r * 0.55f);
                var tipDir = Vector3.Normalize(handDir * 0.7f - Vector3.UnitY * 0.7f + last.Side * (spread * 0.3f));
                Shapes.Cone(b, $"{side}Finger{f}", root, root + tipDir * claw, r * 0.3f, 4, w, CreatureUv.Claw);
            }
        }
    }
}
