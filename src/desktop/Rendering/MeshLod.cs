using System.Numerics;

namespace Evosaur.Desktop.Rendering;

/// <summary>
/// Coarser copies of a mesh's triangles for drawing it small on screen: vertices in the same cube of a grid
/// collapse onto the one nearest the cube's mean; triangles left with fewer than three corners, or folded
/// onto their backs, drop out. The
/// result indexes the original vertices, so it draws from the same vertex data (a skinned copy included).
/// </summary>
internal static class MeshLod
{
    /// <summary>
    /// Pixels a collapsed vertex may move on screen: a level is drawn only where its grid cell spans no more
    /// than this, which keeps a coarser level from being seen as one.
    /// </summary>
    public const float MaxCellPixels = 1.5f;

    /// <summary>
    /// The triangles of <paramref name="triangles"/> that survive collapsing the vertices in each cube of side
    /// <paramref name="cell"/>, written with the kept vertices' indices, each triangle once, facing as before.
    /// </summary>
    public static int[] Cluster(ReadOnlySpan<Vector3> positions, int[] triangles, float cell)
    {
        if (cell <= 0f || !float.IsFinite(cell)) return triangles;
        var clusterOf = new Dictionary<int, int>();
        var keys = new Dictionary<(int, int, int), int>();
        var sums = new List<Vector3>();
        var counts = new List<int>();
        foreach (int v in triangles)
        {
            if (clusterOf.ContainsKey(v)) continue;
            var p = positions[v];
            var key = ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell), (int)MathF.Floor(p.Z / cell));
            if (!keys.TryGetValue(key, out int c))
            {
                c = sums.Count;
                keys[key] = c;
                sums.Add(Vector3.Zero);
                counts.Add(0);
            }
            clusterOf[v] = c;
            sums[c] += p;
            counts[c]++;
        }
        // The kept vertex of a cluster is the one nearest its mean, so the shape shrinks or swells the least.
        var kept = new int[sums.Count];
        var best = new float[sums.Count];
        Array.Fill(best, float.MaxValue);
        foreach (var (v, c) in clusterOf)
        {
            float d = Vector3.DistanceSquared(positions[v], sums[c] / counts[c]);
            if (d < best[c] || (d == best[c] && v < kept[c])) { best[c] = d; kept[c] = v; }
        }
        var result = new List<int>(triangles.Length / 2);
        var seen = new HashSet<(int, int, int)>();
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = clusterOf[triangles[i]], b = clusterOf[triangles[i + 1]], c = clusterOf[triangles[i + 2]];
            if (a == b || b == c || a == c) continue;
            // The same corners in the same turning order is the same face, whichever corner comes first.
            var face = a < b && a < c ? (a, b, c) : b < c ? (b, c, a) : (c, a, b);
            // A collapse can fold a triangle over onto its back: it would show the inside, so it goes.
            var before = Vector3.Cross(positions[triangles[i + 1]] - positions[triangles[i]], positions[triangles[i + 2]] - positions[triangles[i]]);
            var after = Vector3.Cross(positions[kept[b]] - positions[kept[a]], positions[kept[c]] - positions[kept[a]]);
            if (Vector3.Dot(before, after) <= 0f) continue;
            if (!seen.Add(face)) continue;
            result.Add(kept[a]);
            result.Add(kept[b]);
            result.Add(kept[c]);
        }
        return result.ToArray();
    }

    /// <summary>
    /// Screen pixels per world metre at <paramref name="distance"/> in a view <paramref name="viewHeight"/> pixels
    /// high with <paramref name="projection"/> (row-vector layout, M22 the vertical focal scale).
    /// </summary>
    public static float PixelsPerMetre(in Matrix4x4 projection, float viewHeight, float distance) =>
        0.5f * viewHeight * MathF.Abs(projection.M22) / MathF.Max(distance, 1e-3f);

    /// <summary>Screen pixels per metre at the point of <paramref name="bounds"/> nearest the camera of <paramref name="ctx"/>.</summary>
    public static float PixelsPerMetre(in Evosaur.Engine.Bounds bounds, DrawContext ctx)
    {
        float distance = Vector3.Distance(ctx.CameraPosition, Vector3.Clamp(ctx.CameraPosition, bounds.Min, bounds.Max));
        return PixelsPerMetre(ctx.Projection, ctx.ViewHeight, distance);
    }

    /// <summary>
    /// The coarsest of <paramref name="cells"/> (ascending sizes in metres, level 0 the original) whose cell spans
    /// at most <see cref="MaxCellPixels"/> at <paramref name="pixelsPerMetre"/>; 0 when none does.
    /// </summary>
    public static int Level(ReadOnlySpan<float> cells, float pixelsPerMetre)
    {
        int level = 0;
        for (int i = 1; i < cells.Length; i++)
            if (cells[i] * pixelsPerMetre <= MaxCellPixels) level = i;
        return level;
    }
}
