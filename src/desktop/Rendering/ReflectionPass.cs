using System.Numerics;
using Evosaur.Engine;
using Raylib_cs;
using EngineColor = Evosaur.Engine.Color;
using EngineRenderTexture = Evosaur.Engine.RenderTexture;

namespace Evosaur.Desktop.Rendering;

/// <summary>
/// Draws the frame's on-demand camera renders (the lakes' mirror) into their textures before the main view.
/// A mirror only needs what shows in it: the terrain two detail levels coarser, nothing further than
/// <see cref="MaxDistance"/>, no small props away from the eye, no see-through surfaces, particles or UI.
/// </summary>
internal sealed class ReflectionPass : IDisposable
{
    /// <summary>Objects whose nearest point is further than this stay out of the mirror.</summary>
    public const float MaxDistance = 260f;

    /// <summary>Objects smaller than this (largest half extent) are left out beyond <see cref="SmallDistance"/>.</summary>
    public const float SmallExtent = 1.5f;
    public const float SmallDistance = 60f;

    /// <summary>Terrain levels coarser than the main view.</summary>
    public const int TerrainDetailBias = 2;

    private sealed class Target
    {
        public RenderTexture2D Texture;
        public int LastUsedFrame;
    }

    private readonly Dictionary<EngineRenderTexture, Target> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly Func<Type, IRendererDrawer?> _drawerFor;
    private readonly TerrainDrawer _terrain;
    private readonly GpuCache _cache;
    private readonly MaterialBinder _materials;
    private int _frame;

    public ReflectionPass(GpuCache cache, MaterialBinder materials, TerrainDrawer terrain, Func<Type, IRendererDrawer?> drawerFor)
    {
        _cache = cache;
        _materials = materials;
        _terrain = terrain;
        _drawerFor = drawerFor;
    }

    /// <summary>Triangles the renders drew in the last frame, and how long they took.</summary>
    public int TrianglesLastFrame { get; private set; }
    public double MillisecondsLastFrame { get; private set; }

    /// <summary>The GPU texture drawn for an engine render texture, if one was drawn.</summary>
    public Raylib_cs.Texture2D? TextureOf(Evosaur.Engine.Texture? t) =>
        t is EngineRenderTexture rt && _targets.TryGetValue(rt, out var target) ? target.Texture.Texture : null;

