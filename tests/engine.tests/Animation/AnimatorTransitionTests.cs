/*
 * Checks how the animator's state machine picks and times its transitions. Tests set parameters or
 * call Play and CrossFade, advance the runtime in fixed steps of 0.02 s, and read back the current
 * and next state. A parameter takes effect at the animation update of the following step, so a
 * Step always comes between a write and its assertion. A transition with a duration keeps the old
 * state current until the fade ends, while one without switches within a single step. Bad names
 * must produce a warning and leave the state alone.
 */
namespace Evosaur.Engine.Tests;

public class AnimatorTransitionTests
{
    private const float Dt = GameTime.FixedStep;

    /// <summary>
    /// Walks one rig through the whole CarnController table. Each stage starts from the state and
    /// parameters the previous one left behind, so inserting or removing steps shifts every later
    /// timing.
    /// </summary>
    [Fact]
    public void FollowsTheTransitionTableThroughMoveAttackAndDeath()
    {
        using var runtime = TestRig.NewRuntime();
        var rig = new TestRig(runtime, TestRig.CarnController());
        var anim = rig.Animator;

        runtime.Step(Dt);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Carn|Idle1A"));
        Assert.False(anim.IsInTransition(0));
        Assert.Equal(1, anim.GetCurrentClipCount(0));
        Assert.Equal(0, anim.GetNextClipCount(0));

        // Move 0 → 2: Idle fades into Walk over 0.2 s, and the next state is reported during the blend.
        anim.SetInteger("Move", 2);
        runtime.Step(Dt);
        Assert.True(anim.IsInTransition(0));
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Carn|Idle1A"));
        Assert.True(anim.GetNextStateInfo(0).IsName("Carn|Walk"));
        Assert.Equal(1, anim.GetNextClipCount(0));
        // The step above started the fade with no progress. Five more give 0.1 of 0.2 s, so
        // progress is 0.5, and the 1 s Walk clip, already running underneath, stands at 0.1.
        for (int i = 0; i < 5; i++) runtime.Step(Dt);
        Assert.True(anim.IsInTransition(0));
        Assert.InRange(anim.TransitionProgress, 0.45f, 0.55f);
        Assert.InRange(anim.GetNextStateInfo(0).NormalizedTime, 0.09f, 0.11f);
        for (int i = 0; i < 5; i++) runtime.Step(Dt);
        Assert.False(anim.IsInTransition(0));
        // With no transition running there is no next state, and the returned info says so through
        // IsValid.
        Assert.False(anim.GetNextStateInfo(0).IsValid);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Carn|Walk"));

        // Held at 2, Walk waits for its exit time (one full cycle) before going to Run.
        while (anim.GetCurrentStateInfo(0).NormalizedTime < 0.95f)
        {
            runtime.Step(Dt);
            Assert.False(anim.IsInTransition(0));
        }
        // Four steps add 0.08 and carry Walk past 1 while the 0.1 s fade is still running; five
        // more finish it.
        runtime.RunFixedSteps(4);
        Assert.True(anim.GetNextStateInfo(0).IsName("Carn|Run"));
        runtime.RunFixedSteps(5);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Carn|Run"));

        // Attack fires from any state; the bite returns to Idle on its own at its end.
        anim.SetInteger("Move", 0);
        anim.SetBool("Attack", true);
        runtime.Step(Dt);
        Assert.True(anim.GetNextStateInfo(0).IsName("Carn|IdleAtk1"));
        // Cleared at once, or the attack could fire again as soon as the bite has handed over to
        // Idle.
        anim.SetBool("Attack", false);
        runtime.RunFixedSteps(5);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Carn|IdleAtk1"));
        // The bite lasts 0.6 s and has already run about 0.1 s during its fade-in, so this ends
        // close to the end of the 0.1 s fade back to Idle. Either side of that end is accepted,
        // and six more steps settle it.
        runtime.RunFor(0.6f, Dt);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Carn|Idle1A") || anim.GetNextStateInfo(0).IsName("Carn|Idle1A"));
        runtime.RunFixedSteps(6);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Carn|Idle1A"));

        // Idle −1 plays the death at once and stays there.
        anim.SetInteger("Idle", -1);
        runtime.Step(Dt);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Carn|Die1"));
        Assert.False(anim.IsInTransition(0));
        // Idle stays at -1, so the death condition holds all along. Reaching about 2 on the 1 s
        // clip shows that the any-state transition does not keep restarting the state it leads to.
        runtime.RunFor(2f, Dt);
        var dead = anim.GetCurrentStateInfo(0);
        Assert.True(dead.IsName("Carn|Die1"));
        Assert.InRange(dead.NormalizedTime, 1.9f, 2.1f);
        Assert.False(dead.Loop);
        // ShortName drops the part up to the bar, whereas the hash is taken from the full name.
        Assert.Equal("Die1", dead.ShortName);
        Assert.Equal(Animator.StringToHash("Carn|Die1"), dead.FullPathHash);
    }

