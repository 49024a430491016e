/*
 * Checks the finished play world against the measures the game relies on: terrain heights, lakes,
 * obstacles, herds, camera, sun and fog. The fixture builds the world once and xunit hands that
 * one instance to all tests of a class, so a test must leave it as it found it. Ground heights
 * come from GroundAt and are held against the water altitude, while the questions about water
 * surfaces and clear paths go through the physics casts. The last test builds a second world and
 * compares the two.
 */
using System.Numerics;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

/// <summary>The play world built once in a headless runtime, stepped once so every collider is in the physics world.</summary>
public sealed class PlayWorldFixture : IDisposable
{
    public PlayWorldFixture()
    {
        Runtime = ContentRuntime.Create();
        World = PlayWorld.Build(Runtime);
        Runtime.Step(0.02f);
    }

    public Runtime Runtime { get; }
    public PlayWorld World { get; }
    public PhysicsWorld Physics => Runtime.GetSystem<PhysicsWorld>();

    /// <summary>
    /// SampleHeight counts from the terrain's own base, so its Y is added: a base at 30 and a
    /// sample of 45 give 75.
    /// </summary>
    public float GroundAt(float x, float z) => World.Terrain.Position.Y + World.Terrain.SampleHeight(new Vector3(x, 0f, z));

    /// <summary>
    /// xunit calls this once the tests of the class are done.
    /// </summary>
    public void Dispose() => Runtime.Dispose();
}

public sealed class PlayWorldTests : IClassFixture<PlayWorldFixture>
{
    private const float Water = WorldSettings.WaterAltitude;
    private readonly PlayWorldFixture _f;

    public PlayWorldTests(PlayWorldFixture f) => _f = f;

    [Fact]
    public void TerrainIsAKilometreSquareOfHillsBetween40And120()
    {
        var t = _f.World.Terrain;
        Assert.True(t.Size.X >= 1000f && t.Size.Z >= 1000f);
        Assert.Equal(0, t.SceneObject.Layer);
        Assert.NotNull(t.GetComponent<TerrainCollider>());
        Assert.Equal(Water, t.GetComponent<TerrainAppearance>()!.ShoreHeight);
        // Starting at the opposite extremes lets the first sample set both.
        float min = float.MaxValue, max = float.MinValue;
        for (int z = 0; z < t.Resolution; z++)
            for (int x = 0; x < t.Resolution; x++)
            {
                float h = t.Position.Y + t.GetHeight(x, z);
                min = MathF.Min(min, h);
                max = MathF.Max(max, h);
            }
        // The ranges are bounded on both sides: the lowest ground must lie at least 3 m under the
        // water line, the highest at least 30 m above it.
        Assert.InRange(min, 40f, Water - 3f);
        Assert.InRange(max, Water + 30f, 120f);
    }

    [Fact]
    public void EveryPlaceBelowTheWaterLineIsUnderAWaterSurface()
    {
        var t = _f.World.Terrain;
        int wet = 0;
        for (int z = 0; z < t.Resolution; z += 2)
            for (int x = 0; x < t.Resolution; x += 2)
            {
                // Ground less than 5 cm under the line is passed over, so samples right at the
                // shoreline do not decide the test.
                if (t.Position.Y + t.GetHeight(x, z) >= Water - 0.05f) continue;
                wet++;
                // Grid indices become metres through the cell size, whose Y is the spacing along
                // z. The ray starts 150 m above the terrain's base and reaches 50 m below it, and
                // the mask lets nothing but the water layer stop it.
                var top = t.Position + new Vector3(x * t.CellSize.X, 150f, z * t.CellSize.Y);
                Assert.True(_f.Physics.Raycast(top, -Vector3.UnitY, out var hit, 200f, 1 << WorldSettings.WaterLayer), $"dry pit below the water line at {top}");
                Assert.Equal(Water, hit.Point.Y, 0.01f);
            }
        // Without this a terrain with no wet ground would pass, since the loop would check
        // nothing.
        Assert.True(wet > 500, $"only {wet} wet samples");
    }

