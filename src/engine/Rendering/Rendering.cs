namespace Evosaur.Engine;

/// <summary>The visibility pass at the end of every frame, the same with or without a window.</summary>
internal static class Rendering
{
    public static void CullAndNotify(Runtime runtime)
    {
        var reg = runtime.RenderRegistry;
        var renderers = reg.Renderers;
        var state = runtime.CullState ??= new CullPass();
        state.Frusta.Clear();
        state.Masks.Clear();
        var cams = reg.Cameras;
        for (int ci = 0; ci < cams.Count; ci++)
        {
            var cam = cams[ci];
            if (!cam.RendersAutomatically || !cam.IsActiveAndEnabled) continue;
            state.Frusta.Add(cam.Frustum);
            state.Masks.Add(cam.CullingMask);
        }
        // Bounds follow the bones of each renderer's own hierarchy, so hierarchies are tested side by side.
        var batch = state.Batch;
        bool parallel = runtime.Options.ParallelHooks;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (parallel) batch.Add(r, r.Transform.Root);
            else state.Test(r);
        }
        batch.Run(parallel: true, state.Failed ??= (r, e) => runtime.ReportException(r, e));
        // About-to-render hooks of the objects that will be drawn.
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible) continue;
            var comps = r.SceneObject.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                var c = comps[k];
                if (!c.IsActiveAndEnabled || !ComponentTypeInfo.Of(c.GetType()).WillRender) continue;
                runtime.Guard(c, c.OnWillRenderObject);
            }
        }
    }
}

/// <summary>The visibility pass's reused lists: the frusta and masks of this frame's cameras.</summary>
internal sealed class CullPass
{
    public readonly List<Frustum> Frusta = new();
    public readonly List<int> Masks = new();
    public readonly HierarchyBatches<Renderer> Batch;
    public Action<Renderer, Exception>? Failed;

    public CullPass() => Batch = new HierarchyBatches<Renderer>(Test);

    public void Test(Renderer r)
    {
        bool visible = false;
        int layer = 1 << r.SceneObject.Layer;
        for (int c = 0; c < Frusta.Count; c++)
        {
            if ((layer & Masks[c]) == 0) continue;
            if (Frusta[c].Intersects(r.WorldBounds))
            {
                visible = true;
                break;
            }
        }
        r.IsVisible = visible;
    }
}
