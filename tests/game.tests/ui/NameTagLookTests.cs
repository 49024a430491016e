/*
 * Checks how the name tag over a dinosaur is sized, faded, hidden and turned as the camera and
 * other tags move. Each test builds its own runtime, puts rigs from DinoRig and usually a camera
 * into it, steps frames of 1/60 s, and then reads the NameTagLook, the text alpha and the Canvas
 * on the rig's "Canvas" child. Results change only as frames are stepped, so positions have to be
 * set before a Step and read after it. Seen measures one viewing distance, while BehindRidge and
 * WithCamera prepare scenes that the caller steps and disposes.
 */
using System.Numerics;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

public class NameTagLookTests
{
    [Theory]
    [InlineData("Carn", "食肉牛龙")]
    [InlineData("Rex", "霸王龙")]
    [InlineData("Bary", "重爪龙")]
    public void EachSpeciesWearsItsChineseName(string species, string name)
    {
        using var rt = ContentRuntime.Create();
        var dino = DinoRig.Build(rt, species);
        // No frame is stepped before this read, so the rig has to carry the finished name as soon
        // as Build returns.
        Assert.Equal(name, dino.Transform.Find("Canvas")!.Find("Name")!.SceneObject.GetComponent<Text>()!.Content);
    }

    /// <summary>Letter height on screen, in pixels, of the tag seen from <paramref name="distance"/> metres.</summary>
    private static (float Pixels, float Alpha, NameTagLook Look) Seen(float distance)
    {
        // Disposed when the method returns, yet callers still read the look's Enlargement and its
        // Canvas afterwards, so those values have to stay readable after Dispose.
        using var rt = ContentRuntime.Create();
        rt.Screen.Width = 1280;
        rt.Screen.Height = 720;
        var cam = rt.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        cam.AddComponent<Manager>();
        var dino = DinoRig.Build(rt, "Carn");
        var tag = dino.Transform.Find("Canvas")!;
        cam.Transform.Position = tag.Position + new Vector3(0f, 0f, -distance);
        rt.Step(1f / 60f);
        rt.Step(1f / 60f);
        // Placed again after two frames, so that the frame being measured starts at the wanted
        // distance from wherever the tag is now.
        cam.Transform.Position = tag.Position + new Vector3(0f, 0f, -distance);
        rt.Step(1f / 60f);
        var text = tag.Find("Name")!.SceneObject.GetComponent<Text>()!;
        float d = Vector3.Distance(cam.Transform.Position, tag.Position);
        // Pixels per metre at distance d: the screen height divided by the height of the view
        // there. With a 60 degree field of view at 12 m the view is 2 * 12 * 0.577 = 13.86 m high,
        // which gives about 52 pixels per metre.
        float ppm = 720f / (2f * d * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f));
        // Font size times world scale is the letter height in metres. LossyScale has any
        // enlargement in it, so this is the size after the look has done its work.
        float pixels = text.FontSize * tag.LossyScale.Y * ppm;
        return (pixels, text.Color.A, tag.SceneObject.GetComponent<NameTagLook>()!);
    }

    [Fact]
    public void NearTagsKeepTheirSizeFartherOnesStayReadableThenFade()
    {
        var near = Seen(12f);
        Assert.Equal(1f, near.Look.Enlargement);
        Assert.True(near.Pixels > 18f, $"{near.Pixels} px");
        Assert.Equal(1f, near.Alpha);

        // Unscaled letters shrink in proportion to distance, so staying near 18 pixels at both
        // distances means the enlargement at 100 m is about 100 / 60 = 1.67 times that at 60 m.
        foreach (var d in new[] { 60f, 100f })
        {
            var mid = Seen(d);
            Assert.True(mid.Look.Enlargement > 1f);
            Assert.InRange(mid.Pixels, 17.5f, 18.5f);
            Assert.Equal(1f, mid.Alpha);
        }

        // Passed at arm's length (the practice dummies by the path): shrunk to its cap, not a banner.
        foreach (var d in new[] { 1.5f, 3f })
        {
            // Both distances must give about 40 pixels, so the scale at 1.5 m has to be about half
            // of that at 3 m.
            var close = Seen(d);
            Assert.True(close.Look.Enlargement < 1f, $"{d} m: {close.Look.Enlargement}");
            Assert.InRange(close.Pixels, 39.5f, 40.5f);
        }

        // The fade lies between 100 m, where alpha is still 1, and 200 m, where it is 0; 130 m has
        // to fall inside it.
        var fading = Seen(130f);
        Assert.InRange(fading.Alpha, 0.2f, 0.8f);
        var gone = Seen(200f);
        Assert.Equal(0f, gone.Alpha);
        Assert.False(gone.Look.SceneObject.GetComponent<Canvas>()!.Enabled); // not laid out nor drawn
        Assert.True(near.Look.SceneObject.GetComponent<Canvas>()!.Enabled);
    }

    [Fact]
    public void TheTagTurnsItsFrontToTheCameraAsTheCameraCirclesTheDinosaur()
    {
        using var rt = ContentRuntime.Create();
        var cam = rt.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var dino = DinoRig.Build(rt, "Carn");
        var tag = dino.Transform.Find("Canvas")!;
        Assert.NotNull(tag.SceneObject.GetComponent<RotateObjectToCamera>());
        foreach (var at in new[] { new Vector3(0f, 4f, -12f), new Vector3(15f, 6f, 3f), new Vector3(-9f, 1f, 9f) })
        {
            cam.Transform.Position = tag.Position + at;
            rt.Step(1f / 60f);
            // The readable side of the tag faces along its local -Z, so that axis, not +Z, is
            // compared with the direction to the camera.
            var front = Vector3.Transform(-Vector3.UnitZ, tag.Rotation);
            // A dot product above 0.999 allows an error of about 2.5 degrees. The upright check
            // after it allows about 25 degrees of tilt; the steepest view here, 6 m up and 15.3 m
            // away, needs about 21.
            Assert.True(Vector3.Dot(front, Vector3.Normalize(cam.Transform.Position - tag.Position)) > 0.999f, $"from {at}");
            Assert.True(Vector3.Transform(Vector3.UnitY, tag.Rotation).Y > 0.9f); // letters stay upright
        }
    }

    /// <summary>A 200 m terrain with a 20 m ridge across z = 100, a Carn at z = 130 and a camera at z = 40.</summary>
    private static (Runtime Rt, SceneObject Cam, Transform Tag, NameTagLook Look) BehindRidge()
    {
        // Not disposed here: the runtime passes to the caller, who has to dispose it.
        var rt = ContentRuntime.Create();
        rt.Screen.Width = 1280;
        rt.Screen.Height = 720;
        var ground = rt.CreateObject("Terrain").AddComponent<Terrain>();
        ground.Size = new Vector3(200f, 20f, 200f);
        var heights = new float[33, 33];
        // 33 samples span 200 m in 32 cells of 6.25 m, so row 16 lies at 16 * 6.25 = 100 m. A
        // height of 1 stands for the full 20 m of Size.Y, and the rows on either side stay at 0.
        for (int x = 0; x < 33; x++) heights[16, x] = 1f; // the ridge row at z = 100
        Assert.True(ground.SetHeights(heights));
        var cam = rt.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(100f, 3f, 40f);
        var dino = DinoRig.Build(rt, "Carn");
        // Seen from z = 40, the ridge is two thirds of the way to the tag. From a camera 3 m up,
        // the sight line would clear 20 m there only if the tag were more than 28 m high.
        dino.Transform.Position = new Vector3(100f, 0f, 130f);
        var tag = dino.Transform.Find("Canvas")!;
        return (rt, cam, tag, tag.SceneObject.GetComponent<NameTagLook>()!);
    }

    [Fact]
    public void ATagBehindAHillFadesOutAndComesBackWhenTheCameraRisesAboveIt()
    {
        var (rt, cam, tag, look) = BehindRidge();
        using var _ = rt;
        var text = tag.Find("Name")!.SceneObject.GetComponent<Text>()!;
        for (int i = 0; i < 3; i++) rt.Step(1f / 60f);
        Assert.True(look.Occluded);
        Assert.Equal(0f, text.Color.A); // hidden from the first frame, no flash through the hill

        // The ridge is now halfway between camera and tag, so the sight line crosses it at 45 / 2
        // = 22.5 m or more, above the 20 m crest.
        cam.Transform.Position = new Vector3(100f, 45f, 70f); // high above the ridge
        for (int i = 0; i < 30; i++) rt.Step(1f / 60f);
        Assert.False(look.Occluded);
        Assert.Equal(1f, look.Visibility);
        Assert.Equal(1f, text.Color.A);
        Assert.True(tag.SceneObject.GetComponent<Canvas>()!.Enabled);

        cam.Transform.Position = new Vector3(100f, 3f, 40f); // down behind it again: a short fade, not a pop
        // About 0.23 s, which has to cover noticing the hill and only part of the fade. The 30
        // frames that follow must be enough to finish it, so changing the fade time can break
        // either check.
        for (int i = 0; i < 14; i++) rt.Step(1f / 60f);
        Assert.True(look.Occluded);
        Assert.InRange(text.Color.A, 0.01f, 0.99f);
        for (int i = 0; i < 30; i++) rt.Step(1f / 60f);
        Assert.Equal(0f, text.Color.A);
        Assert.False(tag.SceneObject.GetComponent<Canvas>()!.Enabled);
    }

    /// <summary>The name tag over a dinosaur built by <see cref="DinoRig"/>.</summary>
    private static NameTagLook Look(SceneObject dinosaur) => dinosaur.Transform.Find("Canvas")!.SceneObject.GetComponent<NameTagLook>()!;

    /// <summary>A runtime with a 1280 × 720 screen and a main camera, and nothing else.</summary>
    private static (Runtime Rt, SceneObject Cam) WithCamera()
    {
        var rt = ContentRuntime.Create();
        rt.Screen.Width = 1280;
        rt.Screen.Height = 720;
        var cam = rt.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        return (rt, cam);
    }

    [Fact]
    public void ATagBehindANearerOneOnScreenFadesOutAndComesBackWhenThereIsRoom()
    {
        var (rt, cam) = WithCamera();
        using var _ = rt;
        var near = DinoRig.Build(rt, "Carn");
        var far = DinoRig.Build(rt, "Carn");
        var beside = DinoRig.Build(rt, "Carn");
        far.Transform.Position = new Vector3(0.3f, 0f, 8f); // its tag lands on the near one's
        beside.Transform.Position = new Vector3(12f, 0f, 0f); // well clear of both
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Set before every frame because the bodies have no ground under them and do not
                // keep their height. From here the far tag is 28 m away and 0.6 degrees aside,
                // while the one beside is about 31 degrees aside.
                cam.Transform.Position = Look(near).Transform.Position + new Vector3(0f, 0f, -20f); // level with the tags
                rt.Step(1f / 60f);
            }
        }

        Frames(40);
        Assert.True(Look(far).Crowded);
        Assert.Equal(0f, Look(far).Visibility);
        Assert.False(Look(far).SceneObject.GetComponent<Canvas>()!.Enabled);
        Assert.False(Look(near).Crowded);
        Assert.Equal(1f, Look(near).Visibility);
        Assert.Equal(1f, Look(beside).Visibility);

        // 14 m aside at a depth of 28 m is about 27 degrees to the left, clear of the near tag in
        // the middle and of the other one on the right.
        far.Transform.Position = new Vector3(-14f, 0f, 8f);
        Frames(5);
        Assert.False(Look(far).Crowded);
        Assert.InRange(Look(far).Visibility, 0.01f, 0.99f); // fading back in, not popping
        Frames(30);
        Assert.Equal(1f, Look(far).Visibility);
        Assert.Equal(1f, Look(near).Visibility);

        // The player's own tag is kept before any nearer one.
        Look(far).Foremost = true;
        // Both are put back before Frames places the camera, since the camera position is taken
        // from the near tag.
        for (int i = 0; i < 40; i++)
        {
            // Held in place: there is no ground under them.
            near.Transform.Position = Vector3.Zero;
            far.Transform.Position = new Vector3(0.3f, 0f, 8f);
            Frames(1);
        }
        Assert.Equal(1f, Look(far).Visibility);
        Assert.True(Look(near).Crowded);
        Assert.Equal(0f, Look(near).Visibility);
    }

    [Fact]
    public void TagsAtTheEdgeOfTouchingDoNotTakeTurns()
    {
        var (rt, cam) = WithCamera();
        using var _ = rt;
        var a = DinoRig.Build(rt, "Carn");
        var b = DinoRig.Build(rt, "Carn");
        // The look needs some frames before ScreenSize can be read as the pill's width.
        for (int i = 0; i < 3; i++)
        {
            cam.Transform.Position = Look(a).Transform.Position + new Vector3(0f, 0f, -20f);
            rt.Step(1f / 60f);
        }
        // Side by side at one distance, b swaying a few pixels either way of where the two pills just touch.
        float pill = Look(a).ScreenSize.X, metresPerPixel = 20f * 2f * MathF.Tan(cam.GetComponent<Camera>()!.FieldOfView * 0.5f * MathF.PI / 180f) / 720f;
        // Counts changes from one frame to the next; the first frame only sets the starting state.
        var flips = 0;
        bool? last = null;
        for (int i = 0; i < 120; i++)
        {
            // The gap is worked out in pixels, then turned into metres at the 20 m viewing
            // distance. One sway takes 2π / 0.7, about nine frames, so 120 frames hold some 13
            // sways, and a look that decided afresh each frame could change twice in each.
            float gap = (pill * 0.95f + 6f * MathF.Sin(i * 0.7f)) * metresPerPixel;
            b.Transform.Position = a.Transform.Position + new Vector3(gap, 0f, 0f);
            cam.Transform.Position = Look(a).Transform.Position + new Vector3(0f, 0f, -20f);
            rt.Step(1f / 60f);
            bool crowded = Look(a).Crowded || Look(b).Crowded;
            if (last is { } l && l != crowded) flips++;
            last = crowded;
        }
        // One change is allowed for settling; after that the crowded state has to hold through the
        // swaying.
        Assert.True(flips <= 1, $"{flips} changes between shown and crowded");
        // Whichever tag gives way, the other stays fully visible, so the pair cannot end up both
        // hidden.
        Assert.True(Look(a).Visibility == 1f || Look(b).Visibility == 1f);
    }
}
