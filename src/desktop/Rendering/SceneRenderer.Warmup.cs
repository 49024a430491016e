using System.Diagnostics;
using Evosaur.Engine;
using Raylib_cs;

namespace Evosaur.Desktop.Rendering;

/// <summary>
/// The load-time warm-up: while a screen covers the view, every mesh and texture of the scene is uploaded and
/// drawn once into a small corner of the window's own buffer (a software GL builds its code for each new kind of
/// draw and target on the first one; the covering screen is drawn over it), a slice per frame, so the first frame
/// the player sees has nothing left to upload.
/// </summary>
internal sealed partial class SceneRenderer
{
    /// <summary>Time a covered frame spends warming up; a load frame stays well under 100 ms.</summary>
    public const double WarmBudgetMs = 25.0;

    /// <summary>A covered frame that has already taken this long (a scene switch) does no warming.</summary>
    public const double WarmFrameLimitMs = 45.0;

    /// <summary>
    /// The process's first scene draw builds the lit shader's code (about a tenth of a second under a software GL):
    /// it waits for a covered frame that has spent no more than this before it, for a few frames at most.
    /// </summary>
    public const double FirstDrawFrameLimitMs = 12.0;

    /// <summary>Covered frames the first scene draw waits for a quiet one before it goes ahead anyway.</summary>
    public const int FirstDrawMaxWaits = 6;

    private readonly HashSet<Evosaur.Engine.Renderer> _warmed = new(ReferenceEqualityComparer.Instance);
    private bool _drewScene;
    private int _firstDrawWaits;

    private static double WarmBudgetFor(double frameSoFarMs) => frameSoFarMs > WarmFrameLimitMs ? 0 : WarmBudgetMs;

    /// <summary>Everything of the scene is on the GPU and was drawn once (always true after a normal frame).</summary>
    public bool IsWarm { get; private set; }

    /// <summary>Time the last frame spent in the warm-up (uploads, first draws and the builds of their code).</summary>
    public double WarmMsLastFrame { get; private set; }

    private void Warm(Runtime runtime, double budgetMs, double frameSoFarMs)
    {
        var clock = Stopwatch.StartNew();
        try { WarmSlice(runtime, budgetMs, frameSoFarMs, clock); }
        finally { WarmMsLastFrame = clock.Elapsed.TotalMilliseconds; }
    }

    // Scene switches seen, and the switch whose scene the view last showed.
    private int _sceneSwitches, _shownScene = -1;
    private Runtime? _switchesOf;

    /// <summary>The view shows: the scene now active has been drawn for real.</summary>
    private void NoteShown(Runtime runtime)
    {
        CountSwitches(runtime);
        _shownScene = _sceneSwitches;
    }

    private void CountSwitches(Runtime runtime)
    {
        if (ReferenceEquals(_switchesOf, runtime)) return;
        _switchesOf = runtime;
        _shownScene = -1;
        runtime.Scenes.SceneLoaded += _ => _sceneSwitches++;
    }

    private void WarmSlice(Runtime runtime, double budgetMs, double frameSoFarMs, Stopwatch clock)
    {
        CountSwitches(runtime);
        var renderers = runtime.RenderRegistry.Renderers;
        _batches.Refresh(renderers, clock, budgetMs);
        bool done = _batches.Pending == 0;
        Evosaur.Engine.Camera? cam = null;
        var cams = runtime.RenderRegistry.SortedCameras();
        for (int c = 0; c < cams.Count && cam == null; c++)
            if (Draws(cams[c])) cam = cams[c];
        if (cam == null)
        {
            IsWarm = done;
            return;
        }
        // A busy machine may never give a quiet frame: the first draw's wait is bounded.
        if (budgetMs <= 0 || (!_drewScene && frameSoFarMs > FirstDrawFrameLimitMs && _firstDrawWaits++ < FirstDrawMaxWaits))
        {
            IsWarm = false;
            return;
        }
        SetCookie(runtime);
        Rlgl.Viewport(0, 0, WarmWidth, WarmHeight);
        var ctx = BeginCamera(runtime, cam);
        // The window's own builds come with the variants below: here only the uploads and the vertex code, on
        // copies of the programs where the off-frame builds run (see ProgramStandIns).
        bool masked = WriteMask.Off();
        if (masked && StartOffFrame() is { Failed: false }) ProgramStandIns.Begin();
        try
        {
            done &= _terrain.Warm(runtime, ctx, clock, budgetMs);
            foreach (var (mesh, material) in _batches.Meshes())
            {
                if (ctx.Cache.HasMesh(mesh)) continue;
                if (clock.Elapsed.TotalMilliseconds > budgetMs) { done = false; break; }
                MeshRendererDrawer.DrawMesh(mesh, new[] { material }, System.Numerics.Matrix4x4.Identity, ctx);
            }
            for (int i = 0; i < renderers.Count && done; i++)
            {
                var r = renderers[i];
                if (_warmed.Contains(r)) continue;
                if (clock.Elapsed.TotalMilliseconds > budgetMs) { done = false; break; }
                _warmed.Add(r);
                if (StaticBatches.Accepts(r)) continue;
                if (WaterDrawer.IsWater(r)) _water.Draw(r, ctx);
                else if (_drawers.TryGetValue(r.GetType(), out var drawer)) drawer.Draw(r, ctx);
            }
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            // A fault in a draw must not leave later draws on copies without the programs' own values.
            ProgramStandIns.End();
        }
        if (masked) WriteMask.On();
        if (ctx.DrawCalls > 0) _drewScene = true;
        EndCamera();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // New meshes (a scene built meanwhile): their variants are gone over again once they are all up.
        if (!done || ctx.DrawCalls > 0) ResetVariants();
        // A scene already shown, covered again for the next one's load: its draws were made for real, and it goes.
        else if (_shownScene == _sceneSwitches) done = true;
        else done = WarmVariants(runtime, cam, clock, budgetMs);
        IsWarm = done;
    }

