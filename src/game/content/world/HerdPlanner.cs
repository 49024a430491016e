/*
 * Turns the herd table into a layout by drawing random candidate spots and keeping the best. Plan
 * takes the herds in table order: FindHerdGround rates centres with Score against the herds
 * already placed, then FindMemberSpot measures each body against all earlier ones. PlayerStart
 * runs last because it needs a herd's angle around the start lake. The searches have a fixed
 * number of tries and still return a spot when none meets the limits.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>Puts each herd on gentle ground a short walk from its lake, spreads its members, and picks the player's start.</summary>
internal static class HerdPlanner
{
    private static readonly (string Species, int Count, int Lake)[] Herds =
    {
        ("Carn", 5, 0),
        ("Bary", 5, 2),
        ("Rex", 3, 1),
        ("Carn", 4, 3),
        ("Bary", 4, 3),
        ("Bary", 3, 4),
        ("Rex", 2, 2),
    };

    /// <summary>Lake whose far side the player starts on.</summary>
    private const int StartLake = 4;

    public static HerdLayout Plan(RandomSource random, TerrainShape shape)
    {
        var herds = new List<Herd>();
        var members = new List<HerdMember>();
        // Runs parallel to herds: angles[i] is the direction of herd i from its lake's centre, and
        // PlayerStart looks it up by that index.
        var angles = new List<float>();
        foreach (var (species, count, lakeIndex) in Herds)
        {
            var lake = shape.Lakes[lakeIndex];
            var (centre, angle) = FindHerdGround(random, shape, lake, herds.ConvertAll(h => h.Centre));
            int index = herds.Count;
            herds.Add(new Herd(index, species, centre, lakeIndex));
            angles.Add(angle);
            int skin = index % CreatureTextures.SkinCount;
            for (int m = 0; m < count; m++)
            {
                float size = m == 0 ? random.Range(1.2f, 1.5f) : random.Range(0.55f, 1.1f);
                int ownSkin = random.Range(0, 4) == 0 ? (skin + 1 + random.Range(0, 2)) % CreatureTextures.SkinCount : skin;
                int eyes = random.Range(0, CreatureTextures.EyeCount);
                float yaw = random.Range(0f, 360f);
                // Yaw and size are drawn first because the footprint depends on them. The first
                // member, larger than the rest, searches from a 6 m radius instead of 32 m, which
                // keeps it near the centre.
                var at = FindMemberSpot(random, shape, centre, members, m == 0 ? 6f : 32f, species, yaw, size);
                members.Add(new HerdMember(species, at, yaw, size, ownSkin, eyes, index));
            }
        }
        return new HerdLayout(herds, members, PlayerStart(shape, herds, angles));
    }

    private static (Vector3 Centre, float Angle) FindHerdGround(RandomSource random, TerrainShape shape, Lake lake, List<Vector3> others)
    {
        float start = random.Range(0f, MathF.Tau);
        (Vector3, float) best = default;
        float bestScore = float.MinValue;
        for (int i = 0; i < 36; i++)
        {
            // Steps of 10 degrees go once round the lake, starting from a random direction.
            float a = start + i * MathF.Tau / 36f;
            float d = lake.ShoreRadius(a) + random.Range(45f, 75f);
            var p = lake.Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
            float score = Score(shape, p, others);
            if (score > bestScore)
            {
                bestScore = score;
                best = (On(shape, p), a);
            }
            if (score >= 0f) break;
        }
        return best;
    }

    /// <summary>0 or more for good herd ground; the more negative, the worse.</summary>
    private static float Score(TerrainShape shape, Vector2 p, List<Vector3> others)
    {
        // Only penalties follow, so the score cannot pass 0, and 0 means that every limit is met.
        // The weights bring different units to one scale: 1 m below 57.5 costs 10, as do 10 m
        // beyond the 400 m edge or a flatness of 0.88.
        float score = 0f;
        float edge = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y));
        if (edge > 400f) score -= edge - 400f;
        float h = shape.Height(p.X, p.Y);
        if (h < 57.5f) score -= (57.5f - h) * 10f;
        if (h > 85f) score -= h - 85f;
        float flat = Flatness(shape, p);
        if (flat < 0.93f) score -= (0.93f - flat) * 200f;
        foreach (var o in others)
        {
            float d = Vector2.Distance(p, new Vector2(o.X, o.Z));
            if (d < 120f) score -= 120f - d;
        }
        foreach (var lake in shape.Lakes)
        {
            float inside = lake.Inside(p);
            if (inside > -25f) score -= inside + 25f;
        }
        return score;
    }

    /// <summary>Open ground wanted between two members' bodies, snout to tail included.</summary>
    public const float MemberGap = 3f;

    private static Vector3 FindMemberSpot(RandomSource random, TerrainShape shape, Vector3 centre, List<HerdMember> placed, float spread,
        string species, float yaw, float size)
    {
        var c = new Vector2(centre.X, centre.Z);
        Vector2 best = c;
        float bestClear = float.MinValue;
        for (int attempt = 0; attempt < 80; attempt++)
        {
            // The square root below spreads spots evenly over the disc, where a plain random
            // radius would crowd the centre. The disc grows from spread to almost three times that
            // by the last attempt.
            float a = random.Range(0f, MathF.Tau);
            // Crowded ground widens the search, so big bodies still find room.
            float r = spread * (1f + attempt / 40f) * MathF.Sqrt(random.Range(0f, 1f));
            var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            var body = BodyFootprint.Of(species, new Vector3(p.X, 0f, p.Y), yaw, size);
            // Becomes the smallest gap to any placed body, other herds' members included; 1000 is
            // the value when nothing is placed yet.
            float clear = 1000f;
            foreach (var m in placed) clear = MathF.Min(clear, body.Gap(BodyFootprint.Of(m)));
            bool dry = shape.Height(p.X, p.Y) > 56.5f && shape.Lakes.All(l => l.Inside(p) < -6f);
            if (!dry || Flatness(shape, p) < 0.88f) clear -= 500f;
            if (clear > bestClear)
            {
                bestClear = clear;
                best = p;
            }
            // Stops at 5 m. If no attempt gets there, the highest-rated spot is used, even with
            // less than MemberGap around it.
            if (clear >= MemberGap + 2f) break;
        }
        return On(shape, best);
    }

    private static SpawnPoint PlayerStart(TerrainShape shape, List<Herd> herds, List<float> angles)
    {
        var lake = shape.Lakes[StartLake];
        int herd = herds.FindIndex(h => h.Lake == StartLake);
        float a = (herd >= 0 ? angles[herd] : 0f) + MathF.PI;
        Vector2 p = lake.Centre;
        for (int i = 0; i < 24; i++)
        {
            // Swings to alternate sides in steps of 0.2 rad: i = 2 gives +0.2, i = 3 gives -0.2,
            // and the last two reach 2.2 either way. If no spot passes, p stays at the last one
            // tried.
            float t = a + (i % 2 == 0 ? 1 : -1) * (i / 2) * 0.2f;
            p = lake.Centre + new Vector2(MathF.Cos(t), MathF.Sin(t)) * (lake.ShoreRadius(t) + 40f);
            if (shape.Height(p.X, p.Y) > 57.5f && Flatness(shape, p) > 0.9f) break;
        }
        var at = On(shape, p);
        var toLake = lake.Centre - p;
        // X goes first and Y holds world z, so yaw 0 faces +Z and 90 faces +X, matching
        // SpawnPoint.Forward.
        return new SpawnPoint(at, MathF.Atan2(toLake.X, toLake.Y) * 180f / MathF.PI);
    }

    /// <summary>The up component of the ground's normal, from the slope over 6 m.</summary>
    internal static float Flatness(TerrainShape shape, Vector2 p)
    {
        // Level ground gives 1. A rise of 0.5 m per metre gives 1 / sqrt(1.25), about 0.894, which
        // passes the members' 0.88 but not the player's 0.9.
        const float d = 6f;
        float dx = (shape.Height(p.X + d, p.Y) - shape.Height(p.X - d, p.Y)) / (2f * d);
        float dz = (shape.Height(p.X, p.Y + d) - shape.Height(p.X, p.Y - d)) / (2f * d);
        return 1f / MathF.Sqrt(1f + dx * dx + dz * dz);
    }

    private static Vector3 On(TerrainShape shape, Vector2 p) => new(p.X, shape.Height(p.X, p.Y), p.Y);
}
