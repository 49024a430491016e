using System.Numerics;
using Evosaur.Engine;
using Raylib_cs;
using EngineCamera = Evosaur.Engine.Camera;
using EngineColor = Evosaur.Engine.Color;

namespace Evosaur.Desktop.Rendering;

/// <summary>
/// Draws the engine's render model: every automatic camera in depth order, its sky, then its visible renderers.
/// A frame runs the passes that draw into their own textures first (<see cref="PrePasses"/>), then binds the 3D
/// view's target (the window, or a smaller texture at a render scale below 1) and draws each camera into it.
/// While the view is covered (the loading screen), the frame warms the scene up instead.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    private readonly GpuCache _cache = new();
    private readonly MaterialBinder _materials;
    private readonly Dictionary<Type, IRendererDrawer> _drawers = new();
    private readonly SkinnedMeshDrawer _skinned = new();
    private readonly ParticleDrawer _particles = new();
    private readonly TerrainDrawer _terrain = new();
    private readonly ShadowBlobs _shadows = new();
    private readonly StaticBatches _batches;
    private readonly SceneTarget _target = new();
    private readonly WaterDepthTint _waterTint;
    private readonly List<Evosaur.Engine.Renderer> _transparent = new();
    private readonly ReflectionPass _reflections;
    private readonly WaterDrawer _water;

    public SceneRenderer()
    {
        _materials = new MaterialBinder(_cache);
        _batches = new StaticBatches(_cache);
        _waterTint = new WaterDepthTint(_materials);
        Add(new MeshRendererDrawer());
        Add(_skinned);
        _reflections = new ReflectionPass(_cache, _materials, _terrain, t => _drawers.TryGetValue(t, out var d) ? d : null);
        _water = new WaterDrawer(_reflections);
    }

    /// <summary>The lakes' mirror renders of the last frame.</summary>
    public ReflectionPass Reflections => _reflections;

    public ShadowBlobs Shadows => _shadows;

    public int TrianglesLastFrame { get; private set; }
    public int DrawCallsLastFrame { get; private set; }

    /// <summary>Share of the window's width and height the 3D view is drawn at (0.5–1); the UI is always full size.</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = Math.Clamp(float.IsFinite(value) ? value : 1f, MinRenderScale, 1f);
    }

    public const float MinRenderScale = 0.5f;
    private float _renderScale = 1f;

    /// <summary>Passes that draw into their own textures before the 3D view is bound (reflections, shadow maps), per camera.</summary>
    public List<IPrePass> PrePasses { get; } = new();

    /// <summary>Where the frames' time goes, pass by pass (the host marks the step, the UI and the present).</summary>
    public PassTimings Passes { get; } = new();

    /// <summary>Creatures drawn at each level of detail since start-up (0 the full mesh).</summary>
    public long[] CreatureDrawsByLevel => _skinned.DrawsByLevel;

    public MaterialBinder Materials => _materials;
    public long UniformSets => _materials.UniformSets;
    public int StaticChunks => _batches.Chunks;
    public long StaticRebuilds => _batches.Rebuilds;
    public int StaticRenderers => _batches.Renderers;
    public StaticLods StaticLods => _batches.Lods;

    public void Add(IRendererDrawer drawer) => _drawers[drawer.RendererType] = drawer;

    /// <summary>Draws a frame; <paramref name="frameSoFarMs"/> is what the frame already spent (it bounds the warm-up).</summary>
    public void Draw(Runtime runtime, double frameSoFarMs = 0)
    {
        _cache.BeginFrame();
        WarmMsLastFrame = 0;
        if (runtime.Time.FrameCount % 120 == 0) { _skinned.Sweep(); SweepWarmed(); }
        if (runtime.RenderSettings.ViewCovered)
        {
            // Nothing of the scene shows; get its meshes onto the GPU and drawn once, a slice per frame.
            Warm(runtime, WarmBudgetFor(frameSoFarMs), frameSoFarMs);
            Raylib.ClearBackground(new Raylib_cs.Color(20, 22, 28, 255));
            TrianglesLastFrame = 0;
            DrawCallsLastFrame = 0;
            return;
        }
        if (_variantSteps != null)
        {
            ResetVariants();
            ReleaseWarmView();
            StopOffFrame();
        }
        NoteShown(runtime);
        SetCookie(runtime);
        _batches.Refresh(runtime.RenderRegistry.Renderers);
        Passes.Mark(PassTimings.Pass.Props);
        int triangles = _reflections.Draw(runtime, IsTransparent);
        Passes.AddWork(PassTimings.Pass.Mirror, triangles, _reflections.DrawCallsLastFrame);
        var cams = runtime.RenderRegistry.SortedCameras();
        for (int c = 0; c < cams.Count; c++)
        {
            var cam = cams[c];
            if (!Draws(cam)) continue;
            foreach (var pass in PrePasses) pass.Render(runtime, cam, this);
        }
        Passes.Mark(PassTimings.Pass.Mirror);
        _target.Begin(_renderScale);
        int draws = 0;
        bool any = false;
        for (int c = 0; c < cams.Count; c++)
        {
            var cam = cams[c];
            if (!Draws(cam)) continue;
            any = true;
            var ctx = DrawCamera(runtime, cam);
            triangles += ctx.Triangles;
            draws += ctx.DrawCalls;
        }
        if (!any) Raylib.ClearBackground(new Raylib_cs.Color(20, 22, 28, 255));
        _target.End();
        Passes.Mark(PassTimings.Pass.Upscale);
        // Flares are laid over the finished view in window pixels.
        for (int c = 0; c < cams.Count; c++)
            if (Draws(cams[c])) FlareDrawer.Draw(runtime, cams[c]);
        Passes.Mark(PassTimings.Pass.Flares);
        TrianglesLastFrame = triangles;
        DrawCallsLastFrame = draws;
        if (draws > 0) _drewScene = true;
        IsWarm = true;
    }

    private static bool Draws(EngineCamera cam) => cam.RendersAutomatically && cam.IsActiveAndEnabled && cam.TargetTexture == null;

    public void OnResourcesTrimmed() => _cache.Trim();

    private DrawContext DrawCamera(Runtime runtime, EngineCamera cam)
    {
        if (cam.Clear == CameraClear.SolidColor) Raylib.ClearBackground(ToRay(cam.Background));
        else if (cam.Clear == CameraClear.Skybox) DrawSky(runtime, cam, _target.Width, _target.Height);

        var ctx = BeginCamera(runtime, cam, Passes);
        _waterTint.SetFrame(runtime, ctx.Frustum, cam.CullingMask);
        Passes.Mark(PassTimings.Pass.Sky);
        _terrain.Draw(runtime, ctx);
        Flush();
        Passes.Mark(PassTimings.Pass.Terrain, ctx);
        _batches.Draw(ctx);
        Flush();
        Passes.Mark(PassTimings.Pass.Props, ctx);
        var renderers = runtime.RenderRegistry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible || ((1 << r.SceneObject.Layer) & cam.CullingMask) == 0) continue;
            if (StaticBatches.Accepts(r)) continue;
            if (!ctx.Frustum.Intersects(r.WorldBounds)) continue;
            // See-through surfaces (water, glass) go last, so what lies under them is drawn first.
            if (IsTransparent(r)) { _transparent.Add(r); continue; }
            if (_drawers.TryGetValue(r.GetType(), out var drawer))
            {
                drawer.Draw(r, ctx);
                if (drawer != _skinned) Passes.Split(PassTimings.Pass.Meshes);
            }
        }
        Flush();
        Passes.Mark(PassTimings.Pass.Creatures, ctx);
        _shadows.Draw(runtime, ctx, ctx.LightDirection);
        Passes.Mark(PassTimings.Pass.Shadows, ctx);
        foreach (var r in _transparent)
            if (WaterDrawer.IsWater(r)) _water.Draw(r, ctx);
            else if (_drawers.TryGetValue(r.GetType(), out var drawer)) drawer.Draw(r, ctx);
        _transparent.Clear();
        Rlgl.DrawRenderBatchActive();
        Passes.Mark(PassTimings.Pass.Water, ctx);
        _particles.Draw(runtime, ctx);
        EndCamera();
        Passes.Mark(PassTimings.Pass.Particles);
        return ctx;
    }

    /// <summary>
    /// Hands the draws so far to the GL. A software GL rasterises only what was flushed (at the latest when the
    /// frame is presented), so flushing after each large part lets its threads fill that part while this thread
    /// submits the next, instead of the whole view waiting for the present.
    /// </summary>
    private static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        GlSync.Flush();
    }

    /// <summary>Sets the frame's uniforms and the camera's matrices for 3D drawing into the bound target.</summary>
    internal DrawContext BeginCamera(Runtime runtime, EngineCamera cam, PassTimings? passes = null)
    {
        var rs = runtime.RenderSettings;
        var view = cam.WorldToCameraMatrix;
        var proj = cam.ProjectionMatrix;
        var light = runtime.RenderRegistry.MainLight;
        var lightDir = light != null ? light.Direction : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var lightColor = light != null ? light.Color * light.Intensity : EngineColor.White;
        var sky = cam.Clear == CameraClear.Skybox ? rs.SkyColor ?? cam.Background : cam.Background;
        _materials.SetFrame(lightDir, lightColor, rs.AmbientColor, cam.Transform.Position, rs.FogColor, rs.Fog ? rs.FogDensity : 0f,
            sky, (float)runtime.Time.RealTimeAsDouble);
        _water.SetFrame(lightDir, lightColor, rs.AmbientColor, cam.Transform.Position, rs.FogColor, rs.Fog ? rs.FogDensity : 0f,
            sky, (float)runtime.Time.RealTimeAsDouble);

        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // The view flips Z into GL's right-handed view space, so outward faces arrive clockwise.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        return new DrawContext
        {
            Camera = cam,
            Frustum = cam.Frustum,
            CameraPosition = cam.Transform.Position,
            View = view,
            Projection = proj,
            Materials = _materials,
            Cache = _cache,
            LightDirection = lightDir,
            ViewHeight = _target.Height > 0 ? _target.Height : Raylib.GetScreenHeight(),
            Passes = passes,
        };
    }

    internal static void EndCamera()
    {
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    internal static bool IsTransparent(Evosaur.Engine.Renderer r)
    {
        var m = r.Material;
        return m != null && (m.Shading == ShadingModel.Water || m.Color.A < 0.999f);
    }

    /// <summary>The sun's cookie, laid along the light's own right and up axes.</summary>
    private void SetCookie(Runtime runtime)
    {
        var light = runtime.RenderRegistry.MainLight;
        var tex = light?.Cookie != null ? _cache.GetTexture(light.Cookie) : null;
        float size = MathF.Max(0.01f, light?.CookieSize ?? 1f);
        _materials.SetCookie(tex, light != null ? light.Transform.Right / size : Vector3.UnitX, light != null ? light.Transform.Up / size : Vector3.UnitZ);
    }

    private static void DrawSky(Runtime runtime, EngineCamera cam, int w, int h)
    {
        var top = runtime.RenderSettings.SkyColor ?? cam.Background;
        var horizon = runtime.RenderSettings.Fog ? runtime.RenderSettings.FogColor : EngineColor.Lerp(top, EngineColor.White, 0.5f);
        Raylib.ClearBackground(ToRay(horizon));
        Raylib.DrawRectangleGradientV(0, 0, w, h / 2 + 1, ToRay(top), ToRay(horizon));
    }

    internal static Raylib_cs.Color ToRay(EngineColor c) =>
        new((byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        DisposeOffFrame();
        ReleaseWarmView();
        _water.Dispose();
        _reflections.Dispose();
        _particles.Dispose();
        _shadows.Dispose();
        _target.Dispose();
        _materials.Dispose();
        _cache.Dispose();
    }
}
