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

    private void Warm(Runtime runtime, double budgetMs, double frameSoFarMs)
    {
        var clock = Stopwatch.StartNew();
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
        Rlgl.Viewport(0, 0, 64, 36);
        var ctx = BeginCamera(runtime, cam);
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
        if (ctx.DrawCalls > 0) _drewScene = true;
        EndCamera();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        IsWarm = done;
    }

    private void SweepWarmed() => _warmed.RemoveWhere(r => r.IsDestroyed);
}
