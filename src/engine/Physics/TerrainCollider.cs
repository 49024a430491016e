namespace Evosaur.Engine;

/// <summary>
/// Makes the <see cref="Terrain"/> on the same object solid. Bodies collide with its height-field triangles, found
/// under each shape by the terrain's own contact pass (the terrain is one box in the broadphase); ray casts against
/// it are answered from the height field directly.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private Terrain? _terrain;
    private HeightField? _field;

    /// <summary>The terrain on this object.</summary>
    public Terrain? Terrain => _terrain ??= GetComponent<Terrain>();

    public override Bounds LocalBounds => Terrain?.LocalBounds ?? default;

    internal override bool IsTriangleMesh => true;

    internal override Jitter2.Collision.Shapes.RigidBodyShape? CreatePrimitive(out System.Numerics.Matrix4x4 placement)
    {
        placement = System.Numerics.Matrix4x4.Identity;
        return null;
    }

    /// <summary>
    /// Collision data made ahead, such as on a worker thread while the scene loads. Used while it fits the
    /// terrain's heights and size; otherwise the collider makes its own.
    /// </summary>
    public TerrainCollisionMesh? PreparedMesh { get; set; }

    /// <summary>Collision surfaces this collider made itself rather than taking the prepared one.</summary>
    public int MeshesMade { get; private set; }

    /// <summary>
    /// The collision surface, made once and kept until the heights change. Made when the collider is registered
    /// (while the scene loads) rather than in the first physics step, or taken from the prepared data.
    /// </summary>
    internal HeightField? Field
    {
        get
        {
            if (_field != null) return _field;
            var t = Terrain;
            if (t == null)
            {
                Runtime.Log.Error($"TerrainCollider on \"{Name}\" has no Terrain on its object.");
                return null;
            }
            if (PreparedMesh is { } prepared && prepared.Fits(t)) return _field = prepared.TakeShapes() ?? prepared.MakeField();
            MeshesMade++;
            return _field = HeightField.Make(t.RawHeights, t.Resolution, t.Size);
        }
    }

    /// <summary>The terrain's box in the current world's broadphase, if it is in one.</summary>
    internal TerrainProxy? Proxy;

    internal void TerrainChanged()
    {
        // The proxy keeps the old surface until the rebuild the change asks for (before the next step or query).
        _field = null;
        Changed();
    }
}
