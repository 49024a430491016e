using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// Low bushes that break up the open grass: knee-high to the animals, so they have no colliders and are no
/// obstacles. They gather around trees and thin out on open ground; each 128 m tile's bushes are one mesh,
/// so the whole cover costs a few dozen draws.
/// </summary>
internal static class GroundCover
{
    private const float Tile = 128f;

    /// <summary>Past the widest lump of the largest bush, so a camera inside one sees out of it.</summary>
    public const float NearFadeMetres = 6f;

    /// <summary>One tile's bushes as one mesh.</summary>
    public sealed record BushTile(int X, int Z, Mesh Mesh);

    /// <summary>The bushes' places and meshes, tile by tile in a fixed order; plain data, made off the main thread too.</summary>
    public static IReadOnlyList<BushTile> Plan(RandomSource random, TerrainShape shape, HerdLayout herds, List<ObstaclePlacement> obstacles, int count)
    {
        var kinds = new[] { Bush(random, 0), Bush(random, 1), Bush(random, 2) };
        var density = new GradientNoise(random);
        var tiles = new Dictionary<(int, int), FlatMeshBuilder>();
        int placed = 0;
        for (int attempt = 0; attempt < count * 12 && placed < count; attempt++)
        {
            var p = new Vector2(random.Range(-490f, 490f), random.Range(-490f, 490f));
            float roll = random.Range(0f, 1f);
            int kind = random.Range(0, kinds.Length);
            float yaw = random.Range(0f, MathF.Tau);
            float scale = random.Range(1.1f, 2.1f);
            float h = shape.Height(p.X, p.Y);
            if (h < 57.2f || HerdPlanner.Flatness(shape, p) < 0.8f) continue;
            float chance = 0.15f + 0.6f * MathF.Max(0f, density.Fractal(p.X / 90f, p.Y / 90f, 2)) + NearTrees(p, obstacles);
            if (roll > chance || Crowded(p, herds, obstacles)) continue;
            var key = ((int)MathF.Floor(p.X / Tile), (int)MathF.Floor(p.Y / Tile));
            if (!tiles.TryGetValue(key, out var b)) tiles[key] = b = new FlatMeshBuilder();
            var at = new Vector3(p.X, h - 0.25f, p.Y);
            kinds[kind](b, at, yaw, scale);
            placed++;
        }
        return tiles.OrderBy(t => t.Key.Item2).ThenBy(t => t.Key.Item1)
            .Select(t => new BushTile(t.Key.Item1, t.Key.Item2, t.Value.ToMesh($"Bushes {t.Key.Item1},{t.Key.Item2}"))).ToList();
    }

    public static List<SceneObject> Create(Runtime runtime, IReadOnlyList<BushTile> tiles)
    {
        var parent = runtime.CreateObject("GroundCover");
        // Bushes have no colliders, so the follow camera can end up inside one: they dissolve near the eye.
        var material = new Material("GroundCover") { FlatShaded = true, NearFade = NearFadeMetres };
        var made = new List<SceneObject>();
        foreach (var t in tiles)
        {
            var obj = runtime.CreateObject($"Bushes {t.X},{t.Z}", parent.Transform);
            var patch = obj.AddComponent<MeshRenderer>();
            patch.Set(t.Mesh, material);
            patch.CastShadows = false; // low bushes spread over a whole tile: no shadow worth drawing
            patch.IsStatic = true;
            made.Add(obj);
        }
        return made;
    }

    private static float NearTrees(Vector2 p, List<ObstaclePlacement> obstacles)
    {
        foreach (var o in obstacles)
        {
            if (o.Kind == ObstacleKind.Boulder) continue;
            float d = Vector2.Distance(p, new Vector2(o.Position.X, o.Position.Z));
            if (d < 14f) return 0.5f;
        }
        return 0f;
    }

    /// <summary>Keeps bushes off trunks and rocks, and off the ground where dinosaurs and the player start.</summary>
    private static bool Crowded(Vector2 p, HerdLayout herds, List<ObstaclePlacement> obstacles)
    {
        foreach (var o in obstacles)
            if (Vector2.Distance(p, new Vector2(o.Position.X, o.Position.Z)) < o.FootRadius + 2.5f) return true;
        foreach (var m in herds.Members)
            if (Vector2.Distance(p, new Vector2(m.Position.X, m.Position.Z)) < 12f) return true;
        var s = herds.PlayerStart.Position;
        return Vector2.Distance(p, new Vector2(s.X, s.Z)) < 12f;
    }

    /// <summary>A bush model: two or three flattened lumps, drawn into a tile's mesh at a place, turn and size.</summary>
    private static Action<FlatMeshBuilder, Vector3, float, float> Bush(RandomSource r, int variant)
    {
        var lumps = new List<(Vector3 At, Vector3 Radii, Color Tint)>();
        var dark = variant == 2 ? new Color(0.36f, 0.46f, 0.17f) : new Color(0.18f, 0.4f, 0.17f);
        var light = variant == 2 ? new Color(0.5f, 0.56f, 0.2f) : new Color(0.3f, 0.52f, 0.2f);
        int n = 2 + variant % 2;
        for (int i = 0; i < n; i++)
        {
            float a = r.Range(0f, MathF.Tau);
            float off = i == 0 ? 0f : r.Range(0.8f, 1.4f);
            float rad = i == 0 ? r.Range(1.4f, 1.8f) : r.Range(0.9f, 1.3f);
            lumps.Add((new Vector3(MathF.Cos(a) * off, rad * 0.45f, MathF.Sin(a) * off), new Vector3(rad, rad * 0.75f, rad), Color.Lerp(dark, light, r.Range(0f, 1f))));
        }
        return (b, at, yaw, scale) =>
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            foreach (var (c, radii, tint) in lumps)
            {
                var centre = at + Vector3.Transform(c * scale, turn);
                b.Lump(centre, radii * scale, _ => 1f, nrm => FlatMeshBuilder.Shade(tint, 0.8f + 0.25f * MathF.Max(nrm.Y, 0f)), smooth: false, flattenBelow: at.Y);
            }
        };
    }
}