    private const int WarmWidth = 64, WarmHeight = 36;

    /// <summary>A warm-up draw slower than this built new code.</summary>
    private const double NewCodeMs = 8.0;

    /// <summary>One step of the variants' warm-up: a target (the window, or a texture like the mirror's and the scaled view's) and what is drawn into it.</summary>
    private readonly record struct VariantStep(bool IntoTexture, bool? Lakes, Action<DrawContext>? Draw, bool Masked = false);

    private List<VariantStep>? _variantSteps;
    private int _variantNext;
    private bool _skyWarmed;
    private RenderTexture2D _warmView;
    private bool _hasWarmView;

    /// <summary>
    /// A software GL builds a draw's code for each shader, texture kind, blend and target format on first use (tens
    /// of milliseconds each, the lakes' build 100–250 ms on a busy machine): the mesh warm-up draws only the window
    /// with the build its place picks, so the lakes' build, the mirror's and the scaled view's texture targets, the
    /// water over its mirror, splashes, shadows and the stretch of a scaled view would each stall a frame in play.
    /// Here one draw of each material's texture in each build and target,
    /// and of each of the rest, goes in behind the covering screen, at most one new build a frame; a new scene
    /// starts the list again. True once all are drawn.
    /// </summary>
    private bool WarmVariants(Runtime runtime, Evosaur.Engine.Camera cam, Stopwatch clock, double budgetMs)
    {
        _variantSteps ??= VariantSteps(runtime);
        if (!_hasWarmView)
        {
            // Not a power of two, like the scaled view and most windows.
            _warmView = Raylib.LoadRenderTexture(WarmWidth + 32, WarmHeight + 18);
            Raylib.SetTextureFilter(_warmView.Texture, TextureFilter.Bilinear);
            _hasWarmView = true;
        }
        // Made here, not inside a step: making a target unbinds the one a step draws into.
        StandInMirror();
        while (_variantNext < _variantSteps.Count)
        {
            if (clock.Elapsed.TotalMilliseconds > budgetMs) return false;
            if (!BuiltOffFrame(runtime, cam, clock, budgetMs)) return false;
            var step = _variantSteps[_variantNext++];
            double stepStart = clock.Elapsed.TotalMilliseconds;
            if (step.Draw == null)
            {
                // The lakes' mirrors, once what they draw is built for a texture target: the water steps after it
                // sample them.
                _reflections.Draw(runtime, IsTransparent);
                NoteOffFrame(_variantNext - 1, clock.Elapsed.TotalMilliseconds - stepStart <= NewCodeMs);
                if (clock.Elapsed.TotalMilliseconds - stepStart > NewCodeMs) return false;
                continue;
            }
            RunStep(runtime, cam, step);
            NoteOffFrame(_variantNext - 1, clock.Elapsed.TotalMilliseconds - stepStart <= NewCodeMs);
            // A build of new code takes tens of milliseconds or more: one to a frame keeps the loading screen moving.
            if (clock.Elapsed.TotalMilliseconds - stepStart > NewCodeMs) return false;
        }
        // The sky into a texture target (a scaled view), then that view's stretch over the window, a frame each
        // when the first is new code.
        if (!_skyWarmed)
        {
            if (clock.Elapsed.TotalMilliseconds > budgetMs) return false;
            double skyStart = clock.Elapsed.TotalMilliseconds;
            Raylib.BeginTextureMode(_warmView);
            DrawSky(runtime, cam, _warmView.Texture.Width, _warmView.Texture.Height);
            Raylib.EndTextureMode();
            Rlgl.DrawRenderBatchActive();
            _skyWarmed = true;
            if (clock.Elapsed.TotalMilliseconds - skyStart > NewCodeMs) return false;
        }
        if (clock.Elapsed.TotalMilliseconds > budgetMs) return false;
        SceneTarget.Stretch(_warmView.Texture, WarmWidth, WarmHeight);
        return true;
    }

