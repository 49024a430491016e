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
    public const float MaxDistance = 200f;

    /// <summary>Objects smaller than this (largest half extent) are left out beyond <see cref="SmallDistance"/>.</summary>
    public const float SmallExtent = 2f;
    public const float SmallDistance = 30f;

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
    private int _draws;

    public ReflectionPass(GpuCache cache, MaterialBinder materials, TerrainDrawer terrain, Func<Type, IRendererDrawer?> drawerFor)
    {
        _cache = cache;
        _materials = materials;
        _terrain = terrain;
        _drawerFor = drawerFor;
    }

    /// <summary>Triangles the renders drew in the last frame, and how long they took.</summary>
    public int TrianglesLastFrame { get; private set; }
    public int DrawCallsLastFrame { get; private set; }
    public double MillisecondsLastFrame { get; private set; }

    /// <summary>The GPU texture drawn for an engine render texture, if one was drawn.</summary>
    public Raylib_cs.Texture2D? TextureOf(Evosaur.Engine.Texture? t) =>
        t is EngineRenderTexture rt && _targets.TryGetValue(rt, out var target) ? target.Texture.Texture : null;

    private long _framesWithMirror, _trianglesTotal;
    private double _msTotal;
    private int _lastResolution;
    private bool _drewThisFrame;
    private readonly double[] _abMs = new double[2];
    private readonly long[] _abFrames = new long[2];

    /// <summary>Wait for the GPU before and after the pass, so its time is the pass's own (measuring only: it stalls).</summary>
    public bool WaitForGpu { get; set; }

    private long _finishedFrames;
    private double _finishedMs;

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    private bool Finish()
    {
        try
        {
            GlFinish();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            WaitForGpu = false;
            return false;
        }
    }

    /// <summary>Leave this frame's renders undrawn (the materials keep the last picture): for measuring the mirror's cost.</summary>
    public bool Skip { get; set; }

    /// <summary>Adds a whole frame's time to the side (mirror drawn or not) it belongs to; the first second is left out.</summary>
    public void CountFrame(double milliseconds)
    {
        if (_frame <= 60) return;
        int side = _drewThisFrame ? 1 : 0;
        _abMs[side] += milliseconds;
        _abFrames[side]++;
    }

    /// <summary>The run report's "reflection" section: how often a mirror rendered, its size and what it cost to submit.</summary>
    public object Report() => new
    {
        frames = _frame,
        framesWithMirror = _framesWithMirror,
        resolution = _lastResolution,
        meanTriangles = _framesWithMirror > 0 ? _trianglesTotal / _framesWithMirror : 0,
        meanSubmitMs = _framesWithMirror > 0 ? Math.Round(_msTotal / _framesWithMirror, 3) : 0.0,
        meanPassMsWithGpu = _finishedFrames > 0 ? Math.Round(_finishedMs / _finishedFrames, 3) : (double?)null,
        alternating = _abFrames[0] + _abFrames[1] == 0 ? null : new
        {
            framesWith = _abFrames[1],
            framesWithout = _abFrames[0],
            meanFrameMsWith = _abFrames[1] > 0 ? Math.Round(_abMs[1] / _abFrames[1], 3) : 0.0,
            meanFrameMsWithout = _abFrames[0] > 0 ? Math.Round(_abMs[0] / _abFrames[0], 3) : 0.0,
        },
    };

    public int Draw(Runtime runtime, Func<Evosaur.Engine.Renderer, bool> isTransparent)
    {
        _frame++;
        var requests = runtime.RenderRegistry.Requests;
        _drewThisFrame = requests.Count > 0 && !Skip;
        if (Skip) return 0;
        int triangles = 0;
        _draws = 0;
        bool waited = WaitForGpu && requests.Count > 0 && Finish();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < requests.Count; i++)
        {
            var req = requests[i];
            if (req.Target == null) continue;
            triangles += DrawOne(runtime, req, isTransparent);
        }
        if (requests.Count > 0) Rlgl.DrawRenderBatchActive();
        if (waited && Finish())
        {
            _finishedFrames++;
            _finishedMs += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        TrianglesLastFrame = triangles;
        DrawCallsLastFrame = _draws;
        MillisecondsLastFrame = requests.Count > 0 ? System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds : 0.0;
        if (requests.Count > 0)
        {
            _framesWithMirror++;
            _trianglesTotal += triangles;
            _msTotal += MillisecondsLastFrame;
            _lastResolution = requests[^1].Target?.Width ?? 0;
        }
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
            Frustum = MirrorFrustum(runtime, req),
            CameraPosition = eye,
            View = req.View,
            Projection = req.Projection,
            Materials = _materials,
            Cache = _cache,
            ViewHeight = req.Target!.Height,
        };
        // The mirror keeps only what stands above its surface, halfway between the eye and its image.
        float cut = MirrorLevel(req, eye);
        _materials.DrawnAbove = cut;
        _terrain.Draw(runtime, ctx, TerrainDetailBias);
        var renderers = runtime.RenderRegistry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || ((1 << r.SceneObject.Layer) & req.CullingMask) == 0) continue;
            var b = r.WorldBounds;
            // Wholly under the cut (a lake's floor, a swimmer): nothing of it would be drawn.
            if (b.Max.Y < cut - 0.02f) continue;
            float d = Vector3.Distance(eye, Vector3.Clamp(eye, b.Min, b.Max));
            if (d > MaxDistance) continue;
            var e = b.Extents;
            if (d > SmallDistance && MathF.Max(e.X, MathF.Max(e.Y, e.Z)) < SmallExtent) continue;
            if (!ctx.Frustum.Intersects(b) || isTransparent(r)) continue;
            _drawerFor(r.GetType())?.Draw(r, ctx);
        }
        Rlgl.DrawRenderBatchActive();
        _materials.DrawnAbove = float.NegativeInfinity;
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        _draws += ctx.DrawCalls;
        return ctx.Triangles;
    }

    /// <summary>
    /// Height of a level mirror's surface (the eye and its mirrored image sit either side of it); none for a view
    /// that is not a level mirror.
    /// </summary>
    internal static float MirrorLevel(in CameraRenderRequest req, Vector3 mirroredEye)
    {
        if (!req.InvertCulling) return float.NegativeInfinity;
        var eye = req.Position;
        // Only a level mirror: the image straight below (or above) the eye.
        if (MathF.Abs(eye.X - mirroredEye.X) > 1e-3f || MathF.Abs(eye.Z - mirroredEye.Z) > 1e-3f) return float.NegativeInfinity;
        // A centimetre over it, for rounding: a lake that little above the mirror fades its floor by under 0.5 %.
        return (eye.Y + mirroredEye.Y) * 0.5f + 0.01f;
    }

    /// <summary>
    /// The request's view volume narrowed to where the water lies on screen: the mirror is only ever seen through
    /// the surfaces, and a surface point sits at the same place in the mirrored view as in the main one.
    /// </summary>
    private static Frustum MirrorFrustum(Runtime runtime, in CameraRenderRequest req)
    {
        var clip = req.View * req.Projection;
        var whole = new Frustum(clip);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var renderers = runtime.RenderRegistry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!WaterDrawer.IsWater(r) || !r.IsActiveAndEnabled) continue;
            var b = r.WorldBounds;
            if (!whole.Intersects(b)) continue;
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? b.Min.X : b.Max.X, (k & 2) == 0 ? b.Min.Y : b.Max.Y, (k & 4) == 0 ? b.Min.Z : b.Max.Z);
                var c = Vector4.Transform(new Vector4(corner, 1f), clip);
                // A corner behind the eye (standing over the lake): the water may fill any part of the view.
                if (c.W <= 1e-3f) return whole;
                minX = MathF.Min(minX, c.X / c.W);
                maxX = MathF.Max(maxX, c.X / c.W);
                minY = MathF.Min(minY, c.Y / c.W);
                maxY = MathF.Max(maxY, c.Y / c.W);
            }
        }
        minX = MathF.Max(minX, -1f);
        minY = MathF.Max(minY, -1f);
        maxX = MathF.Min(maxX, 1f);
        maxY = MathF.Min(maxY, 1f);
        if (maxX <= minX || maxY <= minY) return whole;
        // Map the water's rectangle onto the whole clip square, so the frustum's sides hug it.
        float sx = (maxX - minX) * 0.5f, sy = (maxY - minY) * 0.5f;
        float cx = (maxX + minX) * 0.5f, cy = (maxY + minY) * 0.5f;
        return new Frustum(clip * ShiftScale(cx, cy, sx, sy));
    }

    /// <summary>Clip-space map (row vectors) taking x in [cx − sx, cx + sx]·w to [−w, w], and the same for y.</summary>
    private static Matrix4x4 ShiftScale(float cx, float cy, float sx, float sy) => new(
        1f / sx, 0f, 0f, 0f,
        0f, 1f / sy, 0f, 0f,
        0f, 0f, 1f, 0f,
        -cx / sx, -cy / sy, 0f, 1f);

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
