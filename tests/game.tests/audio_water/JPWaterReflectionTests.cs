/*
 * Checks the planar water mirror in a running WaterWorld: which frames queue a reflection render,
 * what that request's view and projection let through, and which texture ends up on the lake
 * materials. The tests pose the camera, step the world so the lake can queue its request, and then
 * read RenderRegistry.Requests or JPWater.reflectionRt. The second class adds two more lakes to
 * the same world to see which one renders and which ones borrow the picture.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Tests;

/// <summary>The mirror: the request it queues, the oblique clip plane, the texture it hands the material.</summary>
public class JPWaterReflectionTests
{
    private static Vector4 Clip(Vector3 world, in CameraRenderRequest r) => Vector4.Transform(new Vector4(world, 1f), r.View * r.Projection);

    /// <summary>
    /// Takes clip coordinates before the divide by W. Depth runs from -W to W, as X and Y do, and W
    /// must be positive, so a point behind the eye is out.
    /// </summary>
    private static bool Inside(Vector4 c) => c.W > 0f && c.Z >= -c.W && c.Z <= c.W && MathF.Abs(c.X) <= c.W && MathF.Abs(c.Y) <= c.W;

    /// <summary>
    /// Samples points the main camera sees, mirrors them and asks whether the request's matrices
    /// show the image exactly when it lies above the water. With the water at 60, a point at height
    /// 59 mirrors to 61 and must show, while one at 65 mirrors to 55 and must be cut off.
    /// </summary>
    [Theory]
    [InlineData(8f, -12f)]
    [InlineData(3f, -25f)]
    [InlineData(20f, -40f)]
    public void The_oblique_clip_plane_keeps_everything_under_the_surface_out_of_the_reflection(float height, float pitchDown)
    {
        using var w = new WaterWorld();
        var eye = new Vector3(10f, WaterWorld.Altitude + height, -30f);
        w.Camera.Transform.Position = eye;
        w.Camera.Transform.Rotation = Angles.FromEuler(-pitchDown, 15f, 0f);
        w.Steps(1);
        var req = Assert.Single(w.Runtime.RenderRegistry.Requests);
        // Mirroring reverses the winding of triangles, so the request has to cull the opposite
        // faces.
        Assert.True(req.InvertCulling);
        Assert.Same(w.Water.reflectionRt, req.Target);

        var mirror = JPWater.ReflectionMatrix(Vector3.UnitY, w.Surface.Transform.Position);
        var main = w.Camera.WorldToClipMatrix;
        var random = new RandomSource(3);
        int kept = 0, clipped = 0;
        for (int i = 0; i < 4000; i++)
        {
            // A point the main view shows; its mirror image is what would show there in the reflection.
            var p = eye + w.Camera.Transform.TransformDirection(new Vector3(random.Range(-0.5f, 0.5f), random.Range(-0.3f, 0.3f), 1f)) * random.Range(1f, 300f);
            if (!Inside(Vector4.Transform(new Vector4(p, 1f), main))) continue;
            var image = Vector3.Transform(p, mirror);
            // An image within a centimetre of the plane could fall on either side through
            // rounding, so it is not judged.
            if (MathF.Abs(image.Y - WaterWorld.Altitude) < 0.01f) continue;
            bool under = image.Y < WaterWorld.Altitude;
            bool shown = Inside(Clip(image, req));
            if (under)
            {
                Assert.False(shown, $"{image} lies {WaterWorld.Altitude - image.Y:0.###} m under the water yet shows in the mirror");
                clipped++;
            }
            else
            {
                Assert.True(shown, $"{image} stands {image.Y - WaterWorld.Altitude:0.###} m above the water and should show");
                kept++;
            }
        }
        // Guards against an empty proof: the loop would also pass if no sample reached one of its
        // branches, so both need more than 100 of the 4000.
        Assert.True(kept > 100 && clipped > 100, $"{kept} kept, {clipped} clipped");
    }

    [Fact]
    public void The_mirror_renders_at_the_resolution_and_hands_its_texture_to_the_material()
    {
        using var w = new WaterWorld();
        w.Creatures.Look(new Vector3(0f, 70f, -40f), new Vector3(0f, 60f, 0f));
        w.Steps(2);
        var rt = Assert.IsType<RenderTexture>(w.Material.GetTexture(JPWater.ReflectionProperty));
        Assert.Equal((128, 128, 24), (rt.Width, rt.Height, rt.DepthBits));
        // After the frame nothing of the mirror pass may linger: the mirror camera is disabled,
        // and the culling switch and the static onRend flag are false.
        Assert.False(w.Water.reflectionCamera!.Enabled);
        Assert.False(w.Runtime.RenderRegistry.InvertCulling);
        Assert.False(JPWater.onRend);
        // The texture is kept while the size stays, and replaced when it changes.
        w.Steps(1);
        Assert.Same(rt, w.Water.reflectionRt);
        w.Runtime.GetSystem<GameSettings>().WaterReflection = GameSettings.SharpReflection;
        w.Steps(1);
        Assert.Equal(256, w.Water.reflectionRt!.Width);
        Assert.Same(w.Water.reflectionRt, w.Material.GetTexture(JPWater.ReflectionProperty));
    }

    [Fact]
    public void The_settings_panel_sharpens_the_mirror_during_play_and_keeps_it_for_the_next_run()
    {
        using var w = new WaterWorld();
        w.Creatures.Look(new Vector3(0f, 70f, -40f), new Vector3(0f, 60f, 0f));
        var settings = w.Runtime.GetSystem<GameSettings>();
        Assert.Equal(GameSettings.StandardReflection, settings.WaterReflection);
        w.Steps(2);
        Assert.Equal(128, w.Water.reflectionRt!.Width);
        settings.WaterReflection = GameSettings.SharpReflection;
        w.Steps(2);
        Assert.Equal(256, w.Water.reflectionRt!.Width);
        // The sharp setting is stored as 1. The fallback of 0 makes a value that was never written
        // fail here.
        Assert.Equal(1, w.Runtime.Store.GetInt(GameSettings.WaterReflectionKey, 0));
        settings.ResetToDefaults();
        w.Steps(2);
        Assert.Equal(128, w.Water.reflectionRt!.Width);
    }

    [Fact]
    public void Looking_away_from_the_lake_or_from_under_it_renders_no_mirror()
    {
        // Ground at 40 leaves room for an eye at 55, which is under the water at 60 but above the
        // terrain.
        using var w = new WaterWorld(groundHeight: 40f);
        w.Creatures.Look(new Vector3(0f, 70f, 0f), new Vector3(0f, 200f, 1f));
        w.Steps(2);
        Assert.Empty(w.Runtime.RenderRegistry.Requests);
        w.Creatures.Look(new Vector3(0f, 55f, 0f), new Vector3(0f, 50f, 30f));
        w.Steps(2);
        Assert.Empty(w.Runtime.RenderRegistry.Requests);
        w.Creatures.Look(new Vector3(0f, 65f, 0f), new Vector3(0f, 50f, 30f));
        w.Steps(1);
        Assert.Single(w.Runtime.RenderRegistry.Requests);
    }
}

/// <summary>Several lakes in view: one mirror a frame, shared by the lakes at its height.</summary>
public class JPWaterLakesTests
{
    [Fact]
    public void Only_the_nearest_lake_renders_and_lakes_at_its_height_share_the_picture()
    {
        using var w = new WaterWorld();
        var far = w.Runtime.CreateObject("Far water");
        far.Layer = CreatureWorld.WaterLayer;
        far.Transform.Position = new Vector3(0f, WaterWorld.Altitude, 400f);
        var farMaterial = Evosaur.Game.Content.WaterBodies.Material();
        far.AddComponent<MeshRenderer>().Set(MeshFactory.Plane(200f, 4), farMaterial);
        var high = w.Runtime.CreateObject("High water");
        high.Layer = CreatureWorld.WaterLayer;
        high.Transform.Position = new Vector3(0f, WaterWorld.Altitude + 20f, 700f);
        var highMaterial = Evosaur.Game.Content.WaterBodies.Material();
        high.AddComponent<MeshRenderer>().Set(MeshFactory.Plane(200f, 4), highMaterial);
        var fitted = Evosaur.Game.Content.LakeWater.Fit(w.Runtime, new[] { far, high }, w.Camera, w.Sun);
        // The high lake's centre is 820 m from the eye along z (from -120 to 700), so the far
        // plane is moved out to 1500 to keep it in range.
        w.Camera.FarClip = 1500f;
        w.Creatures.Look(new Vector3(0f, 75f, -120f), new Vector3(0f, 60f, 300f));
        w.Steps(2);

        Assert.Single(w.Runtime.RenderRegistry.Requests);
        Assert.NotNull(w.Water.reflectionRt);
        // The far lake makes no texture of its own, yet its material carries the near lake's. The
        // high lake's material gets none, since the picture was mirrored at another height.
        Assert.Null(fitted[0].reflectionRt);
        Assert.Same(w.Water.reflectionRt, farMaterial.GetTexture(JPWater.ReflectionProperty));
        Assert.Null(highMaterial.GetTexture(JPWater.ReflectionProperty));

        // Standing by the far lake, it takes over.
        w.Creatures.Look(new Vector3(0f, 75f, 320f), new Vector3(0f, 60f, 420f));
        w.Steps(1);
        Assert.Single(w.Runtime.RenderRegistry.Requests);
        Assert.NotNull(fitted[0].reflectionRt);
        Assert.Same(fitted[0].reflectionRt, w.Material.GetTexture(JPWater.ReflectionProperty));
    }
}
