namespace Evosaur.Engine;

/// <summary>The visibility pass at the end of every frame, the same with or without a window.</summary>
internal static class Rendering
{
    public static void CullAndNotify(Runtime runtime)
    {
        var reg = runtime.RenderRegistry;
        reg.Requests.Clear();
        var renderers = reg.Renderers;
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
}
