/*
 * Draws the particle systems of the runtime's simulation through rlgl's immediate batch, as quads
 * built around each particle's position. Draw runs per frame and skips systems that are disabled,
 * empty or outside the frustum; Warm submits one sample quad per distinct texture under the same
 * depth and culling state. Both share a dot texture that EnsureDot makes on first use and Dispose
 * unloads, so all of it needs a current GL context. Both also leave depth writes and backface
 * culling switched on when they have drawn, whatever was set before.
 */
using System.Numerics;
using Evosaur.Engine;
using Raylib_cs;

namespace Evosaur.Desktop.Rendering;

/// <summary>Live particles as camera-facing soft round quads, alpha blended after the opaque scene.</summary>
internal sealed class ParticleDrawer : IDisposable
{
    private Raylib_cs.Texture2D _dot;
    private bool _hasDot;

    public void Draw(Runtime runtime, DrawContext ctx)
    {
        var sim = runtime.FindSystem<ParticleSimulation>();
        if (sim == null || sim.Systems.Count == 0) return;
        EnsureDot();
        // rlgl queues vertices while state changes act at once, so what is already queued must be
        // flushed first or it would be drawn without depth writes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var camRot = ctx.Camera.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        foreach (var ps in sim.Systems)
        {
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0) continue;
            if (!ctx.Frustum.Intersects(ps.Bounds)) continue;
            var tex = ps.Material?.MainTexture is { } t ? ctx.Cache.GetTexture(t) : null;
            bool flat = ps.RenderMode == ParticleRenderMode.Horizontal;
            // Horizontal systems lie in the world's XZ plane whatever the camera does; the others
            // span the camera's own right and up axes.
            var ax = flat ? Vector3.UnitX : right;
            var ay = flat ? Vector3.UnitZ : up;
            Rlgl.SetTexture((tex ?? _dot).Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var p in ps.Particles)
            {
                // Half the size, because Quad reaches this far to either side of the centre: a
                // size of 2 gives corners 1 away along each axis.
                float h = ps.SizeOf(p) * 0.5f;
                var c = SceneRenderer.ToRay(p.Color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Quad(p.Position, ax * h, ay * h);
                ctx.Triangles += 2;
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        // The queued quads must go out before the state is restored, or they would write depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// One small quad with each texture the scene's particle systems may use (lit or not, and the plain dot), in
    /// the particles' own state: a software GL builds its code for each texture kind and target on first use, and
    /// a splash should not wait for that in play.
    /// </summary>
    public void Warm(Runtime runtime, DrawContext ctx)
    {
        EnsureDot();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var rot = ctx.Camera.Transform.Rotation;
        var at = ctx.CameraPosition + Vector3.Transform(Vector3.UnitZ, rot) * 5f;
        var r = Vector3.Transform(Vector3.UnitX, rot) * 0.5f;
        var u = Vector3.Transform(Vector3.UnitY, rot) * 0.5f;
        // Starts with the dot's id, so a texture shared by several systems is warmed once.
        var seen = new HashSet<uint> { _dot.Id };
        WarmQuad(_dot.Id, at, r, u);
        var sim = runtime.FindSystem<ParticleSimulation>();
        if (sim != null)
        {
            foreach (var ps in sim.Systems)
                if (ps.Material?.MainTexture is { } t && ctx.Cache.GetTexture(t) is { } tex && seen.Add(tex.Id)) WarmQuad(tex.Id, at, r, u);
            // Those of systems made in play (a splash, a wake's ripples).
            foreach (var t in sim.TexturesToCome)
                if (ctx.Cache.GetTexture(t) is { } tex && seen.Add(tex.Id)) WarmQuad(tex.Id, at, r, u);
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void WarmQuad(uint texture, Vector3 at, Vector3 r, Vector3 u)
    {
        // When the capture takes the quad, nothing is submitted here.
        if (DrawCapture.TakesQuad(texture)) return;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 128);
        Quad(at, r, u);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Here r and u are half extents, not full edges.
    /// </summary>
    private static void Quad(Vector3 c, Vector3 r, Vector3 u)
    {
        Rlgl.TexCoord2f(0, 0); Vertex(c - r + u);
        Rlgl.TexCoord2f(0, 1); Vertex(c - r - u);
        Rlgl.TexCoord2f(1, 1); Vertex(c + r - u);
        Rlgl.TexCoord2f(1, 0); Vertex(c + r + u);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private unsafe void EnsureDot()
    {
        if (_hasDot) return;
        const int n = 32;
        var img = Raylib.GenImageColor(n, n, new Raylib_cs.Color(255, 255, 255, 0));
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f;
                float dy = (y + 0.5f) / n * 2f - 1f;
                // Opacity falls with distance from the centre and is scaled by 1.6, then capped:
                // solid out to 0.375 of the radius, 204 at half, 0 from the rim to the corners.
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                Raylib.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(255 * MathF.Min(1f, a * 1.6f))));
            }
        _dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        _hasDot = true;
    }

    public void Dispose()
    {
        if (_hasDot) Raylib.UnloadTexture(_dot);
        // Clearing the flag makes a second call harmless and lets a later draw rebuild the dot.
        _hasDot = false;
    }
}
