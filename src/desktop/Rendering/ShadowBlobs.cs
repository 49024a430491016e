using System.Numerics;
using Evosaur.Engine;
using Raylib_cs;

namespace Evosaur.Desktop.Rendering;

/// <summary>
/// Soft contact shadows: a dark, blurred ellipse under each shadow-casting mesh (dinosaurs, trees, boulders),
/// laid on the terrain as a small grid so it follows slopes, stretched a little away from the sun. A few dozen
/// triangles each, which the software renderer affords where shadow maps would cost a second pass of the world.
/// </summary>
internal sealed unsafe class ShadowBlobs : IDisposable
{
    private const int Grid = 4;
    // Dinosaurs keep their shadows farther out than the many trees and boulders, which cost fill rate.
    private const float FullRange = 90f;
    private const float FadeRange = 170f;
    private const float PropFullRange = 70f;
    private const float PropFadeRange = 130f;
    private const float Darkness = 0.5f;

    private Raylib_cs.Texture2D _texture;
    private bool _loaded;

    public bool Enabled { get; set; } = true;

    /// <summary>Blobs drawn in the last pass.</summary>
    public int LastCount { get; private set; }

    private void EnsureTexture()
    {
        if (_loaded) return;
        // Opaque core, smooth falloff to nothing at the rim.
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp((1f - r) / 0.6f, 0f, 1f);
                a = a * a * (3f - 2f * a);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * 255f);
            }
        fixed (byte* p = pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _texture = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        _loaded = true;
    }

    /// <summary>Draws the blobs of the camera's pass; call after the opaque world, before see-through surfaces.</summary>
    public void Draw(Runtime runtime, DrawContext ctx, Vector3 lightDir)
    {
        LastCount = 0;
        if (!Enabled) return;
        var renderers = runtime.RenderRegistry.Renderers;
        var terrain = Terrain.ActiveOf(runtime);
        EnsureTexture();
        // Shadows lean away from the sun, by at most a body length.
        var sun = -Vector3.Normalize(lightDir);
        var lean = sun.Y > 0.2f ? new Vector2(-sun.X, -sun.Z) / sun.Y : Vector2.Zero;
        // The blobs are drawn without the lit shader, so they take the fog on themselves: they thin out as the
        // ground under them does (dense under water).
        float fogDensity = runtime.RenderSettings.Fog ? runtime.RenderSettings.FogDensity : 0f;
        if (lean.Length() > 1f) lean = Vector2.Normalize(lean);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // A new draw mode starts a draw call with the default texture, so the texture goes on after Begin.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(_texture.Id);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || !r.IsActiveAndEnabled || ((1 << r.SceneObject.Layer) & ctx.Camera.CullingMask) == 0) continue;
            var mesh = r switch
            {
                SkinnedMeshRenderer s => s.SharedMesh,
                MeshRenderer m => m.Mesh,
                _ => null,
            };
            if (mesh == null) continue;
            if (r.Material is { } mat && (mat.Shading == ShadingModel.Water || mat.Color.A < 0.999f)) continue;
            if (Blob(r, mesh, terrain, lean, ctx, fogDensity)) LastCount++;
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>One small blob in the blobs' own state, so a software GL has built its code for it before play.</summary>
    public void Warm(DrawContext ctx)
    {
        EnsureTexture();
        var rot = ctx.Camera.Transform.Rotation;
        var at = ctx.CameraPosition + Vector3.Transform(Vector3.UnitZ, rot) * 5f;
        var r = Vector3.Transform(Vector3.UnitX, rot) * 0.5f;
        var u = Vector3.Transform(Vector3.UnitY, rot) * 0.5f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        if (DrawCapture.TakesQuad(_texture.Id))
        {
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            return;
        }
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(_texture.Id);
        Rlgl.Color4ub(0, 0, 0, 128);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(at.X - r.X + u.X, at.Y - r.Y + u.Y, at.Z - r.Z + u.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(at.X - r.X - u.X, at.Y - r.Y - u.Y, at.Z - r.Z - u.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(at.X + r.X - u.X, at.Y + r.Y - u.Y, at.Z + r.Z - u.Z);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static bool Blob(Evosaur.Engine.Renderer r, Evosaur.Engine.Mesh mesh, Terrain? terrain, Vector2 lean, DrawContext ctx, float fogDensity)
    {
        var b = mesh.Bounds;
        var m = r.Transform.LocalToWorldMatrix;
        var centre = Vector3.Transform(b.Center, m);
        var axisX = Vector3.TransformNormal(Vector3.UnitX, m) * b.Extents.X;
        var axisZ = Vector3.TransformNormal(Vector3.UnitZ, m) * b.Extents.Z;
        float height = (Vector3.TransformNormal(Vector3.UnitY, m) * b.Extents.Y).Length() * 2f;
        var ax = new Vector2(axisX.X, axisX.Z);
        var az = new Vector2(axisZ.X, axisZ.Z);
        float spread = MathF.Max(ax.Length(), az.Length());
        // Flat or huge things (ground pieces, patches of ground cover) are ground themselves.
        if (spread < 0.05f || spread > 40f || height < 0.25f * spread) return false;

        float distance = Vector3.Distance(ctx.CameraPosition, centre);
        bool creature = r is SkinnedMeshRenderer;
        float full = creature ? FullRange : PropFullRange, gone = creature ? FadeRange : PropFadeRange;
        if (distance > gone) return false;
        float fade = distance < full ? 1f : 1f - (distance - full) / (gone - full);
        float fogged = distance * fogDensity;
        fade *= MathF.Exp(-fogged * fogged);

        var bottom = Vector3.Transform(b.Center - new Vector3(0f, b.Extents.Y, 0f), m);
        float ground = terrain != null ? terrain.SampleHeight(bottom) + terrain.Position.Y : bottom.Y;
        // Up in the air (a jump, a falling body) the shadow thins out.
        float lift = MathF.Max(0f, bottom.Y - ground);
        fade *= Math.Clamp(1f - lift / MathF.Max(1f, height), 0f, 1f);
        if (fade <= 0.01f) return false;

        // A little larger than the footprint, shifted a little away from the sun: it stays under the feet.
        var c = new Vector2(centre.X, centre.Z) + lean * (height * 0.12f);
        ax *= 1.15f;
        az *= 1.15f;
        var box = new Bounds(new Vector3(c.X, ground, c.Y), new Vector3(2f * (MathF.Abs(ax.X) + MathF.Abs(az.X)), height, 2f * (MathF.Abs(ax.Y) + MathF.Abs(az.Y))));
        if (!ctx.Frustum.Intersects(box)) return false;

        float offset = 0.08f + distance * 0.002f;
        byte alpha = (byte)(Darkness * fade * 255f);
        Span<Vector3> pts = stackalloc Vector3[(Grid + 1) * (Grid + 1)];
        for (int j = 0; j <= Grid; j++)
            for (int i = 0; i <= Grid; i++)
            {
                float u = i / (float)Grid * 2f - 1f, v = j / (float)Grid * 2f - 1f;
                var p = c + ax * u + az * v;
                float y = terrain != null ? terrain.SampleHeight(new Vector3(p.X, 0f, p.Y)) + terrain.Position.Y : ground;
                pts[j * (Grid + 1) + i] = new Vector3(p.X, y + offset, p.Y);
            }
        // Only the upper side of the ground carries a shadow: seen from below (a camera under water, or under a
        // ledge) the ground itself is culled, and the blob must not float there alone.
        var across = pts[Grid] - pts[0];
        var along = pts[Grid * (Grid + 1)] - pts[0];
        var up = Vector3.Cross(along, across);
        if (up.Y < 0f) up = -up;
        if (Vector3.Dot(up, ctx.CameraPosition - pts[Grid / 2 * (Grid + 1) + Grid / 2]) <= 0f) return false;
        Rlgl.Color4ub(0, 0, 0, alpha);
        for (int j = 0; j < Grid; j++)
            for (int i = 0; i < Grid; i++)
            {
                int k = j * (Grid + 1) + i;
                Corner(pts, k, i, j);
                Corner(pts, k + Grid + 1, i, j + 1);
                Corner(pts, k + 1, i + 1, j);
                Corner(pts, k + 1, i + 1, j);
                Corner(pts, k + Grid + 1, i, j + 1);
                Corner(pts, k + Grid + 2, i + 1, j + 1);
            }
        ctx.Triangles += Grid * Grid * 2;
        return true;
    }

    private static void Corner(Span<Vector3> pts, int k, int i, int j)
    {
        Rlgl.TexCoord2f(i / (float)Grid, j / (float)Grid);
        var p = pts[k];
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadTexture(_texture);
        _loaded = false;
    }
}
