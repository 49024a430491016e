/*
 * Checks which pose ends up on the bones: clip time with speed and looping, the held end of a
 * finished clip, blending during a transition, and edits made on top of the pose in LateUpdate.
 * Most tests build a controller, put it on a TestRig, run a counted number of fixed steps of 0.02
 * s and compare bone transforms with values worked out from that time. Curve sampling is tested on
 * a bare clip without a runtime. The last test calls the animation system directly so that its
 * allocations can be measured alone.
 */
using System.Numerics;

namespace Evosaur.Engine.Tests;

public class AnimatorPoseTests
{
    private const float Dt = GameTime.FixedStep;

    private static AnimatorController Single(AnimationClip clip, float stateSpeed = 1f)
    {
        var c = new AnimatorController("One");
        c.AddState("Carn|Walk", clip, stateSpeed);
        return c;
    }

    /// <summary>
    /// Expected time is 2 s × animator speed × state speed / 0.8 s, so the two speeds multiply: 2 ×
    /// 1 × 2 / 0.8 = 5. Speed 0 leaves the state at its first frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 2.5f)]
    [InlineData(0.5f, 1f, 1.25f)]
    [InlineData(1f, 2f, 5f)]
    [InlineData(0f, 1f, 0f)]
    public void NormalizedTimeGrowsPastOneWhileLooping(float animatorSpeed, float stateSpeed, float expected)
    {
        using var runtime = TestRig.NewRuntime();
        var clip = TestRig.Swing("Walk", 0.8f, true, "Spine1", 30f);
        var rig = new TestRig(runtime, Single(clip, stateSpeed));
        rig.Animator.Speed = animatorSpeed;

        runtime.RunFixedSteps(100); // 2 s = 2.5 clip lengths at speed 1
        var info = rig.Animator.GetCurrentStateInfo(0);
        Assert.Equal(expected, info.NormalizedTime, 3);
        Assert.Equal(0.8f, info.Length);
        Assert.True(info.Loop);

        // The pose is the clip at the wrapped time.
        float local = expected % 1f * 0.8f;
        // For 2.5 the wrapped time is 0.5 × 0.8 = 0.4 s, the peak of the swing. For 5 it is 0, and
        // a rounding error to either side does no harm because the swing starts and ends at the
        // same rotation.
        clip.TrySampleRotation("Spine1", local, out var pose);
        TestRig.AssertRotation(pose, rig.Bone("Spine1").LocalRotation);
    }

    [Fact]
    public void NonLoopingStateKeepsCountingButHoldsItsLastFrame()
    {
        using var runtime = TestRig.NewRuntime();
        var clip = TestRig.Ramp("Die", 1f, false, "Spine0", 80f);
        var rig = new TestRig(runtime, Single(clip));
        // Half of the 1 s ramp: 25 × 0.02 = 0.5 s gives 40 of the 80 degrees.
        runtime.RunFixedSteps(25);
        TestRig.AssertRotation(TestRig.RotX(40f), rig.Bone("Spine0").LocalRotation);

        // Now 2 s in total, so the time reads 2 while the sampled pose stays at the ramp's last
        // key.
        runtime.RunFixedSteps(75);
        Assert.Equal(2f, rig.Animator.GetCurrentStateInfo(0).NormalizedTime, 3);
        TestRig.AssertRotation(TestRig.RotX(80f), rig.Bone("Spine0").LocalRotation);
    }

    [Fact]
    public void PosingInLateUpdateDoesNotAccumulateAcrossFrames()
    {
        using var runtime = TestRig.NewRuntime();
        var clip = TestRig.Swing("Walk", 1f, true, "Spine1", 30f);
        var rig = new TestRig(runtime, Single(clip));
        var poser = rig.Root.AddComponent<LatePoser>();
        var extra = TestRig.RotZ(15f);
        // One bone the clip drives and one it does not, because the pose has to be reset by a
        // different route for each.
        poser.Targets = new[] { rig.Bone("Spine1"), rig.Bone("Tail0") };
        poser.Extra = extra;
        poser.Offset = new Vector3(0, 0.1f, 0);
        var tailRest = rig.Bone("Tail0").LocalPosition;

        runtime.RunFixedSteps(10);

        // Spine1 is animated: the clip pose of this frame times the extra rotation, once.
        clip.TrySampleRotation("Spine1", 10 * Dt, out var pose);
        // LatePoser multiplies on the right, hence pose * extra in this order. If edits piled up,
        // ten frames would add 150 degrees instead of 15.
        TestRig.AssertRotation(pose * extra, rig.Bone("Spine1").LocalRotation);
        // Tail0 is no clip's bone but part of the skin: its rest pose comes back each frame.
        TestRig.AssertRotation(extra, rig.Bone("Tail0").LocalRotation);
        TestRig.AssertNear(tailRest + poser.Offset, rig.Bone("Tail0").LocalPosition);
    }

