/*
 * Checks what the view's water line does to fog, background, sun and sound. ScreenWaterY turns the
 * camera pose and the water height into a number where 0.5 is mid view and larger values mean more
 * of the view is under. The tests place the camera with LookLevel, step the world so JPWater
 * applies its state, and compare render settings, camera and sun. FogDensityAt, FogColorAt and
 * CookieFrame are also checked directly with plain numbers.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Tests;

/// <summary>The view's water line, the fog, the tint, the sun and the ambience, on a lake stepped at the fixed step.</summary>
public class JPWaterUnderwaterTests
{
    /// <summary>
    /// Eye and target share one height, so the view is horizontal and the water line follows from
    /// that height. The position lies over the lake, which the underwater tests need.
    /// </summary>
    private static void LookLevel(WaterWorld w, float height) => w.Creatures.Look(new Vector3(5f, height, -20f), new Vector3(5f, height, 0f));

    /// <summary>
    /// The switch is strict: exactly 0.5 leaves the sound off, the flare on and the skybox drawn,
    /// and 5 cm lower turns the sound on.
    /// </summary>
    [Fact]
    public void Water_line_at_mid_view_is_one_half_and_counts_as_above_water()
    {
        using var w = new WaterWorld();
        LookLevel(w, WaterWorld.Altitude);
        Assert.Equal(0.5f, JPWater.ScreenWaterY(w.Camera, WaterWorld.Altitude, w.Runtime.Screen.Width, w.Runtime.Screen.Height));
        w.Steps(5);
        Assert.Equal(0.5f, w.Water.screenWaterY);
        Assert.False(w.Water.underwaterSnd!.IsPlaying);
        Assert.True(w.Water.sunflare!.Enabled);
        Assert.Equal(CameraClear.Skybox, w.Camera.Clear);

        // A hair lower and more than half the view is under: the view goes under.
        LookLevel(w, WaterWorld.Altitude - 0.05f);
        w.Steps(2);
        Assert.True(w.Water.screenWaterY > 0.5f);
        Assert.True(w.Water.underwaterSnd.IsPlaying);
    }

    /// <summary>
    /// The sign tells the side: 140 m over the water gives -16, 100 m under it gives 16.
    /// </summary>
    [Theory]
    [InlineData(200f, -16f)]
    [InlineData(-40f, 16f)]
    public void Far_from_the_line_the_value_is_limited_to_sixteen(float height, float expected)
    {
        using var w = new WaterWorld();
        LookLevel(w, height);
        Assert.Equal(expected, JPWater.ScreenWaterY(w.Camera, WaterWorld.Altitude, 1280, 720));
        // Straight down the near plane is level: wholly on one side.
        w.Creatures.Look(new Vector3(0f, height, 0f), new Vector3(0f, height - 10f, 0.0001f));
        Assert.Equal(expected, JPWater.ScreenWaterY(w.Camera, WaterWorld.Altitude, 1280, 720));
    }

    [Fact]
    public void Fully_under_the_fog_reaches_the_underwater_density_and_far_above_it_is_the_recorded_fog()
    {
        using var w = new WaterWorld();
        LookLevel(w, WaterWorld.Altitude + 150f);
        w.Steps(3);
        var rs = w.Runtime.RenderSettings;
        // startFogDensity holds what WaterWorld set. The fog colour passes through 8-bit channels,
        // so the expected colour is rounded the same way before comparing.
        Assert.Equal(0.002f, w.Water.startFogDensity);
        Assert.Equal(0.002f, rs.FogDensity);
        Assert.Equal(WaterColors.To8(new Color(0.7f, 0.8f, 0.9f)).ToColor(), rs.FogColor);
        Assert.Equal(rs.FogColor, w.Camera.Background);

        LookLevel(w, WaterWorld.Altitude - 3f);
        w.Steps(3);
        Assert.True(w.Water.screenWaterY >= 1f);
        Assert.Equal(0.05f, rs.FogDensity);
        Assert.Equal(CameraClear.SolidColor, w.Camera.Clear);
        Assert.Equal(rs.FogColor, w.Camera.Background);
        Assert.Equal(-Vector3.UnitY, w.Sun.Direction, new Vec3Comparer(1e-5f));
        Assert.False(w.Water.sunflare!.Enabled);

        // Up again: everything as it was.
        var above = w.Water.startLightDir;
        LookLevel(w, WaterWorld.Altitude + 10f);
        w.Steps(2);
        Assert.False(w.Water.underwaterSnd!.IsPlaying);
        Assert.True(w.Water.sunflare.Enabled);
        Assert.Equal(CameraClear.Skybox, w.Camera.Clear);
        Assert.Equal(above, w.Sun.Direction, new Vec3Comparer(1e-5f));
        Assert.Null(w.Sun.Cookie);
    }

    /// <summary>
    /// The density is a blend from the recorded 0.002 to the underwater 0.05, with the line as
    /// weight, limited to 0 to 1. At 0.25 that is 0.002 + 0.048 * 0.25 = 0.014; a line of 7 counts
    /// as 1 and -3 as 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.026f)]
    [InlineData(0.25f, 0.014f)]
    [InlineData(1f, 0.05f)]
    [InlineData(7f, 0.05f)]
    [InlineData(-3f, 0.002f)]
    public void Fog_density_follows_the_water_line_up_to_the_underwater_density(float line, float density)
    {
        using var w = new WaterWorld();
        w.Steps(1);
        Assert.Equal(density, w.Water.FogDensityAt(line), 5);
    }

    /// <summary>
    /// Two blends are stacked: the line divided by 4 moves the tint from reef to bright, and the
    /// line itself, limited to 1, moves the fog from the recorded colour to that tint. Mix8
    /// truncates at each stage, so the expected values must be built in the same order.
    /// </summary>
    [Fact]
    public void The_tint_weighs_a_quarter_of_the_line_so_the_brightened_colour_shows_only_from_four()
    {
        using var w = new WaterWorld();
        w.Steps(1);
        var reef = WaterColors.To8(w.Material.GetColor("_ReefCol"));
        var bright = WaterColors.To8(w.Material.GetColor("_Col") * 1.5f);
        // Fully under at 1: the fog is the tint itself, a quarter of the way from the reef colour.
        Assert.Equal(WaterColors.Mix8(reef, bright, 0.25f).ToColor(), w.Water.FogColorAt(1f));
        Assert.Equal(WaterColors.Mix8(reef, bright, 0.5f).ToColor(), w.Water.FogColorAt(2f));
        Assert.Equal(bright.ToColor(), w.Water.FogColorAt(4f));
        Assert.Equal(bright.ToColor(), w.Water.FogColorAt(16f));
        Assert.NotEqual(w.Water.FogColorAt(3.9f), w.Water.FogColorAt(4f));
        // Halfway: half of the way from the recorded fog to a tint one eighth of the way.
        var start = WaterColors.To8(w.Water.startFogColor);
        Assert.Equal(WaterColors.Mix8(start, WaterColors.Mix8(reef, bright, 0.125f), 0.5f).ToColor(), w.Water.FogColorAt(0.5f));
    }

    /// <summary>
    /// The frame is the whole part of time * 16, modulo the frame count: 0.4375 gives 7, 0.5 gives
    /// 8 and wraps to 0, and 10.44 gives 167, which leaves 7.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.06f, 0)]
    [InlineData(0.0625f, 1)]
    [InlineData(0.2f, 3)]
    [InlineData(0.4375f, 7)]
    [InlineData(0.5f, 0)]
    [InlineData(0.56f, 0)]
    [InlineData(0.5625f, 1)]
    [InlineData(10.44f, 7)]
    public void Eight_cookie_frames_run_at_sixteen_a_second_and_repeat_every_half_second(float time, int frame)
    {
        Assert.Equal(frame, JPWater.CookieFrame(time, 8));
    }

    [Fact]
    public void Under_water_the_sun_wears_the_cookie_frame_of_the_physics_time()
    {
        using var w = new WaterWorld();
        Assert.Equal(8, w.Water.lightCookie.Length);
        LookLevel(w, WaterWorld.Altitude - 3f);
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            w.Steps(1);
            if (i < 2) continue; // the first steps run before the first frame has a camera drawn
            int k = JPWater.CookieFrame(w.Runtime.Time.FixedTime, 8);
            Assert.Same(w.Water.lightCookie[k], w.Sun.Cookie);
            seen.Add(k);
        }
        Assert.Equal(8, seen.Count);
    }

    [Fact]
    public void Only_the_lake_the_view_stands_over_drives_the_fog()
    {
        using var w = new WaterWorld();
        // Far off the lake's surface, below its height (a dry valley): no underwater fog.
        LookLevel(w, WaterWorld.Altitude - 3f);
        // Keeps the level rotation from LookLevel but moves the eye to x = 180, beyond the surface
        // edge at 100.
        w.Camera.Transform.Position = new Vector3(180f, WaterWorld.Altitude - 3f, 0f);
        w.Steps(3);
        Assert.Equal(0.002f, w.Runtime.RenderSettings.FogDensity);
        Assert.False(w.Water.underwaterSnd!.IsPlaying);
    }
}

internal sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Equality within a tolerance cannot agree with a hash of the components, so one shared value
    /// keeps nearby vectors comparable.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
