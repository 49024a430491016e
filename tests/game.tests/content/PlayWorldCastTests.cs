using System.Numerics;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

/// <summary>
/// The AI's casts in the play world (the water search's rays down, the path's line of sight and ground check, the
/// solid check under the water) give the same hits whether the physics answers them from its cast boxes or by
/// walking its collision tree: at the shores of every lake, out on the water, on the hills and beside the props.
/// </summary>
public sealed class PlayWorldCastTests : IClassFixture<PlayWorldFixture>
{
    private readonly PlayWorldFixture _f;

    public PlayWorldCastTests(PlayWorldFixture f) => _f = f;

    private IEnumerable<Vector3> Places()
    {
        foreach (var lake in _f.World.Lakes)
            for (float r = lake.MaxShoreRadius * 0.3f; r < lake.MaxShoreRadius + 30f; r += 7f)
                for (int a = 0; a < 360; a += 20)
                {
                    float rad = a * MathF.PI / 180f;
                    yield return Ground(lake.Centre.X + MathF.Sin(rad) * r, lake.Centre.Y + MathF.Cos(rad) * r);
                }
        foreach (var p in _f.World.Placements.Take(120))
            for (int a = 0; a < 360; a += 90)
            {
                float rad = a * MathF.PI / 180f;
                yield return Ground(p.Position.X + MathF.Sin(rad) * 1.5f, p.Position.Z + MathF.Cos(rad) * 1.5f);
            }
        for (float x = -500f; x <= 500f; x += 37f)
            for (float z = -500f; z <= 500f; z += 41f)
                yield return Ground(x, z);
    }

    private Vector3 Ground(float x, float z) => new(x, _f.GroundAt(x, z), z);

    [Fact]
    public void The_AIs_casts_hit_the_same_with_and_without_the_cast_boxes()
    {
        var physics = _f.Physics;
        var up = Vector3.UnitY;
        int water = 0, props = 0, casts = 0;
        long walks0 = physics.TreeRayWalks;
        try
        {
            foreach (var p in Places())
                foreach (float w in new[] { 1.2f, 3f })
                {
                    var top = p + up * w;
                    // The water search's ray straight down.
                    var down = Both(physics, ph => (ph.Raycast(top, new Vector3(0f, -200f, 0f), out var h), h));
                    if (down.Hit && down.H.Collider.SceneObject.Layer == WorldSettings.WaterLayer)
                    {
                        water++;
                        Both(physics, ph => (ph.Linecast(down.H.Point, down.H.Point - up, out var h, PhysicsWorld.AllLayers, includeTriggers: false), h));
                    }
                    for (int a = 0; a < 360; a += 45)
                    {
                        float rad = a * MathF.PI / 180f;
                        var q = p + new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)) * (10f + a / 9f);
                        // The path's line of sight at withers height, then its ground check at the far end.
                        var sight = Both(physics, ph => (ph.Linecast(top, q + up * w, out var h), h));
                        if (sight.Hit && sight.H.Collider.SceneObject.Layer == WorldSettings.GroundLayer && sight.H.Collider is not TerrainCollider) props++;
                        Both(physics, ph => (ph.Linecast(q + up * w, q - up * (2f * w), out var h), h));
                        casts += 2;
                    }
                    casts++;
                }
        }
        finally
        {
            physics.CastShortcuts = true;
        }
        Assert.True(water > 100 && props > 10 && casts > 10000, $"{water} rays met water, {props} sight lines a prop, of {casts}");
        Assert.True(physics.TreeRayWalks > walks0);
    }

    /// <summary>One cast with the shortcuts and without; both answers must be the same bits.</summary>
    private static (bool Hit, RaycastHit H) Both(PhysicsWorld physics, Func<PhysicsWorld, (bool, RaycastHit)> cast)
    {
        physics.CastShortcuts = true;
        var (a, ha) = cast(physics);
        physics.CastShortcuts = false;
        var (b, hb) = cast(physics);
        physics.CastShortcuts = true;
        Assert.Equal(b, a);
        if (a)
        {
            Assert.Same(hb.Collider, ha.Collider);
            Assert.True(ha.Point == hb.Point && ha.Normal == hb.Normal && ha.Distance == hb.Distance,
                $"{ha.Collider?.Name}: {ha.Point} {ha.Normal} {ha.Distance} / {hb.Point} {hb.Normal} {hb.Distance}");
        }
        return (a, ha);
    }
}