    private void RunStep(Runtime runtime, Evosaur.Engine.Camera cam, VariantStep step)
    {
        if (step.IntoTexture) Raylib.BeginTextureMode(_warmView);
        else Rlgl.Viewport(0, 0, WarmWidth, WarmHeight);
        _materials.ForceLakes = step.Lakes;
        var ctx = BeginCamera(runtime, cam);
        _waterTint.SetFrame(runtime, ctx.Frustum, cam.CullingMask);
        bool masked = step.Masked && WriteMask.Off();
        step.Draw!(ctx);
        Rlgl.DrawRenderBatchActive();
        if (masked) WriteMask.On();
        EndCamera();
        _materials.ForceLakes = null;
        if (step.IntoTexture) Raylib.EndTextureMode();
        else Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>What the variants' warm-up draws: one renderer (or static chunk mesh) per drawer, texture and see-through kind, in both builds and targets.</summary>
    private List<VariantStep> VariantSteps(Runtime runtime)
    {
        var lit = new List<Action<DrawContext>> { ctx => _terrain.WarmOne(runtime, ctx) };
        var seen = new HashSet<(Type, Evosaur.Engine.Texture?, bool, LitBuild)>();
        foreach (var (mesh, material) in _batches.Meshes())
            if (seen.Add((typeof(StaticBatches), material.MainTexture, false, MaterialBinder.BuildOf(material))))
                lit.Add(ctx => MeshRendererDrawer.DrawMesh(mesh, new[] { material }, System.Numerics.Matrix4x4.Identity, ctx));
        var water = new List<Evosaur.Engine.Renderer>();
        foreach (var r in runtime.RenderRegistry.Renderers)
        {
            if (StaticBatches.Accepts(r)) continue;
            if (WaterDrawer.IsWater(r)) { water.Add(r); continue; }
            if (!_drawers.TryGetValue(r.GetType(), out var drawer)) continue;
            if (seen.Add((r.GetType(), r.Material?.MainTexture, IsTransparent(r), MaterialBinder.BuildOf(r.Material))))
                lit.Add(ctx => drawer.Draw(r, ctx));
        }
        var steps = new List<VariantStep>();
        // Into a texture first: the mirrors are drawn (one step, none of it new code by then) before any water.
        foreach (bool texture in new[] { true, false })
        {
            // Before a draw's first full build, the same draw with nothing written: a build and vertex layout met
            // for the first time has its vertex code made in a frame of its own (see WriteMask) where the worker
            // cannot build it. The texture pass comes first, so that is where the masked draw goes.
            void Add(bool? lakes, Action<DrawContext> draw)
            {
                if (texture) steps.Add(new VariantStep(false, lakes, draw, Masked: true));
                steps.Add(new VariantStep(texture, lakes, draw));
            }
            // The mirror never needs the lakes' build for its own lake, but a scaled view draws into a texture
            // with it, so both builds go into both targets.
            foreach (bool lakes in new[] { false, true })
                foreach (var draw in lit) Add(lakes, draw);
            if (texture) steps.Add(new VariantStep(true, null, null));
            foreach (var r in water)
            {
                Add(null, ctx => _water.Draw(r, ctx));
                // A lake out of the warm-up camera's sight has no mirror yet: its water over one is met in play.
                steps.Add(new VariantStep(texture, null, ctx => _water.Draw(r, ctx, StandInMirror())));
            }
            Add(null, ctx => _shadows.Warm(ctx));
            steps.Add(new VariantStep(texture, null, ctx => _particles.Warm(runtime, ctx)));
        }
        return steps;
    }

    /// <summary>A new scene: its own variants are warmed again.</summary>
    private void ResetVariants()
    {
        _variantSteps = null;
        _variantNext = 0;
        _captureNext = 0;
        _tickets.Clear();
        _skyWarmed = false;
    }

    private void ReleaseWarmView()
    {
        if (_hasWarmView) Raylib.UnloadRenderTexture(_warmView);
        _hasWarmView = false;
        if (_hasStandInMirror) Raylib.UnloadRenderTexture(_standInMirror);
        _hasStandInMirror = false;
    }

    private RenderTexture2D _standInMirror;
    private bool _hasStandInMirror;

    /// <summary>A texture of the mirrors' kind (a power-of-two colour target, bilinear, clamped; see ReflectionPass).</summary>
    private Raylib_cs.Texture2D StandInMirror()
    {
        if (!_hasStandInMirror)
        {
            _standInMirror = Raylib.LoadRenderTexture(128, 128);
            Raylib.SetTextureFilter(_standInMirror.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_standInMirror.Texture, TextureWrap.Clamp);
            _hasStandInMirror = true;
        }
        return _standInMirror.Texture;
    }

    private void SweepWarmed() => _warmed.RemoveWhere(r => r.IsDestroyed);
}