    public int Draw(Runtime runtime, Func<Evosaur.Engine.Renderer, bool> isTransparent)
    {
        _frame++;
        var requests = runtime.RenderRegistry.Requests;
        int triangles = 0;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < requests.Count; i++)
        {
            var req = requests[i];
            if (req.Target == null) continue;
            triangles += DrawOne(runtime, req, isTransparent);
        }
        if (requests.Count > 0) Rlgl.DrawRenderBatchActive();
        TrianglesLastFrame = triangles;
        MillisecondsLastFrame = requests.Count > 0 ? System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds : 0.0;
        if (_frame % 120 == 0) Sweep();
        return triangles;
    }

    private int DrawOne(Runtime runtime, in CameraRenderRequest req, Func<Evosaur.Engine.Renderer, bool> isTransparent)
    {
        var target = TargetFor(req.Target!);
        var rs = runtime.RenderSettings;
        Matrix4x4.Invert(req.View, out var eyeToWorld);
        // The mirrored eye: fog counts the light's whole path via the mirror.
        var eye = eyeToWorld.Translation;
        var sky = req.Clear == CameraClear.Skybox ? rs.SkyColor ?? req.Background : req.Background;

        Raylib.BeginTextureMode(target.Texture);
        if (req.Clear == CameraClear.Skybox) DrawMirroredSky(req, sky, rs.Fog ? rs.FogColor : EngineColor.Lerp(sky, EngineColor.White, 0.5f));
        else Raylib.ClearBackground(SceneRenderer.ToRay(req.Background));

        var light = runtime.RenderRegistry.MainLight;
        var lightDir = light != null ? light.Direction : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var lightColor = light != null ? light.Color * light.Intensity : EngineColor.White;
        _materials.SetFrame(lightDir, lightColor, rs.AmbientColor, eye, rs.FogColor, rs.Fog ? rs.FogDensity : 0f, sky,
            (float)runtime.Time.RealTimeAsDouble);

        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(req.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(req.View));
        Rlgl.EnableBackfaceCulling();
        // A mirror turns the winding round once more.
        Rlgl.SetCullFace(req.InvertCulling ? 1 : 0);

        var ctx = new DrawContext
        {
            Camera = req.Camera,
            Frustum = req.Frustum,
            CameraPosition = eye,
            View = req.View,
            Projection = req.Projection,
            Materials = _materials,
            Cache = _cache,
        };
        _terrain.Draw(runtime, ctx, TerrainDetailBias);
        var renderers = runtime.RenderRegistry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || ((1 << r.SceneObject.Layer) & req.CullingMask) == 0) continue;
            var b = r.WorldBounds;
            float d = Vector3.Distance(eye, Vector3.Clamp(eye, b.Min, b.Max));
            if (d > MaxDistance) continue;
            var e = b.Extents;
            if (d > SmallDistance && MathF.Max(e.X, MathF.Max(e.Y, e.Z)) < SmallExtent) continue;
            if (!ctx.Frustum.Intersects(b) || isTransparent(r)) continue;
            _drawerFor(r.GetType())?.Draw(r, ctx);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        return ctx.Triangles;
    }

    /// <summary>
    /// The sky as the mirror shows it: haze at the mirrored horizon, the zenith toward the bottom of the picture
    /// (the view looks up through the water at the sky).
    /// </summary>
    private static void DrawMirroredSky(in CameraRenderRequest req, EngineColor zenith, EngineColor horizon)
    {
        var target = req.Target!;
        int w = target.Width, h = target.Height;
        // Where the horizon lies in this view: a far point straight ahead on the level.
        Matrix4x4.Invert(req.View, out var eyeToWorld);
        var forward = -new Vector3(eyeToWorld.M31, eyeToWorld.M32, eyeToWorld.M33);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        float horizonY = h * 0.5f;
        if (flat.LengthSquared() > 1e-6f)
        {
            var far = eyeToWorld.Translation + Vector3.Normalize(flat) * 10000f;
            var clip = Vector4.Transform(new Vector4(far, 1f), req.View * req.Projection);
            if (clip.W > 1e-4f) horizonY = Math.Clamp((0.5f - clip.Y / clip.W * 0.5f) * h, -h, 2f * h);
        }
        Raylib.ClearBackground(SceneRenderer.ToRay(horizon));
        int y0 = (int)MathF.Floor(horizonY);
        if (y0 < h) Raylib.DrawRectangleGradientV(0, Math.Max(0, y0), w, h - Math.Max(0, y0) + 1, SceneRenderer.ToRay(horizon), SceneRenderer.ToRay(zenith));
    }

    private Target TargetFor(EngineRenderTexture rt)
    {
        if (!_targets.TryGetValue(rt, out var t))
        {
            t = new Target { Texture = Raylib.LoadRenderTexture(rt.Width, rt.Height) };
            Raylib.SetTextureFilter(t.Texture.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t.Texture.Texture, TextureWrap.Clamp);
            _targets[rt] = t;
        }
        t.LastUsedFrame = _frame;
        return t;
    }

    /// <summary>Frees textures nobody has drawn into for a while (a resolution change leaves the old one behind).</summary>
    private void Sweep()
    {
        List<EngineRenderTexture>? stale = null;
        foreach (var (k, t) in _targets)
            if (_frame - t.LastUsedFrame > 60) (stale ??= new()).Add(k);
        if (stale == null) return;
        foreach (var k in stale)
        {
            Raylib.UnloadRenderTexture(_targets[k].Texture);
            _targets.Remove(k);
        }
    }

    public void Dispose()
    {
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t.Texture);
        _targets.Clear();
    }
}
