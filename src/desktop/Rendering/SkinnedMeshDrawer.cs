using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Desktop.Rendering;

/// <summary>
/// Skinned meshes, skinned on the CPU into a per-renderer world-space copy whose positions and normals are re-sent
/// each frame; under a software GL this beats skinning in the shader.
/// </summary>
internal sealed class SkinnedMeshDrawer : IRendererDrawer
{
    private sealed class Skinned
    {
        public Mesh Output = null!;
        public Mesh Source = null!;
        public int SourceVersion;
        public long Frame = -1;
    }

    private readonly Dictionary<SkinnedMeshRenderer, Skinned> _outputs = new(ReferenceEqualityComparer.Instance);

    public Type RendererType => typeof(SkinnedMeshRenderer);

    public void Draw(Renderer renderer, DrawContext ctx)
    {
        var r = (SkinnedMeshRenderer)renderer;
        var src = r.SharedMesh;
        if (src == null || src.Vertices.Length == 0) return;
        if (!_outputs.TryGetValue(r, out var s) || s.Source != src || s.SourceVersion != src.Version)
        {
            s = new Skinned { Source = src, SourceVersion = src.Version, Output = CopyLayout(src) };
            _outputs[r] = s;
        }
        long frame = r.Runtime.Time.FrameCount;
        if (s.Frame != frame)
        {
            // One skinning per frame, however many cameras draw it.
            r.Skin(s.Output.Vertices, s.Output.Normals);
            s.Output.MarkChanged();
            s.Frame = frame;
            ctx.Passes?.Split(PassTimings.Pass.Skinning);
        }
        MeshRendererDrawer.DrawMesh(s.Output, r.Materials, Matrix4x4.Identity, ctx);
        ctx.Passes?.Split(PassTimings.Pass.Creatures);
    }

    /// <summary>Forgets renderers that are gone, so their copies can be collected.</summary>
    public void Sweep()
    {
        List<SkinnedMeshRenderer>? dead = null;
        foreach (var r in _outputs.Keys)
            if (r.IsDestroyed) (dead ??= new()).Add(r);
        if (dead != null) foreach (var r in dead) _outputs.Remove(r);
    }

    private static Mesh CopyLayout(Mesh src)
    {
        var m = new Mesh(src.Name + " (skinned)")
        {
            IsDynamic = true,
            Vertices = (Vector3[])src.Vertices.Clone(),
            Normals = src.Normals.Length == src.Vertices.Length ? (Vector3[])src.Normals.Clone() : new Vector3[src.Vertices.Length],
            UV = src.UV,
            Colors = src.Colors,
        };
        for (int i = 0; i < src.SubMeshes.Count; i++) m.SetTriangles(src.SubMeshes[i], i);
        return m;
    }
}
