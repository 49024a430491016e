namespace Evosaur.Engine;

public static class RendererExtensions
{
    /// <summary>Sets mesh and materials in one go, for scenes built in code.</summary>
    public static MeshRenderer Set(this MeshRenderer r, Mesh mesh, params Material[] materials)
    {
        r.Mesh = mesh;
        r.Materials = materials;
        return r;
    }
}
