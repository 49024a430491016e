/*
 * Drives a runtime by hand with chosen frame lengths and checks what happens on which frame: fixed
 * steps, frame updates, delayed calls and tasks. A small component counts its callbacks, and local
 * iterators record how far they got. No real time passes, so the expected counts follow from the
 * frame lengths alone.
 */
using System.Collections;
using Evosaur.Engine;

namespace Evosaur.Engine.Tests;

public class TimeTests
{
    private sealed class Counter : Component
    {
        public int Fixed;
        public int Frames;
        public int Called;
        protected internal override void FixedUpdate() => Fixed++;
        protected internal override void Update() => Frames++;
        /// <summary>
        /// Reached only by name, through Invoke and InvokeRepeating, so renaming it means changing
        /// those strings too.
        /// </summary>
        private void Ping() => Called++;
    }

    [Fact]
    public void TenGameSecondsAreExactly500FixedSteps()
    {
        using var rt = TestRuntime.Create();
        var c = rt.CreateObject("c").AddComponent<Counter>();
        // 600 frames of 1/60 s against a fixed step of 0.02 s: 10 / 0.02 = 500. Rounding in the
        // summed frame times must not lose or add a step.
        rt.RunFor(10f, 1f / 60f);
        Assert.Equal(500, c.Fixed);
        Assert.Equal(500, rt.Time.FixedStepCount);
    }

    [Fact]
    public void TimeScaleZeroStopsFixedStepsGameWaitsAndDelayedCalls()
    {
        using var rt = TestRuntime.Create();
        var c = rt.CreateObject("c").AddComponent<Counter>();
        bool gameWaitDone = false, realWaitDone = false, conditionDone = false;
        int frameTicks = 0;
        bool flag = false;
        IEnumerator GameWait() { yield return Wait.GameSeconds(0.1f); gameWaitDone = true; }
        IEnumerator RealWait() { yield return Wait.RealSeconds(0.1f); realWaitDone = true; }
        IEnumerator Condition() { yield return Wait.Until(() => flag); conditionDone = true; }
        IEnumerator Frames() { while (true) { frameTicks++; yield return null; } }
        rt.Time.TimeScale = 0f;
        c.StartTask(GameWait());
        c.StartTask(RealWait());
        c.StartTask(Condition());
        c.StartTask(Frames());
        c.Invoke("Ping", 0.05f);
        // 30 frames of 0.02 s make 0.6 s of real time, well past both waits, so only the zero
        // scale can be holding the game-time ones back.
        for (int i = 0; i < 30; i++) rt.Step(0.02f);
        flag = true;
        rt.Step(0.02f);

        Assert.Equal(0, c.Fixed);
        // Frames go on at scale zero: 30 in the loop and one after the flag is set.
        Assert.Equal(31, c.Frames);
        Assert.Equal(0f, rt.Time.FrameDelta);
        Assert.False(gameWaitDone);
        Assert.Equal(0, c.Called);
        Assert.True(realWaitDone);
        Assert.True(conditionDone);
        Assert.Equal(32, frameTicks); // the first stretch ran inside StartTask

        rt.Time.TimeScale = 1f;
        // Six frames of 0.02 s give six fixed steps and 0.12 s of game time, enough for the 0.05 s
        // call and the 0.1 s wait, which kept their full length while time stood still.
        rt.RunFor(0.12f, 0.02f);
        Assert.True(gameWaitDone);
        Assert.Equal(1, c.Called);
        Assert.Equal(6, c.Fixed);
    }

    [Fact]
    public void FixedStepsPerFrameAreCapped()
    {
        using var rt = TestRuntime.Create();
        var c = rt.CreateObject("c").AddComponent<Counter>();
        rt.Step(5f); // a stall
        // 1/3 s holds 16 whole steps of 0.02 s (0.32 s); the rest of the five seconds is dropped
        // from the frame, not caught up here.
        Assert.Equal(16, c.Fixed); // a third of a second of game time
        Assert.Equal(1f / 3f, rt.Time.FrameDelta, 5);
    }

    [Fact]
    public void RepeatingAndCancelledDelayedCalls()
    {
        using var rt = TestRuntime.Create();
        var c = rt.CreateObject("c").AddComponent<Counter>();
        c.InvokeRepeating("Ping", 0.1f, 0.1f);
        rt.RunFor(0.55f, 0.01f);
        // Calls fall due at 0.1, 0.2, 0.3, 0.4 and 0.5 s; the sixth, at 0.6 s, lies past the 0.55
        // s run.
        Assert.Equal(5, c.Called);
        Assert.True(c.IsInvoking("Ping"));
        c.CancelInvoke("Ping");
        rt.RunFor(0.5f, 0.01f);
        Assert.Equal(5, c.Called);
        // The unknown name is reported by Invoke itself: no frame runs before the check.
        c.Invoke("Missing", 0.1f);
        Assert.True(rt.Log.Contains("Missing", LogLevel.Error));
    }

    [Fact]
    public void GameSecondsWaitResumesInFirstFrameAtOrPastItsEnd()
    {
        using var rt = TestRuntime.Create();
        var c = rt.CreateObject("c").AddComponent<Counter>();
        float resumedAt = -1;
        IEnumerator W() { yield return Wait.GameSeconds(0.25f); resumedAt = rt.Time.Time; }
        c.StartTask(W());
        // Twelve frames reach 0.24 s, just short of the wait; the thirteenth ends at 0.26 s, and
        // that is the time the task sees.
        rt.RunFor(0.24f, 0.02f);
        Assert.Equal(-1, resumedAt);
        rt.Step(0.02f);
        Assert.Equal(0.26f, resumedAt, 4);
    }

    [Fact]
    public void NestedTasksRunInline()
    {
        using var rt = TestRuntime.Create();
        var c = rt.CreateObject("c").AddComponent<Counter>();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner1"); yield return null; log.Add("inner2"); }
        IEnumerator Outer() { log.Add("outer1"); yield return Inner(); log.Add("outer2"); }
        c.StartTask(Outer());
        Assert.Equal(new[] { "outer1", "inner1" }, log.ToArray());
        // One step ends the inner task and carries on with the outer one in the same frame, so
        // nesting costs no extra frame.
        rt.Step(0.01f);
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "outer2" }, log.ToArray());
    }
}
