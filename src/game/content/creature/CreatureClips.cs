using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// Every animation clip of a species, keyed procedurally on its rig: idles, walk and run (strides matched to
/// the speeds their pushes settle at), growls, steps, strafes, bites, eating, drinking, lying down, sleep and
/// death. Clips are keyed by short state name ("Walk"); the clip itself carries the full name ("Carn|Walk").
/// Built once per species and shared, since clips never change after building.
/// </summary>
public static class CreatureClips
{
    private static readonly Dictionary<string, IReadOnlyDictionary<string, AnimationClip>> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>State names of the forward and backward steps and strafes, which only the species with back steps have.</summary>
    public static readonly string[] BackStepStates = { "Step1-", "Step2-", "Strafe1+", "Strafe1-", "Strafe2+", "Strafe2-" };

    public static IReadOnlyDictionary<string, AnimationClip> For(DinoShape shape)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(shape.Species, out var clips))
            {
                clips = Build(shape, hasBackSteps: shape.Species != "Bary");
                Cache[shape.Species] = clips;
            }
            return clips;
        }
    }

    /// <summary>Cycle length of the walk, run and biting run for a species at size 1.</summary>
    public static (float Walk, float Run, float AttackRun) CycleSeconds(DinoShape s) => (
        CreatureGait.CycleSeconds(s.WalkStride * s.Hip, s.WalkDuty, CreatureGait.WalkSpeed),
        CreatureGait.CycleSeconds(s.RunStride * s.Hip, s.RunDuty, CreatureGait.RunSpeed),
        CreatureGait.CycleSeconds(s.RunStride * s.Hip, s.RunDuty, CreatureGait.AttackRunSpeed));

    private static IReadOnlyDictionary<string, AnimationClip> Build(DinoShape s, bool hasBackSteps)
    {
        var rig = new RigLayout(s);
        var sampler = new ClipSampler(rig);
        float h = s.Hip;
        var (walkT, runT, attackT) = CycleSeconds(s);
        float walkStride = s.WalkStride * h, runStride = s.RunStride * h;
        float walkLift = 0.1f * h, runLift = 0.18f * h, stepStride = 0.4f * h;
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);

        void Add(string state, float length, bool loop, Action<float, ClipPose> fill) =>
            clips[state] = sampler.Sample(s.Species + "|" + state, length, loop, fill);

        // Standing idles.
        Add("Idle1A", 3f, true, (u, p) => { Breathe(p, u, 1f, 1f); Tail(p, 0f, 3f, u); LegIk.Stand(p, rig); });
        Add("Idle1B", 2.5f, false, (u, p) =>
        {
            float look = 20f * (Bump(u, 0.1f, 0.45f) - Bump(u, 0.5f, 0.9f));
            Breathe(p, u, 1f, 1f);
            Neck(p, 0f, look / 3f);
            p.Yaw("Head", 0.5f * look);
            LegIk.Stand(p, rig);
        });
        Add("ToIdle1C", 1f, false, (u, p) => { StepForward(p, rig, u, stepStride, walkLift); Neck(p, 10f * Smooth(u), 0f); });
        Add("Idle1C", 2f, true, (u, p) =>
        {
            Neck(p, 10f + 2f * Wave(u, 2f), 3f * Wave(u, 1f));
            p.Pitch("Head", 10f + 4f * Wave(u, 4f)).Jaw(4f * (0.5f + 0.5f * Wave(u, 4f)));
            Tail(p, 0f, 2f, u);
            LegIk.Stand(p, rig);
        });
        Add("ToIdle2A", 0.8f, false, (u, p) => { Crouch(p, rig, 0.1f * h * Smooth(u)); });
        Add("Idle2A", 2f, true, (u, p) => { Crouch(p, rig, 0.1f * h); Breathe(p, u, 1f, 1.5f); });
        Add("Idle2C", 2f, false, (u, p) =>
        {
            Crouch(p, rig, 0.1f * h * (1f - Smooth(Math.Clamp((u - 0.7f) / 0.3f, 0f, 1f))));
            Tail(p, 2f * Bump(u, 0f, 1f), 4f, u, 2f);
        });
        Add("ToIdle2B", 1f, false, (u, p) => { StepForward(p, rig, u, stepStride, walkLift); Neck(p, -4f * Smooth(u), 0f); });
        Add("Idle2B", 2.5f, false, (u, p) =>
        {
            float stretch = Bump(u, 0.1f, 0.9f);
            Neck(p, -8f * stretch, 0f);
            p.Pitch("Head", -10f * stretch).Jaw(30f * Bump(u, 0.3f, 0.7f));
            p.SwingBack("Left_Arm0", -20f * stretch).SwingBack("Right_Arm0", -20f * stretch);
            Tail(p, 3f * stretch, 0f, u);
            LegIk.Stand(p, rig);
        });
        Add("ToIdle2D", 1f, false, (u, p) => StepForward(p, rig, u, stepStride, walkLift));
        Add("Idle2D", 1.5f, false, (u, p) =>
        {
            float shake = Bump(u, 0.1f, 0.9f);
            Neck(p, 0f, 5f * shake * Wave(u, 4.5f));
            p.Yaw("Head", 15f * shake * Wave(u, 4.5f));
            LegIk.Stand(p, rig);
        });

        // Walking and running; a growl plays over two cycles.
        Add("Walk", walkT, true, (u, p) => Gait(p, rig, u, walkStride, s.WalkDuty, walkLift, 0.02f * h, 1f, 0f));
        Add("WalkGrowl", 2f * walkT, true, (u, p) => { Gait(p, rig, Cycle(u, 2), walkStride, s.WalkDuty, walkLift, 0.02f * h, 1f, 0f); Growl(p, Bump(u, 0f, 1f)); });
        Add("Run", runT, true, (u, p) => Gait(p, rig, u, runStride, s.RunDuty, runLift, 0.04f * h, 1f, 4f));
        Add("RunGrowl", 2f * runT, true, (u, p) => { Gait(p, rig, Cycle(u, 2), runStride, s.RunDuty, runLift, 0.04f * h, 1f, 4f); Growl(p, Bump(u, 0f, 1f)); });
        Add("Step1+", 2f * walkT, false, (u, p) => StepForward(p, rig, u, walkStride, walkLift));
        Add("Step2+", 2f * walkT, false, (u, p) => { StepForward(p, rig, u, walkStride, walkLift, crouch: 0.1f * h * (1f - Smooth(u))); });

        if (hasBackSteps)
        {
            // Backward steps push in the middle of the clip; strafes step in place while the body is pushed sideways.
            Add("Step1-", 1f, false, (u, p) => StepBack(p, rig, u, stepStride, walkLift, 0f));
            Add("Step2-", 1f, false, (u, p) => StepBack(p, rig, u, stepStride, walkLift, 0.1f * h));
            Add("Strafe1+", 0.8f, false, (u, p) => Strafe(p, rig, u, walkLift, -1f, 0f));
            Add("Strafe1-", 0.8f, false, (u, p) => Strafe(p, rig, u, walkLift, 1f, 0f));
            Add("Strafe2+", 0.8f, false, (u, p) => Strafe(p, rig, u, walkLift, 1f, 0.1f * h));
            Add("Strafe2-", 0.8f, false, (u, p) => Strafe(p, rig, u, walkLift, -1f, 0.1f * h));
        }

        // Bites: standing, lunging from a stand, and on the run.
        Add("IdleAtk1", 0.9f, false, (u, p) => { Bite(p, u, 0f); LegIk.Stand(p, rig); });
        Add("IdleAtk2", 0.9f, false, (u, p) => { Bite(p, u, 18f); LegIk.Stand(p, rig); });
        Add("StepAtk1", 1f, false, (u, p) => { Lunge(p, rig, u, runStride, s.RunDuty, runLift); Bite(p, u, 0f); });
        Add("StepAtk2", 1f, false, (u, p) => { Lunge(p, rig, u, runStride, s.RunDuty, runLift); Bite(p, u, -18f); });
        Add("WalkAtk1", 2f * attackT, true, (u, p) => { Gait(p, rig, Cycle(u, 2), runStride, s.RunDuty, runLift, 0.04f * h, 1f, 6f); Bite(p, u, 0f); });
        Add("WalkAtk2", 2f * attackT, true, (u, p) => { Gait(p, rig, Cycle(u, 2), runStride, s.RunDuty, runLift, 0.04f * h, 1f, 6f); Bite(p, u, 15f); });

        // Eating (tearing at a carcass) and drinking, each entered with a step toward the food or water.
        Add("ToEatA", 1.2f, false, (u, p) => { StepForward(p, rig, u, stepStride, walkLift); HeadDown(p, Smooth(u)); });
        Add("EatA", 2f, true, (u, p) => { HeadDown(p, 1f); p.Pitch("Head", 8f * Wave(u, 2f)).Jaw(20f * (0.5f + 0.5f * Wave(u, 2f))); LegIk.Stand(p, rig); });
        Add("EatB", 2f, true, (u, p) => { HeadDown(p, 1f); Neck(p, 0f, 6f * Wave(u, 2f)); p.Yaw("Head", 10f * Wave(u, 2f)).Jaw(15f); LegIk.Stand(p, rig); });
        Add("ToEatC", 1.2f, false, (u, p) => { StepForward(p, rig, u, stepStride, walkLift); HeadDown(p, 1.1f * Smooth(u)); });
        Add("EatC", 1.5f, true, (u, p) => { HeadDown(p, 1.1f); p.Jaw(6f * (0.5f + 0.5f * Wave(u, 3f))).Pitch("Head", 3f * Wave(u, 3f)); LegIk.Stand(p, rig); });

        // Lying down, resting with the head up, sleeping, getting up.
        Add("ToSleep1", 2f, false, (u, p) => Lie(p, rig, Smooth(u), headUp: 1f));
        Add("SitIdle", 3f, true, (u, p) => { Lie(p, rig, 1f, headUp: 1f); Breathe(p, u, 1f, 1f); });
        Add("Sleep", 4f, true, (u, p) => { Lie(p, rig, 1f, headUp: 0f); Breathe(p, u, 1f, 0.6f); });
        Add("ToSleep2", 2f, false, (u, p) => Lie(p, rig, 1f - Smooth(u), headUp: 1f));

        // Falling over on either side, then lying still.
        Add("Die1", 1.5f, false, (u, p) => Fall(p, rig, Smooth(Math.Clamp(u / 0.8f, 0f, 1f)), 1f));
        Add("Die1-", 2f, true, (u, p) => Fall(p, rig, 1f, 1f));
        Add("Die2", 1.5f, false, (u, p) => Fall(p, rig, Smooth(Math.Clamp(u / 0.8f, 0f, 1f)), -1f));
        Add("Die2-", 2f, true, (u, p) => Fall(p, rig, 1f, -1f));
        return clips;
    }

    // ---------------------------------------------------------------- building blocks

    private static float Wave(float u, float cycles, float phase = 0f) => MathF.Sin(2f * MathF.PI * (cycles * u + phase));
    private static float Smooth(float u) { u = Math.Clamp(u, 0f, 1f); return u * u * (3f - 2f * u); }
    private static float Bump(float u, float a, float b) => u <= a || u >= b ? 0f : MathF.Sin(MathF.PI * (u - a) / (b - a));
    private static float Cycle(float u, int cycles) { float x = u * cycles; return x - MathF.Floor(x); }

    private static void Neck(ClipPose p, float pitchEach, float yawEach) =>
        p.Pitch("Neck0", pitchEach).Pitch("Neck1", pitchEach).Pitch("Neck2", pitchEach)
         .Yaw("Neck0", yawEach).Yaw("Neck1", yawEach).Yaw("Neck2", yawEach);

    /// <summary>A wave travelling down the tail: each bone lags the one before it.</summary>
    private static void Tail(ClipPose p, float liftEach, float swingEach, float u, float cycles = 1f)
    {
        for (int i = 0; i < 7; i++)
            p.TailLift("Tail" + i, liftEach).TailSwing("Tail" + i, swingEach * Wave(u - 0.06f * i, cycles));
    }

    private static void Breathe(ClipPose p, float u, float cycles, float amount)
    {
        float w = Wave(u, cycles);
        p.Pitch("Spine1", -0.8f * w * amount).Pitch("Spine2", -1.2f * w * amount).Pitch("Neck0", 1f * w * amount).Pitch("Head", 0.8f * w * amount);
    }

    private static void Growl(ClipPose p, float amount)
    {
        Neck(p, -5f * amount, 0f);
        p.Pitch("Head", -10f * amount).Jaw(35f * amount);
    }

    private static void HeadDown(ClipPose p, float amount)
    {
        Neck(p, 16f * amount, 0f);
        p.Pitch("Spine2", 6f * amount).Pitch("Head", 14f * amount);
    }

    /// <summary>Rear back, open, strike forward (to one side by <paramref name="side"/> degrees) and snap shut.</summary>
    private static void Bite(ClipPose p, float u, float side)
    {
        float cock = Bump(u, 0f, 0.4f);
        float strike = Bump(u, 0.3f, 0.8f);
        Neck(p, -6f * cock + 10f * strike, side / 3f * strike);
        p.Pitch("Head", -6f * cock + 6f * strike).Yaw("Head", side / 2f * strike);
        p.Jaw(40f * Bump(u, 0.15f, 0.62f));
    }

    /// <summary>The walking or running cycle: legs, a little bob, spine and tail sway, forward lean.</summary>
    private static void Gait(ClipPose p, RigLayout rig, float phase, float stride, float duty, float lift, float bob, float direction, float lean)
    {
        p.Pelvis = new Vector3(0f, CreatureGait.Bob(phase, duty, bob), 0f);
        float sway = Wave(phase, 1f);
        p.Yaw("Spine1", 1.5f * sway).Yaw("Spine2", 1.5f * sway).Pitch("Spine1", lean * 0.5f).Pitch("Spine2", lean * 0.5f);
        Neck(p, -lean * 0.4f + 1.5f * Wave(phase, 2f), -1f * sway);
        Tail(p, 0.3f * lean, 3f, phase + 0.5f);
        p.SwingBack("Left_Arm0", 8f * sway).SwingBack("Right_Arm0", -8f * sway);
        CreatureGait.Legs(p, rig, phase, stride, duty, lift, direction);
    }

    /// <summary>One walking cycle in the first half of the clip (while the step pushes), then standing.</summary>
    private static void StepForward(ClipPose p, RigLayout rig, float u, float stride, float lift, float crouch = 0f)
    {
        p.Pelvis = new Vector3(0f, -crouch, 0f);
        if (u < 0.5f)
        {
            float phase = 2f * u;
            // The sweep ramps up from nothing so the first foot does not jump.
            CreatureGait.Legs(p, rig, phase, stride * Smooth(phase * 2f), 0.6f, lift);
            Tail(p, 0f, 2f, phase + 0.5f);
        }
        else
        {
            LegIk.Stand(p, rig);
        }
    }

    private static void StepBack(ClipPose p, RigLayout rig, float u, float stride, float lift, float crouch)
    {
        p.Pelvis = new Vector3(0f, -crouch, 0f);
        float t = (u - 0.3f) / 0.6f;
        if (t > 0f && t < 1f) CreatureGait.Legs(p, rig, t, stride, 0.6f, lift, -1f);
        else LegIk.Stand(p, rig);
        Neck(p, -4f * Bump(u, 0.2f, 1f), 0f);
    }

    /// <summary>Stepping in place, leaning toward <paramref name="side"/> (+1 right, −1 left).</summary>
    private static void Strafe(ClipPose p, RigLayout rig, float u, float lift, float side, float crouch)
    {
        p.Pelvis = new Vector3(0f, -crouch, 0f);
        CreatureGait.Legs(p, rig, u, 0f, 0.6f, lift);
        float lean = 5f * side * Bump(u, 0f, 1f);
        p.Roll("Spine1", lean).Roll("Spine2", lean);
        for (int i = 0; i < 7; i++) p.TailSwing("Tail" + i, -4f * side * Bump(u, 0f, 1f));
    }

    /// <summary>A running stride in the push window (the first 60 %), then settling on both feet.</summary>
    private static void Lunge(ClipPose p, RigLayout rig, float u, float stride, float duty, float lift)
    {
        if (u < 0.6f) CreatureGait.Legs(p, rig, u / 0.6f, stride * Smooth(u / 0.3f), duty, lift);
        else LegIk.Stand(p, rig);
        p.Pitch("Spine1", 3f * Bump(u, 0f, 1f)).Pitch("Spine2", 3f * Bump(u, 0f, 1f));
    }

    /// <summary>A lowered stance: the pelvis sinks and the knees take it.</summary>
    private static void Crouch(ClipPose p, RigLayout rig, float drop)
    {
        p.Pelvis = new Vector3(0f, -drop, 0f);
        p.Pitch("Spine1", 2f * drop / rig.Shape.Hip * 10f);
        Tail(p, -drop / rig.Shape.Hip * 20f, 0f, 0f, 0f);
        LegIk.Stand(p, rig);
    }

    /// <summary>Lying on the belly by <paramref name="amount"/> (0 standing, 1 down), feet flat, head up or resting.</summary>
    private static void Lie(ClipPose p, RigLayout rig, float amount, float headUp)
    {
        float h = rig.Shape.Hip;
        p.Pelvis = new Vector3(0f, -0.52f * h * amount, 0f);
        foreach (var (side, g) in new[] { ("Left", rig.LeftLeg), ("Right", rig.RightLeg) })
            LegIk.Solve(p, side, g, g.Hip + p.Pelvis, g.ToeRoot, g.FootAngle + (85f - g.FootAngle) * amount, 0f);
        float rest = amount * (1f - headUp);
        Neck(p, 8f * amount + 10f * rest, 0f);
        p.Pitch("Head", -6f * amount * headUp + 8f * rest);
        for (int i = 0; i < 7; i++) p.TailLift("Tail" + i, -3f * amount).TailSwing("Tail" + i, 4f * amount);
    }

    /// <summary>Falling on one side (<paramref name="side"/> +1 right, −1 left) by <paramref name="amount"/>, legs limp.</summary>
    private static void Fall(ClipPose p, RigLayout rig, float amount, float side)
    {
        float h = rig.Shape.Hip;
        p.Pelvis = new Vector3(0f, -0.68f * h * amount, 0f);
        p.Roll("Spine0", 80f * side * amount);
        p.SwingBack("Left_Hips", -25f * amount).SwingBack("Right_Hips", -15f * amount)
         .SwingBack("Left_Leg", 30f * amount).SwingBack("Right_Leg", 20f * amount)
         .SwingBack("Left_Foot0", -20f * amount).SwingBack("Right_Foot0", -10f * amount);
        Neck(p, 6f * amount, -8f * side * amount);
        p.Pitch("Head", 6f * amount).Jaw(18f * amount);
        for (int i = 0; i < 7; i++) p.TailSwing("Tail" + i, 3f * side * amount);
    }
}
