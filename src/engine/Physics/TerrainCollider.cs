using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Evosaur.Engine;

/// <summary>
/// Makes the <see cref="Terrain"/> on the same object solid. Bodies collide with its triangles; ray casts
/// against it are answered from the height field directly, which is much cheaper and gives the same hits.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private Terrain? _terrain;
    private TerrainTriangles? _triangles;

    /// <summary>The terrain on this object.</summary>
    public Terrain? Terrain => _terrain ??= GetComponent<Terrain>();

    public override Bounds LocalBounds => Terrain?.LocalBounds ?? default;

    internal override bool IsTriangleMesh => true;

    internal override RigidBodyShape? CreatePrimitive(out Matrix4x4 placement)
    {
        placement = Matrix4x4.Identity;
        return null;
    }

    internal override List<TriangleShape>? CreateTriangles(Vector3 scale)
    {
        var t = Terrain;
        if (t == null)
        {
            Runtime.Log.Error($"TerrainCollider on \"{Name}\" has no Terrain on its object.");
            return null;
        }
        return new List<TriangleShape>(TriangleShape.CreateAllShapes(MeshOf(t)));
    }

    /// <summary>
    /// A collision mesh made ahead, such as on a worker thread while the scene loads. Used while it fits the
    /// terrain's heights and size; otherwise the collider makes its own.
    /// </summary>
    public TerrainCollisionMesh? PreparedMesh { get; set; }

    /// <summary>Collision meshes this collider made itself rather than taking the prepared one.</summary>
    public int MeshesMade { get; private set; }

    private Jitter2.Collision.Shapes.TriangleMesh MeshOf(Terrain t)
    {
        if (PreparedMesh is { } prepared && prepared.Fits(t)) return prepared.Mesh;
        MeshesMade++;
        return t.CreateTriangleMesh();
    }

    /// <summary>
    /// The collision triangles, made once and kept until the heights change. Made when the collider is
    /// registered (while the scene loads) rather than in the first physics step, or taken from the prepared mesh.
    /// </summary>
    internal TerrainTriangles? Triangles
    {
        get
        {
            if (_triangles != null) return _triangles;
            var t = Terrain;
            if (t != null && PreparedMesh is { } prepared && prepared.Fits(t) && prepared.TakeShapes() is { } made)
                return _triangles = made;
            var shapes = CreateTriangles(Vector3.One);
            if (t == null || shapes == null) return null;
            var local = new float[t.RawHeights.Length];
            for (int i = 0; i < local.Length; i++) local[i] = t.RawHeights[i] * t.Size.Y;
            _triangles = TerrainTriangles.ForGrid(shapes, t.Resolution, t.CellSize, local);
            return _triangles;
        }
    }

    /// <summary>The triangles attached to the current static body, if any.</summary>
    internal TerrainTriangles? LiveTriangles;

    /// <summary>Drops the made triangles so the next use makes fresh ones (a removed body keeps its shapes).</summary>
    internal void ForgetTriangles()
    {
        LiveTriangles?.Detach();
        _triangles?.Detach();
        _triangles = null;
        LiveTriangles = null;
    }

    internal void TerrainChanged()
    {
        ForgetTriangles();
        Changed();
    }
}