    /// <summary>
    /// Each row gives the threshold, the value written and whether the transition should fire. Rows
    /// with value equal to threshold show that Greater and Less are strict.
    /// </summary>
    [Theory]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2f, 1f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 0f, 3f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 0f, 0f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Greater, 0f, 1f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Greater, 0f, 0f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Less, 0f, -1f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Less, 0f, 0f, false)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.5f, false)]
    public void ConditionModesDecideWhetherATransitionFires(AnimatorParameterType type, AnimatorConditionMode mode, float threshold, float value, bool fires)
    {
        using var runtime = TestRig.NewRuntime();
        var c = new AnimatorController("Conditions");
        // Defaults chosen so that the condition fails until the test writes its value.
        switch (type)
        {
            // Equals would already hold at a default equal to the threshold, so it starts at 99.
            // NotEqual, Greater and Less all fail when the value equals the threshold.
            case AnimatorParameterType.Int: c.AddInt("P", mode == AnimatorConditionMode.Equals ? 99 : (int)threshold); break;
            // IfNot fails on true and If fails on false, so the default is true for IfNot only.
            case AnimatorParameterType.Bool: c.AddBool("P", mode == AnimatorConditionMode.IfNot); break;
            default: c.AddFloat("P", threshold); break;
        }
        var a = c.AddState("A", TestRig.Swing("a", 1f, true, "Spine0", 5f));
        var b = c.AddState("B", TestRig.Swing("b", 1f, true, "Spine1", 5f));
        // Without a duration the switch is complete in the step that tests the condition, which
        // lets the test read the current state straight away.
        a.AddTransition(b).When("P", mode, threshold);
        var rig = new TestRig(runtime, c);

        runtime.Step(Dt);
        Assert.True(rig.Animator.GetCurrentStateInfo(0).IsName("A"));

        switch (type)
        {
            case AnimatorParameterType.Int: rig.Animator.SetInteger("P", (int)value); break;
            case AnimatorParameterType.Bool: rig.Animator.SetBool("P", value != 0f); break;
            default: rig.Animator.SetFloat("P", value); break;
        }
        runtime.Step(Dt);
        Assert.Equal(fires ? "B" : "A", rig.Animator.GetCurrentStateInfo(0).FullName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnyStateTransitionRestartsItsOwnStateOnlyWhenAllowed(bool toSelf)
    {
        using var runtime = TestRig.NewRuntime();
        var c = new AnimatorController("Self");
        c.AddBool("Attack");
        c.AddState("Idle", TestRig.Swing("idle", 1f, true, "Spine0", 5f));
        var attack = c.AddState("Attack", TestRig.Swing("bite", 1f, true, "jaw", 20f));
        c.AddAnyStateTransition(attack).If("Attack").ToSelf(toSelf);
        var rig = new TestRig(runtime, c);

        rig.Animator.SetBool("Attack", true);
        runtime.RunFixedSteps(20);
        var info = rig.Animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Attack"));
        // Attack stays true. With ToSelf the state is entered afresh on every update and its time
        // stays 0; otherwise it is entered once on the first step and the other 19 bring it to 19
        // × 0.02 = 0.38.
        if (toSelf) Assert.Equal(0f, info.NormalizedTime, 4);
        else Assert.InRange(info.NormalizedTime, 0.36f, 0.40f);
    }

    [Fact]
    public void ParametersWrittenInAFixedStepAreSeenAtTheNextAnimationUpdate()
    {
        using var runtime = TestRig.NewRuntime();
        var rig = new TestRig(runtime, TestRig.CarnController());
        var driver = rig.Root.AddComponent<MoveDriver>();
        runtime.Step(Dt);
        Assert.True(rig.Animator.GetCurrentStateInfo(0).IsName("Carn|Idle1A"));

        driver.Move = 1;
        runtime.Step(Dt);
        // Inside the fixed step the snapshot was still last frame's: Idle, not yet transitioning.
        Assert.True(driver.SeenInFixedStep.IsName("Carn|Idle1A"));
        Assert.False(driver.TransitionSeenInFixedStep);
        Assert.True(rig.Animator.GetNextStateInfo(0).IsName("Carn|Walk"));
        // The transition began after the previous FixedUpdate, so the driver can see it only from
        // this step on.
        runtime.Step(Dt);
        Assert.True(driver.TransitionSeenInFixedStep);
    }

    /// <summary>
    /// Acts like a gameplay script: records what the animator reports during the fixed step, then
    /// writes Move. It must sit on the object that holds the Animator, because GetComponent is
    /// assumed to find one.
    /// </summary>
    private sealed class MoveDriver : Component
    {
        public int Move;
        public AnimatorStateInfo SeenInFixedStep;
        public bool TransitionSeenInFixedStep;

        protected internal override void FixedUpdate()
        {
            var a = GetComponent<Animator>()!;
            // Both reads come before the write, so they hold the state left by the previous
            // animation update.
            SeenInFixedStep = a.GetCurrentStateInfo(0);
            TransitionSeenInFixedStep = a.IsInTransition(0);
            a.SetInteger("Move", Move);
        }
    }

    [Fact]
    public void PlayAndCrossFadeJumpToNamedStates()
    {
        using var runtime = TestRig.NewRuntime();
        var rig = new TestRig(runtime, TestRig.CarnController());
        rig.Animator.Play("Carn|Run", 0, 0.5f);
        runtime.Step(Dt);
        var info = rig.Animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Carn|Run"));
        // Play sets the start at 0.5 and the same step already advances it: 0.02 s of a 0.5 s clip
        // adds 0.04, giving 0.54.
        Assert.Equal(0.5f + Dt / 0.5f, info.NormalizedTime, 4);

        rig.Animator.CrossFade("Carn|Idle1A", 0.5f);
        // Move is 0, which also satisfies Run's transition to Walk, yet the requested Idle must be
        // the next state.
        runtime.Step(Dt);
        Assert.True(rig.Animator.GetNextStateInfo(0).IsName("Carn|Idle1A"));
        runtime.RunFor(0.5f, Dt);
        Assert.True(rig.Animator.GetCurrentStateInfo(0).IsName("Carn|Idle1A"));
    }

    [Fact]
    public void UnknownNamesWarnOnceAndDoNothing()
    {
        using var runtime = TestRig.NewRuntime();
        var rig = new TestRig(runtime, TestRig.CarnController());
        var anim = rig.Animator;
        // Repeats every bad call three times, so the Single assertions below fail if a warning is
        // logged per call instead of per name.
        for (int i = 0; i < 3; i++)
        {
            anim.SetInteger("Speed", 3);
            Assert.Equal(0, anim.GetInteger("Speed"));
            anim.SetFloat("Move", 1.5f); // exists, but as an int
            anim.Play("Carn|Fly");
            runtime.Step(Dt);
        }
        // The float write to an int parameter is dropped, not rounded or truncated into it.
        Assert.Equal(0, anim.GetInteger("Move"));
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Carn|Idle1A"));
        Assert.Single(runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("\"Speed\""));
        Assert.Single(runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("\"Move\" is a Int"));
        Assert.Single(runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("Carn|Fly"));
        Assert.Equal(0, runtime.CallbackExceptions);
    }

    [Fact]
    public void TransitionTestingAnUnknownParameterNeverFiresAndIsReported()
    {
        using var runtime = TestRig.NewRuntime();
        var c = new AnimatorController("Broken");
        // A null clip is allowed: the state can be current but contributes no clip, hence the
        // count of 0 below.
        var a = c.AddState("A", null);
        var b = c.AddState("B", null);
        a.AddTransition(b).When("Missing", AnimatorConditionMode.Greater, 0);
        var rig = new TestRig(runtime, c);
        runtime.RunFixedSteps(10);
        Assert.True(rig.Animator.GetCurrentStateInfo(0).IsName("A"));
        Assert.Equal(0, rig.Animator.GetCurrentClipCount(0));
        Assert.True(runtime.Log.Contains("unknown parameter \"Missing\"", LogLevel.Warning));
    }
}