    [Fact]
    public void EveryDinosaurAndThePlayerFindShallowWaterWithin200Metres()
    {
        // The water search: rings every hip height out to 200 m, 24 directions; the way there must be clear at
        // hip height, a ray from above must stop on the water layer, and the bottom must lie within 1 m under it.
        const float w = 4f;
        var up = Vector3.UnitY * w;
        var starts = _f.World.Layout.Members.Select(m => ($"{m.Species} of herd {m.Herd}", m.Position))
            .Append(("the player", _f.World.Layout.PlayerStart.Position));
        foreach (var (who, pos) in starts)
        {
            bool found = false;
            // Rings from 4 m to 196 m in steps of 4 m make 49 rings of 24 directions, 1176 places
            // at most. Both loop conditions test found, so the first good place ends the search.
            for (float r = w; r < 200f && !found; r += w)
                for (int a = 0; a < 24 && !found; a++)
                {
                    // Sine goes to x and cosine to z, so yaw 0 points along +Z.
                    float yaw = a * 15f * Angles.Deg2Rad;
                    var p = pos + new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * r;
                    // This ray comes first because the layer test and the depth test below read
                    // its hit, which means something only if the ray struck.
                    if (!_f.Physics.Raycast(p + up, -Vector3.UnitY, out var hit, 500f)) continue;
                    if (_f.Physics.Linecast(pos + up, p + up)) continue;
                    if (hit.SceneObject.Layer != WorldSettings.WaterLayer) continue;
                    // A hit within one metre below the surface is the bottom: water 0.6 m deep
                    // passes, 1.4 m does not.
                    found = _f.Physics.LinecastSolid(hit.Point, hit.Point - Vector3.UnitY);
                }
            Assert.True(found, $"{who} at {pos} finds no shallow water");
        }
    }

    [Fact]
    public void LakeShoresShelveGentlyThenDeepenForSwimming()
    {
        foreach (var lake in _f.World.Lakes)
        {
            float deepest = 0f;
            for (int a = 0; a < 36; a++)
            {
                // The lake's centre and this direction are two-dimensional, and their Y stands for
                // the world's z.
                var dir = new Vector2(MathF.Cos(a * 10f * Angles.Deg2Rad), MathF.Sin(a * 10f * Angles.Deg2Rad));
                // Walk in from well outside the lake to the water line.
                float shore = float.NaN;
                // Coming inward, the first point under the water line is the shore, found to
                // within 25 cm. The start value NaN marks a direction without water.
                for (float s = lake.MaxShoreRadius + 20f; s > 0f; s -= 0.25f)
                {
                    var p = lake.Centre + dir * s;
                    if (_f.GroundAt(p.X, p.Y) < Water) { shore = s; break; }
                }
                Assert.False(float.IsNaN(shore), $"lake {lake.Index} has no water toward {a * 10}°");
                // Thirteen probes from the shore to 6 m in, each at most 1 m deep, so a wading
                // strip runs all round the lake.
                for (float d = 0f; d <= 6f; d += 0.5f)
                {
                    var p = lake.Centre + dir * (shore - d);
                    float depth = Water - _f.GroundAt(p.X, p.Y);
                    Assert.True(depth <= 1f, $"lake {lake.Index} is {depth} m deep {d} m in from its shore toward {a * 10}°");
                }
                // The deepest point is gathered over all 36 directions, so one deep spot is enough
                // for the whole lake.
                for (float s = shore; s > 0f; s -= 2f)
                {
                    var p = lake.Centre + dir * s;
                    deepest = MathF.Max(deepest, Water - _f.GroundAt(p.X, p.Y));
                }
            }
            Assert.True(deepest > 3.5f, $"lake {lake.Index} is only {deepest} m deep");
        }
    }

