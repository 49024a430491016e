/*
 * Checks that ignoring one pair of colliders silences just that pair, for solid bodies and for
 * triggers, and that the pair can be restored. Both tests set the pair before the first step, run
 * the scene, and judge by where bodies end up or by the names in a ReportLog.
 */
using System.Numerics;
using static Evosaur.Engine.Tests.PhysicsScene;

namespace Evosaur.Engine.Tests;

public class IgnoreCollisionTests
{
    [Fact]
    public void AnIgnoredPairPassesThroughEachOtherWhileEveryOtherPairStillMeets()
    {
        using var rt = NewRuntime();
        var floor = StaticBox(rt, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ghost = DynamicBox(rt, "Ghost", new Vector3(-3, 2, 0), Vector3.One);
        var solid = DynamicBox(rt, "Solid", new Vector3(3, 2, 0), Vector3.One);
        var ghostLog = ghost.SceneObject.AddComponent<ReportLog>();
        rt.Physics().IgnoreCollision(ghost.SceneObject.GetComponent<BoxCollider>()!, floor);
        // Asked with the two colliders swapped: the pair has no order.
        Assert.True(rt.Physics().GetIgnoreCollision(floor, ghost.SceneObject.GetComponent<BoxCollider>()!));

        // Two seconds of free fall is nearly 20 m, so the ghost ends far below -5, while the solid
        // box rests with its centre near 0.5.
        rt.Steps(100);
        Assert.True(ghost.Transform.Position.Y < -5f, $"ghost at {ghost.Transform.Position}");
        Assert.InRange(solid.Transform.Position.Y, 0.45f, 0.6f);
        Assert.Empty(ghostLog.Entries);
    }

    [Fact]
    public void AnIgnoredTriggerOnTerrainIsNotReportedButStillMeetsOtherTriggersAndMeetsTheGroundAgainWhenAsked()
    {
        using var rt = NewRuntime();
        var ground = Terrain(rt, new Vector3(-16, 0, -16), new Vector3(32, 4, 32), 33, (x, z) => 0.25f).SceneObject.GetComponent<TerrainCollider>()!;
        var water = StaticBox(rt, "Water", new Vector3(0, 1, 0), new Vector3(6, 2, 6));
        water.IsTrigger = true;

        var body = DynamicBox(rt, "Body", new Vector3(0, 1.6f, 0), new Vector3(1, 0.2f, 1));
        body.UseGravity = false;
        var legs = body.SceneObject.Runtime.CreateObject("legs", body.Transform);
        // The volume's centre lands at y = 1.1, and its radius alone reaches below the terrain at
        // 1. The body's own box ends at 1.5, so a Terrain report can come only from this volume.
        legs.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var volume = legs.AddComponent<CapsuleCollider>();
        volume.IsTrigger = true;
        volume.Radius = 0.3f;
        volume.Height = 1.2f;
        var log = body.SceneObject.AddComponent<ReportLog>();

        rt.Physics().IgnoreCollision(volume, ground);
        rt.Steps(5);
        Assert.Contains(log.Entries, e => e.other == "Water");
        Assert.DoesNotContain(log.Entries, e => e.other == "Terrain");

        // Nothing has moved: the overlap was there all along, and lifting the ignore is enough to
        // have it reported.
        rt.Physics().IgnoreCollision(volume, ground, ignore: false);
        log.Entries.Clear();
        rt.Steps(5);
        Assert.Contains(log.Entries, e => e.other == "Terrain");
    }
}
