using Evosaur.Engine;

namespace Evosaur.Engine.Tests;

public class IdleLateUpdateTests
{
    private static string[] LateUpdatesOfOneFrame(Runtime rt, List<string> journal)
    {
        journal.Clear();
        rt.Step(0.02f);
        return journal.Where(e => e.EndsWith(".LateUpdate", StringComparison.Ordinal)).ToArray();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnIdleLateUpdateIsPassedOverWhereverItsComponentMovesInTheList(bool parallelHooks)
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 7, StorePath = TestFiles.NewStorePath(), RethrowExceptions = true, ParallelHooks = parallelHooks });
        var journal = new List<string>();
        var probes = new List<Probe>();
        foreach (var label in new[] { "a", "b", "c", "d" })
        {
            var p = rt.CreateObject(label).AddComponent<Probe>();
            p.Journal = journal;
            p.Label = label;
            probes.Add(p);
        }
        probes[3].LateUpdateIdle = true; // before its first frame
        Assert.Equal(new[] { "a.LateUpdate", "b.LateUpdate", "c.LateUpdate" }, LateUpdatesOfOneFrame(rt, journal));

        probes[1].LateUpdateIdle = true;
        Assert.Equal(new[] { "a.LateUpdate", "c.LateUpdate" }, LateUpdatesOfOneFrame(rt, journal));

        // Removing the first one moves every other up the list; each flag stays with its own component.
        rt.Destroy(probes[0].SceneObject);
        Assert.Equal(new[] { "c.LateUpdate" }, LateUpdatesOfOneFrame(rt, journal));
        probes[1].LateUpdateIdle = false;
        probes[2].LateUpdateIdle = true;
        probes[3].LateUpdateIdle = false;
        Assert.Equal(new[] { "b.LateUpdate", "d.LateUpdate" }, LateUpdatesOfOneFrame(rt, journal));

        // Listed again after a disable, at the end of the list, still idle.
        probes[2].Enabled = false;
        rt.Step(0.02f);
        probes[2].Enabled = true;
        probes[1].LateUpdateIdle = true;
        Assert.Equal(new[] { "d.LateUpdate" }, LateUpdatesOfOneFrame(rt, journal));
        probes[2].LateUpdateIdle = false;
        Assert.Equal(new[] { "d.LateUpdate", "c.LateUpdate" }, LateUpdatesOfOneFrame(rt, journal));
        // The other hooks of an idle LateUpdate's component go on.
        Assert.Contains("b.Update", journal);
    }
}
