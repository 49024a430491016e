using System.Numerics;

namespace Evosaur.Game.Content;

/// <summary>
/// Speeds the state table's pushes settle at, and the stepping cycle of the hind legs. A foot sweeps back at
/// exactly the body's speed while it is down, so it stays put on the ground.
/// </summary>
public static class CreatureGait
{
    /// <summary>Drag on the ground and the physics step, as the species controllers use them.</summary>
    public const float GroundDrag = 4f;
    public const float Step = 0.02f;

    /// <summary>
    /// The speed a steady push of <paramref name="force"/> settles at on the ground: each step the velocity is
    /// divided by (1 + drag·Δt) and the push (force × 1.5) adds its share, so v = a·(1 + drag·Δt) / drag.
    /// </summary>
    public static float SettledSpeed(float force, float speedScale = 1.5f) =>
        force * speedScale * (1f + GroundDrag * Step) / GroundDrag;

    public static float WalkSpeed => SettledSpeed(DinoStateTable.WalkForce);
    public static float RunSpeed => SettledSpeed(DinoStateTable.RunForce);

    /// <summary>The run push while biting is half as strong again.</summary>
    public static float AttackRunSpeed => SettledSpeed(DinoStateTable.RunForce * 1.5f);

    /// <summary>Seconds of one full cycle (both feet) for a stance sweep of <paramref name="stride"/> metres at <paramref name="speed"/>.</summary>
    public static float CycleSeconds(float stride, float duty, float speed) => stride / (duty * speed);

    /// <summary>
    /// Both legs at cycle phase <paramref name="phase"/> (0..1; the right foot lands at 0, the left at 0.5).
    /// <paramref name="direction"/> is +1 walking forward, −1 backward.
    /// </summary>
    public static void Legs(ClipPose pose, RigLayout rig, float phase, float stride, float duty, float lift, float direction = 1f)
    {
        Leg(pose, "Right", rig.RightLeg, Wrap(phase), stride, duty, lift, direction);
        Leg(pose, "Left", rig.LeftLeg, Wrap(phase + 0.5f), stride, duty, lift, direction);
    }

    /// <summary>The pelvis dips a little as the weight passes between the feet.</summary>
    public static float Bob(float phase, float duty, float amount) =>
        -amount * 0.5f * (1f - MathF.Cos(4f * MathF.PI * (phase - duty * 0.5f)));

    private static void Leg(ClipPose pose, string side, LegGeometry g, float q, float stride, float duty, float lift, float direction)
    {
        var hip = g.Hip + pose.Pelvis;
        // Stance centred so the ankle passes under the hip.
        float centre = g.Hip.Z + g.Foot * MathF.Sin(g.FootAngle * MathF.PI / 180f);
        float z, y = g.ToeRoot.Y, foot = g.FootAngle, toes = 0f;
        if (q < duty)
        {
            float u = q / duty;
            z = centre + direction * stride * (0.5f - u);
        }
        else
        {
            float u = (q - duty) / (1f - duty);
            float s = u * u * (3f - 2f * u);
            float arc = MathF.Sin(MathF.PI * u);
            z = centre + direction * stride * (s - 0.5f);
            y += lift * arc;
            foot -= 30f * arc;
            toes = 25f * arc;
        }
        LegIk.Solve(pose, side, g, hip, new Vector3(g.ToeRoot.X, y, z), foot, toes);
    }

    private static float Wrap(float p) => p - MathF.Floor(p);
}
