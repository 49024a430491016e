/*
 * Builds the tree and boulder meshes in code, at scale 1 with ground level at the origin. Conifer,
 * Broadleaf and Boulder each fill a FlatMeshBuilder, turn it into a mesh and return it in a
 * PropModel with the sizes that placement and colliders use. The world plan passes one seeded
 * RandomSource through them in turn, so adding, dropping or reordering a draw changes the shapes
 * after it and whatever is drawn later from that source.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// The values index the world plan's three-slot model array, so a new kind needs a larger array and
/// its own list of variants.
/// </summary>
public enum ObstacleKind { Conifer, Broadleaf, Boulder }

/// <summary>A prop's mesh at scale 1 and the sizes its placement and collider need.</summary>
internal sealed record PropModel(ObstacleKind Kind, Mesh Mesh, float FootRadius, float TrunkRadius, float TrunkHeight, float HalfHeight);

/// <summary>Low-poly trees and boulders made in code, with faceted vertex colours.</summary>
internal static class PropMeshes
{
    private static readonly Color Bark = new(0.42f, 0.3f, 0.2f);

    /// <summary>A trunk with four or five stacked cones, 15–19 m tall.</summary>
    public static PropModel Conifer(RandomSource r, int variant)
    {
        var b = new FlatMeshBuilder();
        float trunkTop = r.Range(4.5f, 6f);
        // The trunk starts 1 m below the origin, so its foot stays buried where the ground slopes.
        b.Frustum(new Vector3(0, -1f, 0), 0.6f, new Vector3(0, trunkTop, 0), 0.35f, 6, k => FlatMeshBuilder.Shade(Bark, 0.9f + 0.05f * (k % 3)));
        var dark = new Color(0.13f, 0.33f, 0.2f);
        var light = new Color(0.22f, 0.45f, 0.24f);
        // Even variants get four tiers, odd ones five.
        int tiers = 4 + variant % 2;
        float y = trunkTop - 1.5f;
        float radius = r.Range(4.2f, 5f);
        for (int i = 0; i < tiers; i++)
        {
            float height = 5.5f - i * 0.55f;
            var tint = Color.Lerp(dark, light, r.Range(0f, 1f));
            float twist = r.Range(0f, 0.5f);
            b.Frustum(new Vector3(0, y, 0), radius, new Vector3(0, y + height, 0), 0f, 8, k => FlatMeshBuilder.Shade(tint, 0.88f + 0.12f * ((k * 5 + i) % 3) / 2f), twist);
            // Rising by only 58% of the cone's height starts the next cone inside this one: the
            // first is 5.5 m tall, so the second begins 3.19 m up and the two overlap by 2.31 m.
            y += height * 0.58f;
            radius *= 0.78f;
        }
        // After the loop y lies below the last tip by 42% of that cone's height, about 1.4 to 1.6
        // m; adding 2 covers it before halving.
        return new PropModel(ObstacleKind.Conifer, b.ToMesh("Conifer" + variant), 0.8f, 0.7f, 11f, (y + 2f) / 2f);
    }

    /// <summary>A stout trunk under a crown of four lumps, 13–16 m tall.</summary>
    public static PropModel Broadleaf(RandomSource r, int variant)
    {
        var b = new FlatMeshBuilder();
        float trunkTop = r.Range(7f, 8.5f);
        b.Frustum(new Vector3(0, -1f, 0), 0.75f, new Vector3(0.2f, trunkTop, 0.1f), 0.4f, 6, k => FlatMeshBuilder.Shade(Bark, 0.85f + 0.06f * (k % 3)));
        var palette = variant == 3
            ? (new Color(0.72f, 0.52f, 0.16f), new Color(0.86f, 0.66f, 0.24f))
            : (new Color(0.26f, 0.5f, 0.18f), new Color(0.42f, 0.62f, 0.22f));
        float top = trunkTop;
        for (int i = 0; i < 4; i++)
        {
            // Lump 0 sits over the trunk with no offset, yet its angle is still drawn; skipping
            // that draw would shift the random sequence.
            float a = i * MathF.Tau / 4f + r.Range(-0.4f, 0.4f);
            float off = i == 0 ? 0f : r.Range(2f, 3.2f);
            var c = new Vector3(MathF.Cos(a) * off, trunkTop + (i == 0 ? 3.2f : r.Range(0.8f, 2.2f)), MathF.Sin(a) * off);
            float rad = i == 0 ? r.Range(4f, 4.6f) : r.Range(2.8f, 3.6f);
            var tint = Color.Lerp(palette.Item1, palette.Item2, r.Range(0f, 1f));
            var bumps = Bumps(r, 0.12f);
            b.Lump(c, new Vector3(rad, rad * 0.85f, rad), bumps, n => FlatMeshBuilder.Shade(tint, 0.82f + 0.25f * MathF.Max(n.Y, 0f)), smooth: false);
            // Tracks the highest lump before bumps: a trunk of 7 m and a middle lump of radius 4
            // give 7 + 3.2 + 3.4 = 13.6 m.
            top = MathF.Max(top, c.Y + rad * 0.85f);
        }
        return new PropModel(ObstacleKind.Broadleaf, b.ToMesh("Broadleaf" + variant), 0.9f, 0.8f, 11f, top / 2f);
    }

    /// <summary>A rounded, lumpy boulder 6–10 m across, mossy on top, its base below ground level.</summary>
    public static PropModel Boulder(RandomSource r, int variant)
    {
        var b = new FlatMeshBuilder();
        var radii = new Vector3(r.Range(3.2f, 5f), r.Range(1.8f, 3f), r.Range(3f, 4.4f));
        // Variant 3 is the tall one, and being odd it also gets the second stone below.
        if (variant % 4 == 3) radii.Y *= 1.7f;
        var stone = variant % 2 == 0 ? new Color(0.56f, 0.53f, 0.49f) : new Color(0.5f, 0.5f, 0.53f);
        var moss = new Color(0.4f, 0.52f, 0.26f);
        Color Face(Vector3 n)
        {
            var c = FlatMeshBuilder.Shade(stone, 0.8f + 0.22f * Hash(n));
            return n.Y > 0.6f ? Color.Lerp(c, moss, 0.35f) : c;
        }
        b.Lump(new Vector3(0f, radii.Y * 0.45f, 0f), radii, Bumps(r, 0.32f), Face, smooth: true, flattenBelow: -0.3f);
        if (variant % 2 == 1)
        {
            // A smaller stone leaning on the big one.
            float a = r.Range(0f, MathF.Tau);
            var side = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (radii.X * 0.85f);
            var small = radii * r.Range(0.45f, 0.6f);
            b.Lump(side + new Vector3(0f, small.Y * 0.4f, 0f), small, Bumps(r, 0.3f), Face, smooth: false, flattenBelow: -0.3f);
        }
        var mesh = b.ToMesh("Boulder" + variant);
        // The footprint is the furthest point around the middle, lumps included: gaps are measured from it.
        float foot = mesh.Vertices.Max(v => MathF.Sqrt(v.X * v.X + v.Z * v.Z));
        return new PropModel(ObstacleKind.Boulder, mesh, foot, 0f, 0f, radii.Y);
    }

    /// <summary>A bumpy radius factor per direction, from a handful of random lobes.</summary>
    private static Func<Vector3, float> Bumps(RandomSource r, float amount)
    {
        // The lobes are drawn once here, so calling the returned function uses no random numbers
        // and gives the same factor for the same direction.
        var lobes = new (Vector3 Dir, float Amp)[5];
        for (int i = 0; i < lobes.Length; i++)
        {
            var d = new Vector3(r.Range(-1f, 1f), r.Range(-1f, 1f), r.Range(-1f, 1f));
            // Normalizing a near-zero vector would give NaN or an unstable direction.
            if (d.LengthSquared() < 1e-4f) d = Vector3.UnitX;
            lobes[i] = (Vector3.Normalize(d), r.Range(-amount, amount));
        }
        return dir =>
        {
            float f = 1f;
            // A lobe acts only on its own half of the sphere: amplitude 0.1 adds 0.1 straight
            // along it, 0.05 at 60 degrees and nothing from 90 degrees on.
            foreach (var (d, a) in lobes) f += a * MathF.Max(0f, Vector3.Dot(dir, d));
            return f;
        };
    }

    private static float Hash(Vector3 n)
    {
        // Keeps the fraction of a large sine as a repeatable value from 0 to 1, without touching
        // the random source; Floor keeps negatives in range, so -2.3 gives 0.7.
        float h = MathF.Sin(n.X * 12.9898f + n.Y * 78.233f + n.Z * 37.719f) * 43758.547f;
        return h - MathF.Floor(h);
    }
}
