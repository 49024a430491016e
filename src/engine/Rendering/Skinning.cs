using System.Numerics;

namespace Evosaur.Engine;

/// <summary>Linear blend skinning on the CPU into caller buffers.</summary>
public static class Skinning
{
    /// <summary>
    /// Writes each vertex blended by its bone matrices (<paramref name="palette"/>: bind pose × bone to target space).
    /// Vertices without weights, or whose bones are out of range, use <paramref name="rigid"/>.
    /// Normals are written when both <paramref name="normals"/> and <paramref name="outNormals"/> cover every vertex.
    /// </summary>
    public static void Skin(
        ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<BoneWeight> weights,
        ReadOnlySpan<Matrix4x4> palette, in Matrix4x4 rigid, Span<Vector3> outPositions, Span<Vector3> outNormals)
    {
        int n = vertices.Length;
        bool doNormals = normals.Length >= n && outNormals.Length >= n;
        bool weighted = weights.Length >= n;
        for (int i = 0; i < n; i++)
        {
            var v = vertices[i];
            var nn = doNormals ? normals[i] : default;
            Vector3 p = default, q = default;
            float total = 0f;
            if (weighted)
            {
                ref readonly var w = ref weights[i];
                Add(palette, w.BoneIndex0, w.Weight0, v, nn, doNormals, ref p, ref q, ref total);
                Add(palette, w.BoneIndex1, w.Weight1, v, nn, doNormals, ref p, ref q, ref total);
                Add(palette, w.BoneIndex2, w.Weight2, v, nn, doNormals, ref p, ref q, ref total);
                Add(palette, w.BoneIndex3, w.Weight3, v, nn, doNormals, ref p, ref q, ref total);
            }
            if (total <= 0f)
            {
                outPositions[i] = Vector3.Transform(v, rigid);
                if (doNormals) outNormals[i] = SafeNormalize(Vector3.TransformNormal(nn, rigid));
                continue;
            }
            outPositions[i] = MathF.Abs(total - 1f) < 1e-5f ? p : p / total;
            if (doNormals) outNormals[i] = SafeNormalize(q);
        }
    }

    private static void Add(ReadOnlySpan<Matrix4x4> palette, int bone, float weight, Vector3 v, Vector3 n, bool doNormals,
        ref Vector3 p, ref Vector3 q, ref float total)
    {
        if (weight <= 0f || (uint)bone >= (uint)palette.Length) return;
        ref readonly var m = ref palette[bone];
        p += Vector3.Transform(v, m) * weight;
        if (doNormals) q += Vector3.TransformNormal(n, m) * weight;
        total += weight;
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float l = v.LengthSquared();
        return l > 1e-20f ? v / MathF.Sqrt(l) : Vector3.UnitY;
    }
}
