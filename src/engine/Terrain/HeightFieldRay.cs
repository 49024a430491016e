/*
 * Finds the nearest hit of a ray on a height grid without testing every triangle. Cast narrows the
 * ray to the interval tMin..tMax with three Slab calls, then steps from cell to cell, always
 * across the nearer grid line. Triangle runs only in cells whose heights overlap the ray's. Cells
 * come in order along the ray, so the first one with a hit ends the search.
 */
using System.Numerics;

namespace Evosaur.Engine;

/// <summary>
/// Ray against a terrain's triangles: clip to the terrain's box, then walk the grid cells the ray crosses
/// in order and test the two triangles of each cell whose height range the ray passes through. Only the
/// upper side of the surface is hit.
/// </summary>
internal static class HeightFieldRay
{
    private const float Epsilon = 1e-6f;

    /// <summary><paramref name="o"/> is in terrain-local space; <paramref name="d"/> has unit length.</summary>
    public static bool Cast(Terrain terrain, Vector3 o, Vector3 d, float maxDistance, out float distance, out Vector3 normal)
    {
        // A miss leaves these defaults in place.
        distance = 0f;
        normal = Vector3.UnitY;
        var size = terrain.Size;
        float tMin = 0f, tMax = maxDistance;
        if (!Slab(o.X, d.X, 0f, size.X, ref tMin, ref tMax)) return false;
        if (!Slab(o.Z, d.Z, 0f, size.Z, ref tMin, ref tMax)) return false;
        // The margin gives flat terrain, where both heights are equal, a box of some thickness, so
        // rounding does not lose its hits.
        if (!Slab(o.Y, d.Y, terrain.MinHeight - 1e-3f, terrain.MaxHeight + 1e-3f, ref tMin, ref tMax)) return false;

        int n = terrain.Resolution;
        // Index of the last cell on a side: 33 samples make 32 cells, 0 to 31.
        int last = n - 2;
        var cell = terrain.CellSize;
        float scaleY = size.Y;
        var h = terrain.RawHeights;

        var start = o + d * tMin;
        // A ray entering exactly at the far edge would floor to cell 32 of 0 to 31; clamping keeps
        // it in the grid.
        int ix = Math.Clamp((int)MathF.Floor(start.X / cell.X), 0, last);
        int iz = Math.Clamp((int)MathF.Floor(start.Z / cell.Y), 0, last);
        int stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
        int stepZ = d.Z > 0 ? 1 : d.Z < 0 ? -1 : 0;
        // Ray length between two grid lines of one axis: a cell 3 wide with d.X = 0.5 takes 6. The
        // y of the cell size is its length along z.
        float tDeltaX = stepX != 0 ? cell.X / MathF.Abs(d.X) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? cell.Y / MathF.Abs(d.Z) : float.PositiveInfinity;
        // Distance to the first line ahead: the cell's far side when moving up the axis, its near
        // side when moving down. Infinity means never crossed, so a vertical ray stays in one
        // cell.
        float tNextX = stepX > 0 ? ((ix + 1) * cell.X - o.X) / d.X : stepX < 0 ? (ix * cell.X - o.X) / d.X : float.PositiveInfinity;
        float tNextZ = stepZ > 0 ? ((iz + 1) * cell.Y - o.Z) / d.Z : stepZ < 0 ? (iz * cell.Y - o.Z) / d.Z : float.PositiveInfinity;

        float tEnter = tMin;
        while (true)
        {
            float tExit = MathF.Min(MathF.Min(tNextX, tNextZ), tMax);
            int a = iz * n + ix;
            float ha = h[a] * scaleY, hb = h[a + 1] * scaleY, hc = h[a + n] * scaleY, hd = h[a + n + 1] * scaleY;
            float y0 = o.Y + d.Y * tEnter, y1 = o.Y + d.Y * tExit;
            float cellMin = MathF.Min(MathF.Min(ha, hb), MathF.Min(hc, hd));
            float cellMax = MathF.Max(MathF.Max(ha, hb), MathF.Max(hc, hd));
            // Height changes linearly along the ray, so its values at entry and exit bound it
            // within the cell.
            if (MathF.Min(y0, y1) <= cellMax + Epsilon && MathF.Max(y0, y1) >= cellMin - Epsilon)
            {
                float x0 = ix * cell.X, x1 = x0 + cell.X, z0 = iz * cell.Y, z1 = z0 + cell.Y;
                var pa = new Vector3(x0, ha, z0);
                var pb = new Vector3(x1, hb, z0);
                var pc = new Vector3(x0, hc, z1);
                var pd = new Vector3(x1, hd, z1);
                float best = float.PositiveInfinity;
                // The corner order matches GridTriangles, which makes the cross product point up
                // and lets Triangle reject the underside.
                if (Triangle(o, d, pa, pc, pd, out float t1) && t1 <= tMax) { best = t1; normal = Vector3.Cross(pc - pa, pd - pa); }
                if (Triangle(o, d, pa, pd, pb, out float t2) && t2 <= tMax && t2 < best) { best = t2; normal = Vector3.Cross(pd - pa, pb - pa); }
                if (best <= tMax)
                {
                    distance = best;
                    normal = Vector3.Normalize(normal);
                    return true;
                }
            }
            if (tExit >= tMax) return false;
            // A ray through a grid corner ties and steps along z first; the x step follows at the
            // same distance.
            if (tNextX < tNextZ)
            {
                ix += stepX;
                if (ix < 0 || ix > last) return false;
                tEnter = tNextX;
                tNextX += tDeltaX;
            }
            else
            {
                iz += stepZ;
                if (iz < 0 || iz > last) return false;
                tEnter = tNextZ;
                tNextZ += tDeltaZ;
            }
        }
    }

    private static bool Slab(float o, float d, float min, float max, ref float tMin, ref float tMax)
    {
        // A parallel ray never crosses the planes, so it is either between them throughout or
        // misses; this also avoids dividing by zero.
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float t0 = (min - o) / d, t1 = (max - o) / d;
        if (t0 > t1) (t0, t1) = (t1, t0);
        // Only ever narrows the interval: o = -10, d = 0.5 and range 0..100 give 20..220, which is
        // then cut to the limits so far.
        if (t0 > tMin) tMin = t0;
        if (t1 < tMax) tMax = t1;
        return tMin <= tMax;
    }

    /// <summary>Ray-triangle test (Möller–Trumbore) for rays coming from above: like the collision triangles, the underside is not seen.</summary>
    private static bool Triangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // The determinant is positive only when the ray runs against the triangle's normal, so
        // this drops rays from below and parallel ones.
        if (det < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        // The tolerance keeps a ray on the edge shared by two triangles from slipping between
        // them.
        if (u < -Epsilon || u > 1f + Epsilon) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < -Epsilon || u + v > 1f + Epsilon) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }
}
