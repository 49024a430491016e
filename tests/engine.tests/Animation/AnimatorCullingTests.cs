/*
 * Checks that an animator in CullCompletely keeps its state time and bones frozen while its
 * renderer is out of the camera's view, whereas AlwaysAnimate advances either way, by crossing
 * both modes with a camera that faces the rig or turns its back.
 */
using System.Numerics;

namespace Evosaur.Engine.Tests;

public class AnimatorCullingTests
{
    [Theory]
    [InlineData(AnimatorCullingMode.AlwaysAnimate, false, true)]
    [InlineData(AnimatorCullingMode.AlwaysAnimate, true, true)]
    [InlineData(AnimatorCullingMode.CullCompletely, false, false)]
    [InlineData(AnimatorCullingMode.CullCompletely, true, true)]
    public void CullCompletelyStopsWhileNoRendererIsVisible(AnimatorCullingMode mode, bool cameraFacesRig, bool advances)
    {
        using var runtime = TestRig.NewRuntime();
        var clip = TestRig.Swing("Walk", 1f, true, "Spine1", 30f);
        var c = new AnimatorController("Cull");
        c.AddState("Walk", clip);
        var rig = new TestRig(runtime, c);
        rig.Animator.CullingMode = mode;

        var cam = runtime.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 1, -10);
        // From z = -10 the identity rotation looks along +Z at the rig near the origin; the half
        // turn looks away.
        cam.Transform.Rotation = cameraFacesRig ? Quaternion.Identity : TestRig.RotY(180f);

        runtime.RunFixedSteps(20);
        Assert.Equal(cameraFacesRig, rig.Renderer.IsVisible);
        float nt = rig.Animator.GetCurrentStateInfo(0).NormalizedTime;
        if (advances)
        {
            // Twenty steps of 0.02 s cover 0.4 of the 1 s clip; the range also accepts one step
            // less, 0.38.
            Assert.InRange(nt, 0.37f, 0.41f);
            Assert.False(rig.Animator.WasCulled);
        }
        else
        {
            Assert.Equal(0f, nt);
            Assert.True(rig.Animator.WasCulled);
            TestRig.AssertRotation(Quaternion.Identity, rig.Bone("Spine1").LocalRotation);
        }
    }
}
