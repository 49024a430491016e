using System.Numerics;

namespace Evosaur.Engine;

/// <summary>Triangles with positions, normals, texture coordinates and vertex colours, split into sub-meshes by material.</summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private BoneWeight[] _boneWeights = Array.Empty<BoneWeight>();
    private Matrix4x4[] _bindPoses = Array.Empty<Matrix4x4>();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value; RecalculateBounds(); Version++; }
    }

    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();

    /// <summary>Per-vertex bone influences of a skinned mesh; empty for rigid meshes.</summary>
    public BoneWeight[] BoneWeights
    {
        get => _boneWeights;
        set { _boneWeights = value ?? Array.Empty<BoneWeight>(); Version++; }
    }

    /// <summary>Per bone: mesh space to that bone's local space at bind time (bone-local = mesh × BindPoses[i]).</summary>
    public Matrix4x4[] BindPoses
    {
        get => _bindPoses;
        set { _bindPoses = value ?? Array.Empty<Matrix4x4>(); Version++; }
    }

    public Vector2[] UV { get; set; } = Array.Empty<Vector2>();
    public Color[] Colors { get; set; } = Array.Empty<Color>();

    /// <summary>Triangle index lists, one per material slot.</summary>
    public List<int[]> SubMeshes { get; } = new();
    public Bounds Bounds { get; private set; }
    public int Version { get; private set; }
    public int TriangleCount => SubMeshes.Sum(s => s.Length) / 3;

    /// <summary>Vertices change every frame (skinning, water): renderers keep a dynamic buffer.</summary>
    public bool IsDynamic { get; set; }

    public void SetTriangles(int[] indices, int subMesh = 0)
    {
        while (SubMeshes.Count <= subMesh) SubMeshes.Add(Array.Empty<int>());
        SubMeshes[subMesh] = indices;
        Version++;
    }

    public void MarkChanged() => Version++;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: the area-weighted average of the faces around each vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in SubMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = _vertices[tris[i]];
                var b = _vertices[tris[i + 1]];
                var c = _vertices[tris[i + 2]];
                var f = Vector3.Cross(b - a, c - a);
                n[tris[i]] += f;
                n[tris[i + 1]] += f;
                n[tris[i + 2]] += f;
            }
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        Version++;
    }
}
