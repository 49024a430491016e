/*
 * Checks the camera's view volume and its screen mapping. The first test steps a frame and reads
 * IsVisible, which follows what the enabled cameras saw in the latest step. The second needs no
 * step: it projects world points to the screen and back straight from the camera's transform.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Engine.Tests;

public class VisibilityTests
{
    [Fact]
    public void OnlyRenderersInsideACameraViewAreVisible()
    {
        using var rt = TestRuntime.Create();
        var cam = rt.CreateObject("cam").AddComponent<Camera>();
        cam.FarClip = 100f;
        MeshRenderer Box(string name, Vector3 at)
        {
            var r = rt.CreateObject(name).AddComponent<MeshRenderer>();
            r.Mesh = MeshFactory.Box(Vector3.One);
            r.Transform.Position = at;
            return r;
        }
        var ahead = Box("ahead", new Vector3(0, 0, 10));
        var behind = Box("behind", new Vector3(0, 0, -10));
        var tooFar = Box("far", new Vector3(0, 0, 150));
        // At 50 across and 10 ahead the box lies about 79 degrees off the view axis, outside the
        // frustum although its depth is within range.
        var aside = Box("aside", new Vector3(50, 0, 10));
        rt.Step(0.02f);
        Assert.True(ahead.IsVisible);
        Assert.False(behind.IsVisible);
        Assert.False(tooFar.IsVisible);
        Assert.False(aside.IsVisible);

        // Turning round swaps the results: z = -10 is now ahead, and the box at z = 10 must lose
        // the flag it had.
        cam.Transform.EulerAngles = new Vector3(0, 180, 0);
        rt.Step(0.02f);
        Assert.False(ahead.IsVisible);
        Assert.True(behind.IsVisible);

        cam.Enabled = false; // no camera rendered: nothing was seen
        rt.Step(0.02f);
        Assert.False(behind.IsVisible);
    }

    [Fact]
    public void WorldToScreenAndBackAgree()
    {
        using var rt = TestRuntime.Create();
        var cam = rt.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(3, 4, 5);
        cam.Transform.EulerAngles = new Vector3(10, 40, 0);
        var p = new Vector3(10, 2, 20);
        // The screen point has to carry depth in Z, or the way back could not recover the
        // distance.
        var s = cam.WorldToScreenPoint(p);
        var back = cam.ScreenToWorldPoint(s);
        Assert.True(Vector3.Distance(p, back) < 1e-2f, $"{p} vs {back}");
        var centre = cam.WorldToScreenPoint(cam.Transform.Position + cam.Transform.Forward * 10f);
        Assert.Equal(rt.Screen.Width / 2f, centre.X, 2);
        Assert.Equal(rt.Screen.Height / 2f, centre.Y, 2);
        var right = cam.WorldToScreenPoint(cam.Transform.Position + cam.Transform.Forward * 10f + cam.Transform.Right);
        Assert.True(right.X > centre.X, "the camera's right axis is screen right");
    }
}