    /// <summary>
    /// Changes bones relative to their current transform, as a look-at or recoil script would, so
    /// any frame that did not start from a fresh pose would show up as drift.
    /// </summary>
    private sealed class LatePoser : Component
    {
        public Transform[] Targets = Array.Empty<Transform>();
        public Quaternion Extra = Quaternion.Identity;
        public Vector3 Offset;

        protected internal override void LateUpdate()
        {
            foreach (var t in Targets)
            {
                t.LocalRotation *= Extra;
                t.LocalPosition += Offset;
            }
        }
    }

    [Fact]
    public void CrossFadeBlendsTheTwoPoses()
    {
        using var runtime = TestRig.NewRuntime();
        var c = new AnimatorController("Blend");
        c.AddBool("Go");
        // A single key holds its value for the whole clip, so the blended result depends on the
        // transition weight alone and not on either state's time.
        var hold0 = new AnimationClip("Zero", 1f);
        hold0.AddRotationCurve("Spine0", new[] { 0f }, new[] { Quaternion.Identity });
        hold0.AddPositionCurve("Spine0", new[] { 0f }, new[] { new Vector3(0, 1, 0) });
        var hold90 = new AnimationClip("Ninety", 1f);
        hold90.AddRotationCurve("Spine0", new[] { 0f }, new[] { TestRig.RotY(90f) });
        hold90.AddPositionCurve("Spine0", new[] { 0f }, new[] { new Vector3(0, 3, 0) });
        var a = c.AddState("A", hold0);
        var b = c.AddState("B", hold90);
        a.AddTransition(b).If("Go").WithDuration(0.4f);
        var rig = new TestRig(runtime, c);

        rig.Animator.SetBool("Go", true);
        runtime.Step(Dt); // transition starts, weight 0
        runtime.RunFixedSteps(10); // 0.2 of 0.4 s
        // The starting step adds no progress, so ten more give 0.2 / 0.4 = 0.5: halfway between 0
        // and 90 degrees, and between heights 1 and 3.
        Assert.Equal(0.5f, rig.Animator.TransitionProgress, 3);
        TestRig.AssertRotation(TestRig.RotY(45f), rig.Bone("Spine0").LocalRotation);
        TestRig.AssertNear(new Vector3(0, 2, 0), rig.Bone("Spine0").LocalPosition);
    }

    /// <summary>
    /// Times before the first key or after the last return that key's value and still report
    /// success; -1 gives 0 degrees and 1.5 gives 90.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 45f, 1f)]
    [InlineData(1f, 90f, 2f)]
    [InlineData(1.5f, 90f, 2f)]
    [InlineData(-1f, 0f, 0f)]
    public void CurvesInterpolateBetweenKeysAndHoldOutsideThem(float time, float degrees, float y)
    {
        var clip = new AnimationClip("Keys", 1f);
        clip.AddRotationCurve("Spine0", new[] { 0f, 1f }, new[] { Quaternion.Identity, TestRig.RotY(90f) });
        clip.AddPositionCurve("Spine0", new[] { 0f, 1f }, new[] { Vector3.Zero, new Vector3(0, 2, 0) });
        Assert.True(clip.TrySampleRotation("Spine0", time, out var r));
        Assert.True(clip.TrySamplePosition("Spine0", time, out var p));
        TestRig.AssertRotation(TestRig.RotY(degrees), r);
        TestRig.AssertNear(new Vector3(0, y, 0), p);
    }

    [Fact]
    public void AnimationUpdatesAllocateNothingInSteadyState()
    {
        using var runtime = TestRig.NewRuntime();
        var controller = TestRig.CarnController();
        var rigs = new List<TestRig>();
        for (int i = 0; i < 8; i++) rigs.Add(new TestRig(runtime, controller, "Carn" + i));
        runtime.RunFixedSteps(5);
        var system = runtime.GetSystem<AnimationSystem>();
        // Warm-up through the same entry point as the measured loop, so that first-use allocations
        // fall outside the measurement.
        for (int i = 0; i < 50; i++) system.AfterUpdate(Dt);

        long allocated = Allocations.SteadyStateBytes(() =>
        {
            for (int frame = 0; frame < 300; frame++)
            {
                // Keep the state machines moving through transitions.
                foreach (var r in rigs)
                {
                    // Move runs through 0, 1 and 2 for 40 frames each, and Attack is set for one
                    // frame in 97, so blends start and end throughout the run.
                    r.Animator.SetInteger("Move", frame / 40 % 3);
                    r.Animator.SetBool("Attack", frame % 97 == 0);
                    _ = r.Animator.GetCurrentStateInfo(0).IsName("Carn|Walk");
                }
                system.AfterUpdate(Dt);
            }
        });
        // Shows that all eight animators were really evaluated; skipped rigs would make zero bytes
        // meaningless.
        Assert.Equal(8, system.EvaluatedLastUpdate);
        Assert.Equal(0, allocated);
    }
}
