namespace Evosaur.Engine;

/// <summary>The visibility pass at the end of every frame, the same with or without a window.</summary>
internal static class Rendering
{
    public static void CullAndNotify(Runtime runtime)
    {
        var reg = runtime.RenderRegistry;
        reg.Requests.Clear();
        var renderers = reg.RendererSet;
        WarmSkinnedBounds(runtime, renderers);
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
                CachePrefetch.NextComponent(renderers, i);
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
    /// Clears every renderer's visible flag and, in the same pass, makes the skinned bounds that are out of date
    /// for all hierarchies side by side, so the pass above finds them cached (a hook that moves a bone makes them
    /// be made again, as before). Nothing reads the flags or the bounds in between, so one walk does both.
    /// </summary>
    private static void WarmSkinnedBounds(Runtime runtime, SwapRemoveSet<Renderer> renderers)
    {
        if (!runtime.Options.ParallelHooks)
        {
            for (int i = 0; i < renderers.Count; i++) renderers[i].IsVisible = false;
            return;
        }
        var state = runtime.CullState ??= new CullPass();
        var batch = state.Batch;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            CachePrefetch.NextComponent(renderers, i);
            // Fresh bounds are told by their root's stamp: that root half as far ahead.
            if (i + CachePrefetch.Ahead / 2 < renderers.Count && renderers[i + CachePrefetch.Ahead / 2] is SkinnedMeshRenderer { BoundsRoot: { } root })
                CachePrefetch.Object(root);
            renderer.IsVisible = false;
            if (renderer is SkinnedMeshRenderer { HasFreshBounds: false } r) batch.Add(r, r.Transform.Root);
        }
        batch.Run(parallel: true, state.Failed ??= (r, e) => runtime.ReportException(r, e));
    }
}

/// <summary>The visibility pass's reused batch.</summary>
internal sealed class CullPass
{
    public readonly HierarchyBatches<Renderer> Batch = new(r => _ = r.WorldBounds);
    public Action<Renderer, Exception>? Failed;
}
