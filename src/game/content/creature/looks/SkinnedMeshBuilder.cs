using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>Collects the vertices, bone weights and triangles of a skinned creature mesh, piece by piece.</summary>
internal sealed class SkinnedMeshBuilder
{
    public const int BodySubMesh = 0;
    public const int EyeSubMesh = 1;

    private readonly List<Vector3> _positions = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<BoneWeight> _weights = new();
    private readonly List<int>[] _triangles = { new(), new() };
    private readonly List<MeshPiece> _pieces = new();
    private string? _pieceName;
    private int _pieceSubMesh;
    private int _pieceStart;

    public int VertexCount => _positions.Count;

    public IReadOnlyList<MeshPiece> Pieces => _pieces;

    public Vector3 PositionOf(int vertex) => _positions[vertex];

    public Vector2 UvOf(int vertex) => _uv[vertex];

    public int Vertex(Vector3 position, Vector2 uv, BoneWeight weight)
    {
        _positions.Add(position);
        _uv.Add(uv);
        _weights.Add(weight);
        return _positions.Count - 1;
    }

    public void BeginPiece(string name, int subMesh = BodySubMesh)
    {
        if (_pieceName != null) EndPiece();
        _pieceName = name;
        _pieceSubMesh = subMesh;
        _pieceStart = _triangles[subMesh].Count;
    }

    public void EndPiece()
    {
        if (_pieceName == null) return;
        int count = _triangles[_pieceSubMesh].Count - _pieceStart;
        if (count > 0) _pieces.Add(new MeshPiece(_pieceName, _pieceSubMesh, _pieceStart, count));
        _pieceName = null;
    }

    /// <summary>A triangle as given: Cross(b − a, c − a) is its outward side.</summary>
    public void Triangle(int a, int b, int c)
    {
        if (_pieceName == null) throw new InvalidOperationException("Triangles belong to a piece; call BeginPiece first.");
        var list = _triangles[_pieceSubMesh];
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    /// <summary>A triangle turned so that its outward side faces away from <paramref name="inside"/>.</summary>
    public void TriangleAwayFrom(int a, int b, int c, Vector3 inside)
    {
        if (FacesAway(a, b, c, inside)) Triangle(a, b, c);
        else Triangle(a, c, b);
    }

    /// <summary>Whether (a, b, c) as given already faces away from <paramref name="inside"/>.</summary>
    public bool FacesAway(int a, int b, int c, Vector3 inside)
    {
        var pa = _positions[a];
        var n = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        var centre = (pa + _positions[b] + _positions[c]) / 3f;
        return Vector3.Dot(n, centre - inside) >= 0f;
    }

    /// <summary>A convex fan of quads/triangles (all vertices given) closed around <paramref name="inside"/>.</summary>
    public void Quad(int a, int b, int c, int d, Vector3 inside)
    {
        // a-b-c-d around the quad; split along a-c.
        TriangleAwayFrom(a, b, c, inside);
        TriangleAwayFrom(a, c, d, inside);
    }

    public Mesh ToMesh(string name, Matrix4x4[] bindPoses)
    {
        EndPiece();
        var mesh = new Mesh(name)
        {
            Vertices = _positions.ToArray(),
            UV = _uv.ToArray(),
            BoneWeights = _weights.ToArray(),
            BindPoses = bindPoses,
        };
        mesh.SetTriangles(_triangles[BodySubMesh].ToArray(), BodySubMesh);
        mesh.SetTriangles(_triangles[EyeSubMesh].ToArray(), EyeSubMesh);
        mesh.RecalculateNormals();
        return mesh;
    }
}
