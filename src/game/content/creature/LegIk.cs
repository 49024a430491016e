using System.Numerics;

namespace Evosaur.Game.Content;

/// <summary>
/// Places a hind leg for a clip: from where the toe root should be, the foot's angle and the toes' pitch, finds
/// the hip, knee, foot and toe-root bends (two-bone solution for thigh and shin, knee forward). Works in the
/// side plane of the leg, in the creature's root space.
/// </summary>
public static class LegIk
{
    private const float Rad = MathF.PI / 180f;

    /// <param name="hip">Hip joint this frame (bind position plus pelvis offset).</param>
    /// <param name="toeRoot">Where the toe root should be; only its y and z count.</param>
    /// <param name="footAngle">Foot (ankle to toe root) angle from straight down toward the front.</param>
    /// <param name="toePitch">Toe pitch relative to bind; positive tips them down.</param>
    public static void Solve(ClipPose pose, string side, LegGeometry g, Vector3 hip, Vector3 toeRoot, float footAngle, float toePitch)
    {
        var ankle = toeRoot - RigLayout.Sagittal(footAngle) * g.Foot;
        var r = new Vector2(ankle.Z - hip.Z, ankle.Y - hip.Y);
        float a = g.Thigh, b = g.Shin;
        float d = Math.Clamp(r.Length(), MathF.Abs(a - b) + 1e-3f, 0.999f * (a + b));
        float toTarget = MathF.Atan2(r.X, -r.Y) / Rad;
        float cos = Math.Clamp((a * a + d * d - b * b) / (2f * a * d), -1f, 1f);
        float thigh = toTarget + MathF.Acos(cos) / Rad;
        var knee = new Vector2(hip.Z, hip.Y) + new Vector2(MathF.Sin(thigh * Rad), -MathF.Cos(thigh * Rad)) * a;
        var shinDir = new Vector2(ankle.Z, ankle.Y) - knee;
        float shin = MathF.Atan2(shinDir.X, -shinDir.Y) / Rad;

        float hipBend = g.ThighAngle - thigh;
        float kneeBend = g.ShinAngle - shin - hipBend;
        float footBend = g.FootAngle - footAngle - hipBend - kneeBend;
        float toeBend = toePitch - (hipBend + kneeBend + footBend);
        pose.SwingBack(side + "_Hips", hipBend)
            .SwingBack(side + "_Leg", kneeBend)
            .SwingBack(side + "_Foot0", footBend)
            .ToePitch(side + "_Toe0", toeBend);
    }

    /// <summary>Both feet planted where they stand in bind pose, with the pelvis at its offset.</summary>
    public static void Stand(ClipPose pose, RigLayout rig, float footLift = 0f)
    {
        foreach (var (side, g) in new[] { ("Left", rig.LeftLeg), ("Right", rig.RightLeg) })
            Solve(pose, side, g, g.Hip + pose.Pelvis, g.ToeRoot + new Vector3(0, footLift, 0), g.FootAngle, 0f);
    }
}
