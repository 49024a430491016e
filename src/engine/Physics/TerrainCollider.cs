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
        return new List<TriangleShape>(TriangleShape.CreateAllShapes(t.CreateTriangleMesh()));
    }

    internal void TerrainChanged() => Changed();
}
