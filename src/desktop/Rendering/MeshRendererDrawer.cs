using System.Numerics;
using Evosaur.Engine;
using Raylib_cs;

namespace Evosaur.Desktop.Rendering;

/// <summary>Static meshes at their object's transform, one draw per sub-mesh and material.</summary>
internal sealed class MeshRendererDrawer : IRendererDrawer
{
    public Type RendererType => typeof(MeshRenderer);

    public void Draw(Evosaur.Engine.Renderer renderer, DrawContext ctx)
    {
        var r = (MeshRenderer)renderer;
        if (r.Mesh == null) return;
        DrawMesh(r.Mesh, r.Materials, r.Transform.LocalToWorldMatrix, ctx, r.WorldBounds);
    }

    /// <summary>Draws every part of <paramref name="mesh"/>; <paramref name="world"/> is its box in the world when known (else worked out).</summary>
    public static void DrawMesh(Evosaur.Engine.Mesh mesh, Evosaur.Engine.Material[] materials, Matrix4x4 model, DrawContext ctx, Bounds? world = null)
    {
        var gpu = ctx.Cache.GetMesh(mesh);
        if (gpu == null) return;
        var m = Matrix4x4.Transpose(model);
        var bounds = world ?? mesh.Bounds.Transformed(model);
        for (int i = 0; i < gpu.Parts.Length; i++)
        {
            var part = gpu.Parts[i];
            if (part.Mesh.VertexCount == 0) continue;
            var mat = materials.Length == 0 ? null : materials[Math.Min(i, materials.Length - 1)];
            MeshSubmit.Draw(part.Mesh, ctx.Materials.Bind(mat, Evosaur.Engine.Color.White, bounds), m);
            ctx.Triangles += part.Mesh.TriangleCount;
            ctx.DrawCalls++;
        }
    }
}
