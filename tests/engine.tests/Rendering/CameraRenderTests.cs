/*
 * Checks which camera counts as current while an object is about to be drawn, and what a camera
 * rendered on demand leaves in the render queue. A Watcher on a box notes the current camera in
 * each hook call and can ask another camera to render from inside that hook. The tests step the
 * runtime, then read the watcher's list, the registry's requests and the target's version.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Engine.Tests;

public class CameraRenderTests
{
    /// <summary>Records which camera was current each time its object was about to be drawn, and can ask another camera to render.</summary>
    private sealed class Watcher : Component
    {
        public readonly List<Camera?> Seen = new();
        public Camera? RenderOnSight;

        protected internal override void OnWillRenderObject()
        {
            Seen.Add(Camera.CurrentOf(Runtime));
            if (RenderOnSight == null) return;
            // The flag is up only around Render, yet the request is later expected to have it set,
            // so a request must keep the value it was made with.
            Runtime.RenderRegistry.InvertCulling = true;
            RenderOnSight.Render();
            Runtime.RenderRegistry.InvertCulling = false;
        }
    }

    [Fact]
    public void About_to_render_runs_once_per_camera_that_sees_the_object_with_that_camera_current()
    {
        using var rt = TestRuntime.Create();
        var a = rt.CreateObject("a").AddComponent<Camera>();
        var b = rt.CreateObject("b").AddComponent<Camera>();
        // Created second but drawn first, so the expected order cannot come from creation order.
        b.Depth = -1f;
        var box = rt.CreateObject("box");
        box.AddComponent<MeshRenderer>().Mesh = MeshFactory.Box(Vector3.One);
        box.Transform.Position = new Vector3(0, 0, 10);
        var w = box.AddComponent<Watcher>();
        rt.Step(0.02f);
        // In drawing order: the lower depth first.
        Assert.Equal(new Camera?[] { b, a }, w.Seen);
        Assert.Same(a, Camera.CurrentOf(rt));

        // Yaw 180 faces b down -Z, away from the box at z = 10, which leaves a as its one viewer.
        b.Transform.EulerAngles = new Vector3(0, 180, 0);
        w.Seen.Clear();
        rt.Step(0.02f);
        Assert.Equal(new Camera?[] { a }, w.Seen);
    }

    [Fact]
    public void A_disabled_camera_renders_on_demand_as_it_stood_and_the_queue_lasts_one_frame()
    {
        using var rt = TestRuntime.Create();
        rt.CreateObject("main").AddComponent<Camera>();
        var helper = rt.CreateObject("helper").AddComponent<Camera>();
        helper.RendersAutomatically = false;
        helper.Enabled = false;
        var target = RenderTexture.GetTemporary(128, 128);
        helper.TargetTexture = target;
        // With row vectors the left factor applies first, so world Y is flipped before the view
        // transform.
        var mirror = Matrix4x4.CreateScale(1, -1, 1) * helper.WorldToCameraMatrix;
        helper.WorldToCameraMatrix = mirror;
        var box = rt.CreateObject("box");
        box.AddComponent<MeshRenderer>().Mesh = MeshFactory.Box(Vector3.One);
        box.Transform.Position = new Vector3(0, 0, 10);
        var w = box.AddComponent<Watcher>();
        w.RenderOnSight = helper;
        rt.Step(0.02f);

        var req = Assert.Single(rt.RenderRegistry.Requests);
        Assert.Same(helper, req.Camera);
        Assert.Same(target, req.Target);
        Assert.Equal(mirror, req.View);
        Assert.True(req.InvertCulling);
        Assert.Equal(1, target.Version);
        Assert.False(helper.Enabled);
        // The helper never counts as a camera that saw anything by itself.
        Assert.DoesNotContain(helper, w.Seen);

        // With nothing asking for a render this frame, an empty list shows that last frame's
        // request was dropped.
        w.RenderOnSight = null;
        rt.Step(0.02f);
        Assert.Empty(rt.RenderRegistry.Requests);
        helper.ResetWorldToCameraMatrix();
        Assert.NotEqual(mirror, helper.WorldToCameraMatrix);
    }
}
