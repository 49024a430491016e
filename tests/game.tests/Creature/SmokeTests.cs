/*
 * Lets a driven creature stand on terrain for 100 steps and then move for 200, writing its state
 * to the test output every ten steps; it asserts nothing, so only an exception fails it.
 */
using System.Numerics;
using Evosaur.Engine;
using Xunit.Abstractions;

namespace Evosaur.Game.Tests.Creatures;

public sealed class SmokeTests
{
    private readonly ITestOutputHelper _out;
    public SmokeTests(ITestOutputHelper o) => _out = o;

    [Fact]
    public void Walks()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = w.Spawn<DrivenCarn>(0, 0);
        w.Look(new Vector3(0, 70, -30), new Vector3(0, 62, 0));
        for (int i = 0; i < 10; i++)
        {
            w.Steps(10);
            _out.WriteLine($"{i}: pos {c.Transform.Position} ground {c.isOnGround} posY {c.posY} anm {c.OnAnm} vis {c.isVisible} act {c.isActive} box {c.boxscale} withers {c.withersSize}");
        }
        c.Control = cr => { cr.anm!.SetInteger("Move", 2); };
        for (int i = 0; i < 20; i++)
        {
            w.Steps(10);
            // The camera is placed again from the creature's new position, 10 up and 30 back, so
            // that it follows the walk.
            w.Look(c.Transform.Position + new Vector3(0, 10, -30), c.Transform.Position);
            _out.WriteLine($"{i}: pos {c.Transform.Position} v {c.body!.Velocity} ground {c.isOnGround} anm {c.OnAnm} rot {c.Transform.EulerAngles} BR1 {c.BR1} alt1 {c.alt1} BL1 {c.BL1}");
        }
    }
}
