/*
 * Runs creatures for many seconds under ScriptedWalker commands and checks the motion that comes
 * out of animation and physics together. The tests share one loop: Follow moves the camera, one
 * step runs, then the position, flags and velocity are sampled. Limits are set on extremes and
 * averages over the run, since single steps vary with gait and ground. Follow must come before
 * each step, or a creature that walks far enough would be culled and stop.
 */
using System.Numerics;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

/// <summary>Creatures walking on their own animation and physics: slopes, water, turning, feet on the ground.</summary>
public sealed class WalkTests
{
    /// <summary>
    /// The offset keeps the camera about 37 m away, well inside the 100 m range in which a creature
    /// stays active.
    /// </summary>
    private static void Follow(CreatureWorld w, Creature c)
    {
        var p = c.Transform.Position;
        w.Look(p + new Vector3(-25f, 12f, -25f), p + new Vector3(0f, 3f, 0f));
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Fact]
    public void A_scripted_walk_over_a_bumpy_slope_for_twenty_seconds_stays_on_the_ground()
    {
        using var w = CreatureWorld.WithTerrain(height: 120f, slope: 0.12f, size: 1024f, top: 300f, resolution: 257);
        // Bumps on top of the slope.
        var t = w.Terrain!;
        var h = t.GetHeights();
        int n = h.GetLength(0);
        // Heights are fractions of the 300 m top, so 2.5 / 300 makes bumps of up to 2.5 m up and
        // down. Samples lie 4 m apart (1024 / 256), which gives waves roughly 72 m long in x and
        // 93 m in z. The array is indexed z first.
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                h[z, x] += 2.5f / 300f * MathF.Sin(x * 0.35f) * MathF.Cos(z * 0.27f);
        t.SetHeights(h);

        var c = w.Spawn<DrivenCarn>(0f, 0f, yaw: 60f);
        var walker = c.SceneObject.AddComponent<ScriptedWalker>();
        // The commands add up to 16.5 s of the 20 s run, so the checks also cover the time after
        // the last one.
        walker.Script.AddRange(new[]
        {
            new WalkerStep(WalkerAction.Walk, 3f),
            new WalkerStep(WalkerAction.Turn, 2f, 90f),
            new WalkerStep(WalkerAction.Run, 3f),
            new WalkerStep(WalkerAction.Turn, 3f, 120f),
            new WalkerStep(WalkerAction.Stop, 1.5f),
            new WalkerStep(WalkerAction.Walk, 2f),
            new WalkerStep(WalkerAction.Turn, 2f, 150f),
        });

        var start = c.Transform.Position;
        int grounded = 0, steps = 0;
        float travelled = 0f, lowest = float.MaxValue, highest = float.MinValue, offsets = 0f;
        var last = start;
        var states = new HashSet<string>();
        for (int i = 0; i < 1000; i++)
        {
            Follow(w, c);
            w.Steps(1);
            var p = c.Transform.Position;
            // Checked inside the loop so that a failure names the first bad step; a NaN would
            // otherwise spread into the sums below.
            Assert.True(Finite(p), $"position {p} at step {i}");
            Assert.True(float.IsFinite(c.Transform.Rotation.W));
            Assert.True(Finite(c.body!.Velocity));
            // Height of the root over the terrain right below it; negative when it has sunk in.
            float above = p.Y - w.GroundAt(p.X, p.Z);
            lowest = MathF.Min(lowest, above);
            // Absolute values are summed, so sinking and floating cannot cancel out in the mean.
            offsets += MathF.Abs(above);
            highest = MathF.Max(highest, above);
            if (c.isOnGround) grounded++;
            steps++;
            travelled += Vector3.Distance(p, last);
            last = p;
            states.Add(c.OnAnm.ShortName);
            Assert.True(float.IsFinite(c.BR1) && float.IsFinite(c.headX) && float.IsFinite(c.spineX));
        }
        // The height hold is a spring: running at 50 m/s over the bumps it lags the ground by up to ~2 m
        // (feet sink in), but the root never drops far below and on average it stays on the surface.
        Assert.InRange(lowest, -0.6f * c.withersSize, 0f);
        // Together with the limit on lowest, this demands that the root reaches or crosses the
        // surface: lowest may not be above 0 nor highest below it.
        Assert.InRange(highest, 0f, 0.5f * c.withersSize);
        Assert.True(offsets / steps < 0.6f, $"mean distance from the ground {offsets / steps:F2} m");
        Assert.True(grounded >= 0.95f * steps, $"on the ground {grounded} of {steps} steps");
        Assert.True(travelled > 300f, $"travelled {travelled} m");
        // The distance alone could come from one gait; these make sure that walking, running and
        // standing were all played.
        Assert.Contains("Walk", states);
        Assert.Contains("Run", states);
        Assert.Contains("Idle1A", states);
        // The runtime counts exceptions from callbacks, so the run has to look at the count as
        // well.
        Assert.Equal(0, w.Runtime.CallbackExceptions);
        Assert.False(w.Runtime.Log.Contains("non-finite"));
        Assert.True(c.isActive && c.isVisible);
    }

