namespace Evosaur.Engine;

/// <summary>The visibility pass at the end of every frame, the same with or without a window.</summary>
internal static class Rendering
{
    public static void CullAndNotify(Runtime runtime)
    {
        var reg = runtime.RenderRegistry;
        reg.Requests.Clear();
        var renderers = reg.Renderers;
        WarmSkinnedBounds(runtime, renderers);
        for (int i = 0; i < renderers.Count; i++) renderers[i].IsVisible = false;
        var cams = reg.SortedCameras();
        for (int ci = 0; ci < cams.Count; ci++)
        {
            var cam = cams[ci];
            if (!cam.RendersAutomatically || !cam.IsActiveAndEnabled) continue;
            var frustum = cam.Frustum;
            reg.CurrentCamera = cam;
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (((1 << r.SceneObject.Layer) & cam.CullingMask) == 0) continue;
                var b = r.WorldBounds;
                if (!frustum.Intersects(b)) continue;
                r.IsVisible = true;
                // About-to-render hooks, once per camera that will draw the object, with that camera current.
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

    /// <summary>
    /// Skinned bounds walk every bone: they are made for all hierarchies side by side first, so the pass above
    /// finds them cached (a hook that moves a bone makes them be made again, as before).
    /// </summary>
    private static void WarmSkinnedBounds(Runtime runtime, IReadOnlyList<Renderer> renderers)
    {
        if (!runtime.Options.ParallelHooks) return;
        var state = runtime.CullState ??= new CullPass();
        var batch = state.Batch;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i] is SkinnedMeshRenderer { HasFreshBounds: false } r) batch.Add(r, r.Transform.Root);
        batch.Run(parallel: true, state.Failed ??= (r, e) => runtime.ReportException(r, e));
    }
}

/// <summary>The visibility pass's reused batch.</summary>
internal sealed class CullPass
{
    public readonly HierarchyBatches<Renderer> Batch = new(r => _ = r.WorldBounds);
    public Action<Renderer, Exception>? Failed;
}
