/*
 * Runs one scene twice, with hooks in order and with hooks in parallel, and expects the same
 * canvas registrations. Each CanvasBlinker switches the Canvas on its own object from LateUpdate,
 * so many canvases register and unregister within one pass. Run returns the event system's list
 * and every canvas's enable serial for comparison.
 */
using Evosaur.Engine;

namespace Evosaur.Engine.Tests;

/// <summary>Hooks run side by side that switch their own components on and off, as name tags hide their canvases.</summary>
public class ParallelEnableTests
{
    private sealed class CanvasBlinker : Component
    {
        public int Index;
        protected internal override bool LateUpdateIsolated => true;

        protected internal override void LateUpdate()
        {
            var canvas = GetComponent<Canvas>()!;
            // Each canvas is off one frame in three, shifted by its index: when FrameCount is 6,
            // indices 0, 3 and 6 are off while 1 and 2 are on.
            bool on = (Time.FrameCount + Index) % 3 != 0;
            if (canvas.Enabled != on) canvas.Enabled = on;
        }
    }

    private static (string[] Canvases, int[] Serials) Run(bool parallelHooks)
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 5, StorePath = TestFiles.NewStorePath(), RethrowExceptions = true, ParallelHooks = parallelHooks });
        var canvases = new List<Canvas>();
        for (int i = 0; i < 300; i++)
        {
            var o = rt.CreateObject($"tag {i}");
            canvases.Add(o.AddComponent<Canvas>());
            o.AddComponent<CanvasBlinker>().Index = i;
        }
        for (int frame = 0; frame < 40; frame++) rt.Step(0.02f);
        var system = rt.GetSystem<UIEventSystem>();
        return (system.Canvases.Select(c => c.SceneObject.Name).ToArray(), canvases.Select(c => c.EnableSerial).ToArray());
    }

    [Fact]
    public void CanvasesSwitchedInAParallelPassRegisterInTheOrderOfARunInOrder()
    {
        var inOrder = Run(parallelHooks: false);
        var parallel = Run(parallelHooks: true);
        // The 300 indices fall evenly into three remainders, so whichever frame is last, 100
        // canvases are off and 200 listed.
        Assert.Equal(200, inOrder.Canvases.Length);
        Assert.Equal(inOrder.Canvases, parallel.Canvases);
        Assert.Equal(inOrder.Serials, parallel.Serials);
    }
}
