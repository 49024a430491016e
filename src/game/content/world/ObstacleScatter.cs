/*
 * Throws random points at the map and keeps those that pass every test, until both quotas are full
 * or the attempts run out, so fewer obstacles than wanted may come back. Place checks the ground
 * and a chance shaped by Smooth, then Clear checks lakes, herds and the player's start, and Spaced
 * checks obstacles already placed. Accepted ones enter both the result list and a grid of indexes
 * into it, which Spaced reads for later candidates; Base sets their height.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>Where one obstacle stands; <see cref="FootRadius"/> is the radius of its collider on the ground.</summary>
public readonly record struct ObstaclePlacement(ObstacleKind Kind, int Variant, Vector3 Position, float Yaw, float Scale, float FootRadius);

/// <summary>
/// Scatters trees in loose woods and boulders on rises and slopes, never in the water or on the beach, off the
/// herds' and the player's ground, and always with at least <see cref="WorldSettings.ObstacleGap"/> of clear
/// ground between two colliders.
/// </summary>
internal static class ObstacleScatter
{
    private const float Extent = 470f;

    public static List<ObstaclePlacement> Place(RandomSource random, TerrainShape shape, HerdLayout herds,
        IReadOnlyList<PropModel>[] models, int wantTrees, int wantRocks)
    {
        var woods = new GradientNoise(random);
        var placed = new List<ObstaclePlacement>();
        var grid = new Dictionary<(int, int), List<int>>();
        // Spaced looks only one cell to each side, so two foot radii plus ObstacleGap must not
        // exceed this size, or an obstacle that is too close could be missed.
        const float cell = 40f;
        int trees = 0, rocks = 0;
        for (int attempt = 0; attempt < 12000 && (trees < wantTrees || rocks < wantRocks); attempt++)
        {
            // All draws come before the first skip, so every attempt makes the same ones, and
            // changing a limit below does not alter the values later candidates get.
            var p = new Vector2(random.Range(-Extent, Extent), random.Range(-Extent, Extent));
            bool rock = random.Range(0f, 1f) < 0.3f;
            float roll = random.Range(0f, 1f);
            int variantPick = random.Range(0, 1000);
            float yaw = random.Range(0f, 360f);
            float scale = random.Range(0.8f, 1.3f);
            if (rock ? rocks >= wantRocks : trees >= wantTrees) continue;

            float h = shape.Height(p.X, p.Y);
            float flat = HerdPlanner.Flatness(shape, p);
            float forest = woods.Fractal(p.X / 230f, p.Y / 230f, 2);
            ObstacleKind kind;
            if (rock)
            {
                if (h < 56.2f || flat < 0.6f) continue;
                // Steeper and higher ground raises the chance from 0.2 up to 1. A flatness of 0.85
                // at height 70 is halfway along the first curve and at the start of the second:
                // 0.2 + 0.25 + 0 = 0.45.
                float chance = 0.2f + 0.5f * Smooth(0.95f, 0.75f, flat) + 0.3f * Smooth(70f, 95f, h);
                if (roll > chance) continue;
                kind = ObstacleKind.Boulder;
            }
            else
            {
                if (h < 58.2f || flat < 0.86f) continue;
                // The chance runs from 0.06 where forest is -0.2 or less, leaving a few lone
                // trees, to 0.96 at 0.35 or more.
                if (roll > 0.06f + 0.9f * Smooth(-0.2f, 0.35f, forest)) continue;
                kind = h > 78f || forest > 0.3f ? ObstacleKind.Conifer : ObstacleKind.Broadleaf;
            }
            var options = models[(int)kind];
            // The pick was drawn before the kind was known, so the remainder fits it to this
            // kind's list, which must not be empty.
            int variant = variantPick % options.Count;
            var model = options[variant];
            float foot = model.FootRadius * scale;
            if (!Clear(p, foot, shape, herds)) continue;
            if (!Spaced(p, foot, placed, grid, cell)) continue;

            var at = new Vector3(p.X, Base(shape, p, model, scale), p.Y);
            placed.Add(new ObstaclePlacement(kind, variant, at, yaw, scale, foot));
            // Must match the key in Spaced. Floor keeps cells equal in size across zero: x = -10
            // falls in cell -1, while a plain cast would put it in cell 0 with x = 10.
            var key = ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell));
            if (!grid.TryGetValue(key, out var list)) grid[key] = list = new List<int>();
            list.Add(placed.Count - 1);
            if (rock) rocks++;
            else trees++;
        }
        return placed;
    }

    /// <summary>Keeps the water's edge, the herds and the player's start free.</summary>
    private static bool Clear(Vector2 p, float foot, TerrainShape shape, HerdLayout herds)
    {
        // Inside is negative on land, so a foot of 2 m needs a value of -10 or lower, 10 m beyond
        // the shore.
        foreach (var lake in shape.Lakes)
            if (lake.Inside(p) > -(foot + 8f)) return false;
        foreach (var herd in herds.Herds)
            if (Vector2.Distance(p, new Vector2(herd.Centre.X, herd.Centre.Z)) < 55f + foot) return false;
        foreach (var m in herds.Members)
            if (Vector2.Distance(p, new Vector2(m.Position.X, m.Position.Z)) < 18f + foot) return false;
        var start = herds.PlayerStart.Position;
        return Vector2.Distance(p, new Vector2(start.X, start.Z)) >= 40f + foot;
    }

    private static bool Spaced(Vector2 p, float foot, List<ObstaclePlacement> placed, Dictionary<(int, int), List<int>> grid, float cell)
    {
        int cx = (int)MathF.Floor(p.X / cell), cz = (int)MathF.Floor(p.Y / cell);
        for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                if (!grid.TryGetValue((cx + dx, cz + dz), out var list)) continue;
                foreach (int i in list)
                {
                    var o = placed[i];
                    float d = Vector2.Distance(p, new Vector2(o.Position.X, o.Position.Z));
                    if (d < foot + o.FootRadius + WorldSettings.ObstacleGap) return false;
                }
            }
        return true;
    }

    /// <summary>Sets props into the ground at the lowest point under them, so none floats on a slope.</summary>
    private static float Base(TerrainShape shape, Vector2 p, PropModel model, float scale)
    {
        // The ring of samples lies at 0.7 of a boulder's foot radius, but at 1.5 trunk radii for a
        // tree, whose foot is only the trunk.
        float reach = model.Kind == ObstacleKind.Boulder ? model.FootRadius * scale * 0.7f : model.TrunkRadius * scale * 1.5f;
        float low = shape.Height(p.X, p.Y);
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.Tau / 8f;
            low = MathF.Min(low, shape.Height(p.X + MathF.Cos(a) * reach, p.Y + MathF.Sin(a) * reach));
        }
        // Sinks the prop below that lowest sample: a boulder by 15 % of its scaled half height, a
        // tree by a fixed 0.1 m.
        return low - (model.Kind == ObstacleKind.Boulder ? 0.15f * model.HalfHeight * scale : 0.1f);
    }

    /// <summary>
    /// Eases from 0 at e0 to 1 at e1 and stays flat beyond. The edges may run downwards, as for
    /// flatness: 0.95 to 0.75 at 0.9 gives t = 0.25 and a result of about 0.16. They must differ,
    /// since their difference is the divisor.
    /// </summary>
    private static float Smooth(float e0, float e1, float v)
    {
        float t = Math.Clamp((v - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