    [Fact]
    public void EachLakeHasAWaterSurfaceAndATriggerVolumeOnTheWaterLayer()
    {
        Assert.Equal(_f.World.Lakes.Count, _f.World.Waters.Count);
        Assert.True(_f.World.Lakes.Count >= 3);
        foreach (var water in _f.World.Waters)
        {
            Assert.Equal(WorldSettings.WaterLayer, water.Layer);
            var volume = water.GetComponent<BoxCollider>()!;
            Assert.True(volume.IsTrigger);
            Assert.Null(volume.AttachedRigidBody);
            // The top of the trigger and the drawn surface below must both lie within 1 cm of the
            // water line, so the water that is felt is the water that is seen.
            Assert.Equal(Water, volume.Bounds.Max.Y, 0.01f);
            var surface = water.GetComponent<MeshRenderer>()!;
            Assert.Equal(ShadingModel.Water, surface.Material!.Shading);
            Assert.Equal(Water, surface.WorldBounds.Max.Y, 0.01f);
            // Above 0.99 a unit normal leans by no more than about 8 degrees.
            Assert.All(surface.Mesh!.Normals, n => Assert.True(n.Y > 0.99f));
        }
    }

    [Fact]
    public void ObstaclesAreStaticOnLayer0AndAtLeast20MetresApart()
    {
        var obstacles = _f.World.Obstacles;
        Assert.True(obstacles.Count(o => o.Name.StartsWith("Tree")) >= 120, "too few trees");
        Assert.True(obstacles.Count(o => o.Name.StartsWith("Rock")) >= 40, "too few rocks");
        var discs = new List<(Vector2 C, float R, string Name)>();
        foreach (var o in obstacles)
        {
            Assert.Equal(0, o.Layer);
            var c = o.GetComponent<Collider>();
            Assert.NotNull(c);
            Assert.False(c!.IsTrigger);
            Assert.Null(c.AttachedRigidBody);
            var b = c.Bounds;
            discs.Add(Footprint(c));
            // Nothing stands in the water or floats: its lowest point is under the ground beneath it.
            Assert.True(_f.GroundAt(b.Center.X, b.Center.Z) > Water + 0.5f, $"{o.Name} stands in the water");
            var r = o.GetComponent<MeshRenderer>()!;
            Assert.True(r.WorldBounds.Min.Y < _f.GroundAt(o.Transform.Position.X, o.Transform.Position.Z), $"{o.Name} floats");
        }
        for (int i = 0; i < discs.Count; i++)
            for (int j = i + 1; j < discs.Count; j++)
            {
                // The gap runs from edge to edge: centres 26 m apart with radii 2 and 3 leave 21
                // m.
                float gap = Vector2.Distance(discs[i].C, discs[j].C) - discs[i].R - discs[j].R;
                Assert.True(gap >= WorldSettings.ObstacleGap, $"{discs[i].Name} and {discs[j].Name} are only {gap} m apart");
            }
        // Each herd member also starts more than 10 m clear of the edge of every obstacle.
        foreach (var m in _f.World.Layout.Members)
            Assert.All(discs, d => Assert.True(Vector2.Distance(d.C, new Vector2(m.Position.X, m.Position.Z)) > d.R + 10f, $"{d.Name} is on a {m.Species}"));
    }

    /// <summary>The collider's shape on the ground: centre and radius in x, z.</summary>
    private static (Vector2 C, float R, string Name) Footprint(Collider c)
    {
        var t = c.Transform;
        switch (c)
        {
            case CapsuleCollider cap:
                {
                    // Only an upright capsule has a round footprint with its own radius. Scaling
                    // by X alone relies on X and Z having the same scale.
                    Assert.Equal(CapsuleDirection.Y, cap.Direction);
                    var centre = t.TransformPoint(cap.Center);
                    return (new Vector2(centre.X, centre.Z), cap.Radius * t.LossyScale.X, c.Name);
                }
            case MeshCollider mesh:
                {
                    var at = new Vector2(t.Position.X, t.Position.Z);
                    // The farthest vertex from the object's position, measured flat after its
                    // transform, gives a disc that holds the whole mesh: a vertex 3 m along x and
                    // 4 m along z gives 5 m.
                    float r = mesh.Mesh!.Vertices.Max(v =>
                    {
                        var w = t.TransformPoint(v);
                        return Vector2.Distance(new Vector2(w.X, w.Z), at);
                    });
                    return (at, r, c.Name);
                }
            default:
                // A collider of another kind fails the test here, so it cannot slip past the gap
                // check unmeasured.
                throw new Xunit.Sdk.XunitException($"{c.Name} has an unexpected {c.GetType().Name}");
        }
    }

