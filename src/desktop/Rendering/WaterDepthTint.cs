using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Desktop.Rendering;

/// <summary>
/// Tells the lit shader where the water surfaces in view lie (their box from above and their level), so whatever
/// is under one fades into the water's colour with depth: a wading body's legs, a lake's floor. The surface itself
/// is drawn later, see-through, on top.
/// </summary>
internal sealed class WaterDepthTint(MaterialBinder materials)
{
    public const int MaxLakes = MaterialBinder.MaxLakes;

    private readonly Vector4[] _boxes = new Vector4[MaxLakes];
    private readonly float[] _levels = new float[MaxLakes];

    /// <summary>Call once per camera pass, before the opaque world is drawn.</summary>
    public void SetFrame(Runtime runtime, Frustum frustum, int cullingMask)
    {
        int n = 0;
        var colour = Vector3.Zero;
        var renderers = runtime.RenderRegistry.Renderers;
        for (int i = 0; i < renderers.Count && n < MaxLakes; i++)
        {
            var r = renderers[i];
            if (r.Material is not { Shading: ShadingModel.Water } m || !r.IsActiveAndEnabled) continue;
            if (((1 << r.SceneObject.Layer) & cullingMask) == 0) continue;
            var b = r.WorldBounds;
            if (!frustum.Intersects(new Bounds(b.Center - new Vector3(0f, 20f, 0f), b.Size + new Vector3(0f, 40f, 0f)))) continue;
            _boxes[n] = new Vector4(b.Min.X, b.Min.Z, b.Max.X, b.Max.Z);
            _levels[n] = b.Max.Y;
            colour += new Vector3(m.Color.R, m.Color.G, m.Color.B);
            n++;
        }
        // Deep water reads darker than its surface tint.
        var tint = n > 0 ? colour / n * 0.55f : Vector3.Zero;
        materials.SetLakes(_boxes.AsSpan(0, n), _levels.AsSpan(0, n), tint);
    }
}
