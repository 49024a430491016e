/*
 * Pins down the life of scene objects: the order of hooks in a frame, deferred creation in loaded
 * scenes, destruction, activation and lookups. Most tests attach a Probe, let it write hook names
 * into a journal, step the runtime and compare the whole list, so an extra, missing or misplaced
 * hook fails. Clearing the journal between phases limits each comparison to what the next action
 * caused.
 */
using Evosaur.Engine;

namespace Evosaur.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void FrameOrderIsCreationStartFixedUpdateLate()
    {
        using var rt = TestRuntime.Create();
        var journal = new List<string>();
        var o = rt.CreateObject("a");
        var p = o.AddComponent<Probe>();
        p.Journal = journal; // Awake already ran inside AddComponent, before the journal was set
        Assert.True(p.IsActiveAndEnabled);
        rt.Step(0.02f);
        // Label is empty here, so entries start with the dot. A step of 0.02 is long enough for
        // one FixedUpdate, which comes after Start and before Update.
        Assert.Equal(new[] { ".Start", ".FixedUpdate", ".Update", ".LateUpdate" }, journal.ToArray());
    }

    [Fact]
    public void EveryCreationStepOfALoadedSceneRunsBeforeAnyStart()
    {
        using var rt = TestRuntime.Create();
        var journal = new List<string>();
        var template = new Template("thing", r =>
        {
            var o = r.CreateObject("thing");
            // This probe gets no journal, so the clone's hooks leave no entries.
            o.AddComponent<Probe>().Label = "t";
            return o;
        });
        rt.Scenes.Register(3, "three", r =>
        {
            for (int i = 0; i < 3; i++)
            {
                var o = r.CreateObject("o" + i);
                var p = o.AddComponent<Probe>();
                p.Journal = journal;
                p.Label = "o" + i;
            }
        });
        rt.Scenes.LoadNow(3);
        // Awake is deferred to after the builder, so the journal set during building catches it.
        Assert.Equal(new[] { "o0.Awake", "o0.OnEnable", "o1.Awake", "o1.OnEnable", "o2.Awake", "o2.OnEnable" }, journal.ToArray());
        journal.Clear();
        // A step this short does not reach a fixed update, so FixedUpdate is absent below. Each
        // hook runs for all three objects before the next hook begins.
        rt.Step(0.001f);
        Assert.Equal(new[] { "o0.Start", "o1.Start", "o2.Start", "o0.Update", "o1.Update", "o2.Update", "o0.LateUpdate", "o1.LateUpdate", "o2.LateUpdate" }, journal.ToArray());

        var clone = rt.Instantiate(template, TestRuntime.V(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal("thing(Clone)", clone.Name);
        Assert.Equal(TestRuntime.V(1, 2, 3), clone.Transform.Position);
        Assert.True(clone.GetComponent<Probe>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void DestroyMarksAtOnceAndRemovesAtFrameEnd()
    {
        using var rt = TestRuntime.Create();
        var journal = new List<string>();
        var parent = rt.CreateObject("parent");
        var child = rt.CreateObject("child", parent.Transform);
        var p = child.AddComponent<Probe>();
        p.Journal = journal;
        rt.Step(0.02f);
        journal.Clear();
        // The mark reaches the child at once and hides it from Find, but its hooks wait: the
        // journal stays empty until the next step, which runs OnDisable before OnDestroy.
        rt.Destroy(parent);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(rt.Find("child"));
        Assert.Empty(journal);
        rt.Step(0.02f);
        Assert.Equal(new[] { ".OnDisable", ".OnDestroy" }, journal.ToArray());
        Assert.DoesNotContain(parent, rt.RootObjects);
    }

    [Fact]
    public void DelayedDestroyCountsGameTime()
    {
        using var rt = TestRuntime.Create();
        var o = rt.CreateObject("x");
        rt.Destroy(o, 0.5f);
        // 24 frames of 0.02 make 0.48, just short of the 0.5 delay.
        rt.RunFor(0.48f, 0.02f);
        Assert.False(o.IsDestroyed);
        rt.Time.TimeScale = 0f;
        // 100 frames would be 2 seconds of real time, but at a time scale of 0 none of it counts
        // towards the delay.
        for (int i = 0; i < 100; i++) rt.Step(0.02f);
        Assert.False(o.IsDestroyed);
        rt.Time.TimeScale = 1f;
        // Two more frames bring game time to 0.52, past the delay.
        rt.RunFor(0.04f, 0.02f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void DeactivationDisablesSubtreeAndStopsTasks()
    {
        using var rt = TestRuntime.Create();
        var journal = new List<string>();
        var root = rt.CreateObject("root");
        var child = rt.CreateObject("child", root.Transform);
        var p = child.AddComponent<Probe>();
        p.Journal = journal;
        int ticks = 0;
        // Endless on purpose: ticks grows by one at each resume, so a count that stands still
        // means the task is no longer resumed.
        IEnumerator<object?> Count() { while (true) { ticks++; yield return null; } }
        p.StartTask(Count());
        rt.Step(0.01f);
        int before = ticks;
        journal.Clear();
        // The child's own flag is untouched; it goes inactive through its parent, and OnDisable
        // runs inside this call rather than at the next step.
        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(new[] { ".OnDisable" }, journal.ToArray());
        rt.Step(0.01f);
        Assert.Equal(before, ticks);
        Assert.DoesNotContain(".Update", journal);
        root.SetActive(true);
        // No step lies between SetActive and this check, so OnEnable also runs inside the call.
        Assert.Equal(".OnEnable", journal[^1]);
    }

    [Fact]
    public void FindsByNamePathAndTag()
    {
        using var rt = TestRuntime.Create();
        var a = rt.CreateObject("A");
        var b = rt.CreateObject("B", a.Transform);
        var c = rt.CreateObject("C", b.Transform);
        c.Tag = "Creature";
        Assert.Same(c, rt.Find("A/B/C"));
        Assert.Same(c, rt.Find("C"));
        Assert.Same(c.Transform, a.Transform.Find("B/C"));
        Assert.Null(a.Transform.Find("B/X"));
        Assert.Same(c, rt.FindWithTag("Creature"));
        c.SetActive(false);
        // A search through the runtime skips inactive objects, unlike the search from a transform
        // below.
        Assert.Null(rt.Find("C"));
        Assert.Same(c.Transform, a.Transform.Find("B/C")); // child lookup sees inactive children
    }

    [Fact]
    public void ComponentLookupsOnChildrenAndParents()
    {
        using var rt = TestRuntime.Create();
        var a = rt.CreateObject("A");
        var b = rt.CreateObject("B", a.Transform);
        var probe = b.AddComponent<Probe>();
        Assert.Same(probe, a.GetComponentInChildren<Probe>());
        Assert.Same(probe, b.GetComponentInParent<Probe>());
        Assert.Null(a.GetComponent<Probe>());
        b.SetActive(false);
        // The default search passes over inactive children, so the same probe is found only when
        // includeInactive is set.
        Assert.Null(a.GetComponentInChildren<Probe>());
        Assert.Same(probe, a.GetComponentInChildren<Probe>(includeInactive: true));
    }
}