    [Fact]
    public void HerdsOfTheThreeSpeciesAtSeveralSizesOnDryGround()
    {
        var layout = _f.World.Layout;
        Assert.InRange(layout.Members.Count, 15, 30);
        Assert.True(layout.Herds.Count >= 3);
        // Sorting makes the comparison independent of the order of the members; a missing or a
        // fourth species fails.
        Assert.Equal(new[] { "Bary", "Carn", "Rex" }, layout.Members.Select(m => m.Species).Distinct().Order());
        Assert.All(layout.Members, m =>
        {
            Assert.InRange(m.SizeMultiplier, 0.5f, 1.5f);
            Assert.InRange(m.Skin, 0, CreatureTextures.SkinCount - 1);
            Assert.InRange(m.Eyes, 0, CreatureTextures.EyeCount - 1);
            // A member's Herd is an index into the list of herds, and the species of the two must
            // agree.
            var herd = layout.Herds[m.Herd];
            Assert.Equal(herd.Species, m.Species);
            Assert.True(Vector3.Distance(m.Position, herd.Centre) < 45f, "a member strayed from its herd");
            Assert.Equal(_f.GroundAt(m.Position.X, m.Position.Z), m.Position.Y, 0.01f);
            Assert.True(m.Position.Y > Water + 0.5f, $"{m.Species} starts in the water");
        });
        var sizes = layout.Members.Select(m => m.SizeMultiplier).ToList();
        Assert.True(sizes.Max() - sizes.Min() > 0.6f, "sizes hardly differ");
        for (int i = 0; i < layout.Members.Count; i++)
            for (int j = i + 1; j < layout.Members.Count; j++)
                Assert.True(Vector3.Distance(layout.Members[i].Position, layout.Members[j].Position) > 10f, "two dinosaurs start on top of each other");
        Assert.True(layout.PlayerStart.Position.Y > Water + 0.5f);
        // Members stay within 45 m of their herd's centre, so 80 m from the centre leaves the
        // player more than 35 m from the nearest dinosaur.
        Assert.All(layout.Herds, h => Assert.True(Vector3.Distance(h.Centre, layout.PlayerStart.Position) > 80f, "the player starts inside a herd"));
    }

    [Fact]
    public void CameraSunAndFogAreSet()
    {
        var cam = Camera.MainOf(_f.Runtime);
        Assert.Same(_f.World.MainCamera, cam);
        Assert.Equal(60f, cam!.FieldOfView);
        Assert.InRange(cam.FarClip, 900f, 1200f);
        var sun = _f.Runtime.RenderRegistry.MainLight;
        Assert.Same(_f.World.Sun, sun);
        Assert.Equal(LightType.Directional, sun!.Type);
        Assert.True(sun.Direction.Y < -0.3f, "the sun does not shine down");
        Assert.True(sun.Color.R > sun.Color.B, "the sun is not warm");
        var rs = _f.Runtime.RenderSettings;
        Assert.True(rs.Fog);
        // Squared exponential fog. A density of 0.003 gives about 0.09 at 100 m and 0.99 at 700 m;
        // the two limits below together hold the density between about 0.0022 and 0.0032.
        float Fogged(float d) => 1f - MathF.Exp(-(d * rs.FogDensity) * (d * rs.FogDensity));
        Assert.True(Fogged(100f) < 0.1f, "fog hides what is near");
        Assert.True(Fogged(700f) > 0.9f, "fog does not hide the far edge");
    }

    [Fact]
    public void TheWorldIsTheSameOnEveryBuild()
    {
        // A seed is passed here and none in the fixture, so equal worlds show that the build does
        // not depend on the runtime's seed.
        using var other = ContentRuntime.Create(seed: 999);
        var again = PlayWorld.Build(other);
        // Cast flattens the height array into one sequence, which is compared value by value with
        // no tolerance.
        Assert.Equal(_f.World.Terrain.GetHeights().Cast<float>(), again.Terrain.GetHeights().Cast<float>());
        Assert.Equal(_f.World.Layout.Members, again.Layout.Members);
        Assert.Equal(_f.World.Placements, again.Placements);
        Assert.Equal(_f.World.Layout.PlayerStart, again.Layout.PlayerStart);
    }
}
