/*
 * Spawns a creature at a given yaw, lets it idle in view for 150 steps and checks that its Turn
 * parameter still holds that yaw and its body is within two degrees.
 */
using Evosaur.Engine;

namespace Evosaur.Game.Tests;

/// <summary>A creature starts steering toward its own spawn heading, not toward north.</summary>
public sealed class SpawnHeadingTests
{
    [Theory]
    [InlineData(120f)]
    [InlineData(270f)]
    public void An_idle_creature_keeps_its_spawn_heading(float yaw)
    {
        using var w = CreatureWorld.WithTerrain();
        var c = w.Spawn<DrivenCarn>(0f, 0f, yaw);
        w.Look(new(0f, 70f, -30f), new(0f, 62f, 0f));
        w.Steps(150);
        Assert.Equal(yaw, c.anm!.GetFloat("Turn"), 3);
        Assert.InRange(MathF.Abs(CreatureAngles.DeltaAngle(c.Transform.EulerAngles.Y, yaw)), 0f, 2f);
    }
}
