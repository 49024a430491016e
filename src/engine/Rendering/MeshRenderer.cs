namespace Evosaur.Engine;

/// <summary>Draws a static mesh at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>
    /// Never moves, turns or changes its mesh once its scene is built (trees, rocks, ground cover), so the renderer
    /// may merge it with its neighbours into one draw. Switching it off or destroying it is still seen.
    /// </summary>
    public bool IsStatic { get; set; }

    public override Bounds WorldBounds => Mesh == null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
}