    [Fact]
    public void Walking_into_a_lake_wades_then_swims_at_the_surface()
    {
        // Shore at x = 50: the ground drops 0.1 m per metre below the water at 55.
        using var w = CreatureWorld.WithTerrain(height: 60f, slope: -0.1f, size: 1024f);
        w.Water(500f);
        var c = w.Spawn<DrivenCarn>(0f, 0f, yaw: 90f);
        var walker = c.SceneObject.AddComponent<ScriptedWalker>();
        // Longer than the 12 s of the loop, so the walk command is in force throughout.
        walker.Script.Add(new WalkerStep(WalkerAction.Walk, 100f));
        bool waded = false, swam = false;
        var swimmingHeights = new List<float>();
        for (int i = 0; i < 600; i++)
        {
            Follow(w, c);
            w.Steps(1);
            var p = c.Transform.Position;
            Assert.True(Finite(p));
            // Wading means touching the water with the ground still underfoot.
            if (c.isOnWater && c.isOnGround) waded = true;
            // Swimming is either being in the water or being on it without ground contact; the
            // root heights then are kept for the average.
            if (c.isInWater || (c.isOnWater && !c.isOnGround))
            {
                swam = true;
                swimmingHeights.Add(p.Y);
            }
        }
        Assert.True(waded, "waded through the shallows");
        Assert.True(swam, "swam in the deep water");
        float com = c.body!.CenterOfMass.Y;
        // Afloat the centre of mass hangs about the water plane.
        var tail = swimmingHeights.Skip(swimmingHeights.Count / 2).ToList();
        // The centre of mass lies com above the root, so a root at 55 - com puts it on the water
        // plane. The first half of the samples is left out because it holds the change from wading
        // to floating.
        Assert.InRange(tail.Average(), 55f - com - 1.5f, 55f - com + 1.5f);
        // That is 70 m past the shore at x = 50, where the ground is 7 m under the water.
        Assert.True(c.Transform.Position.X > 120f, "kept going while afloat");
        Assert.Equal(0, w.Runtime.CallbackExceptions);
    }

    /// <summary>
    /// Compares the horizontal speed of the right toe with that of the body. A foot that carries
    /// the creature should nearly stand still in the world while the body passes over it.
    /// </summary>
    [Theory]
    [InlineData("Carn", WalkerAction.Walk)]
    [InlineData("Carn", WalkerAction.Run)]
    [InlineData("Rex", WalkerAction.Walk)]
    [InlineData("Bary", WalkerAction.Run)]
    public void Planted_feet_do_not_skate(string species, WalkerAction gait)
    {
        using var w = CreatureWorld.WithTerrain(size: 1024f);
        // Starting at z = -450 on terrain 1024 wide leaves room for six seconds of running in a
        // straight line.
        DinoCreature c = species switch
        {
            "Rex" => w.Spawn<DrivenRex>(0f, -450f),
            "Bary" => w.Spawn<DrivenBary>(0f, -450f),
            _ => w.Spawn<DrivenCarn>(0f, -450f),
        };
        var walker = c.SceneObject.AddComponent<ScriptedWalker>();
        walker.Script.Add(new WalkerStep(gait, 100f));
        var toe = c.Transform.FindDeep("Right_Toe0")!;
        var footSpeeds = new List<float>();
        float body = 0f;
        var prev = toe.Position;
        for (int i = 0; i < 300; i++)
        {
            Follow(w, c);
            w.Steps(1);
            var d = toe.Position - prev;
            prev = toe.Position;
            // Lifting and lowering the foot is no sliding, so the vertical part is dropped.
            d.Y = 0f;
            // The first 200 steps (4 s) are for reaching a steady gait. prev is updated before
            // this line, so the first kept sample covers one step and not the whole run-up. The
            // 100 remaining steps are why body is divided by 100.
            if (i < 200) continue;
            footSpeeds.Add(d.Length() / CreatureWorld.Step);
            var v = c.body!.Velocity;
            body += MathF.Sqrt(v.X * v.X + v.Z * v.Z) / 100f;
        }
        Assert.Equal(gait == WalkerAction.Run ? "Run" : "Walk", c.OnAnm.ShortName);
        // While a foot is down (the slowest third of the frames) it should barely move over the ground.
        footSpeeds.Sort();
        // With 100 sorted samples these are the 33 slowest.
        float planted = footSpeeds.Take(footSpeeds.Count / 3).Average();
        Assert.True(planted < 0.2f * body, $"planted foot moves at {planted:F1} m/s, body at {body:F1} m/s");
        // A toe carried along stiffly would move at body speed; a real swing has to be faster to
        // catch up.
        Assert.True(footSpeeds[^1] > body, "the swinging foot overtakes the body");
    }
}
