/*
 * Turns a mesh into one physics shape per usable triangle. It offers no primitive, so its shapes
 * come from CreateTriangles, and assigning a mesh reports the change through Changed.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Evosaur.Engine;

/// <summary>A static collider made of a mesh's triangles (all sub-meshes), in its object's space.</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; Changed(); }
    }

    public override Bounds LocalBounds => _mesh?.Bounds ?? default;

    internal override bool IsTriangleMesh => true;

    internal override RigidBodyShape? CreatePrimitive(out Matrix4x4 placement)
    {
        placement = Matrix4x4.Identity;
        return null;
    }

    internal override List<TriangleShape>? CreateTriangles(Vector3 scale)
    {
        if (_mesh == null || _mesh.Vertices.Length == 0) return null;
        var src = _mesh.Vertices;
        var vertices = new JVector[src.Length];
        // Scale is baked into the vertices here: (1,3,0) at scale (2,1,1) becomes (2,3,0). Order
        // and count stay the same, so the sub-meshes' indices still fit.
        for (int i = 0; i < src.Length; i++) vertices[i] = src[i] * scale;
        var indices = new List<int>();
        foreach (var sub in _mesh.SubMeshes) indices.AddRange(sub);
        if (indices.Count < 3) return null;
        // Triangles without area are skipped instead of failing the build.
        var tm = new TriangleMesh(vertices, indices.ToArray(), ignoreDegenerated: true);
        return new List<TriangleShape>(TriangleShape.CreateAllShapes(tm));
    }
}
