using System.Numerics;
using Evosaur.Engine;

public partial class JPWater
{
    public const string ReflectionProperty = "_ReflectionRT";

    /// <summary>Reflection: each time a camera is about to draw the surface.</summary>
    protected override void OnWillRenderObject()
    {
        var cam = Camera.CurrentOf(Runtime);
        if (waterMat == null || reflectionCamera == null || cam == null || onRend) return;
        // From below, the surface shows no mirror (and the view is fogged anyway).
        if (Vector3.Dot(Transform.Up, cam.Transform.Position - Transform.Position) <= 0f) return;
        // One mirror a frame: the lake nearest the view renders it; other lakes at the same height share it,
        // since a mirror image depends on the plane only.
        var nearest = NearestInView(cam);
        if (nearest != this) return;

        if (reflectionRt == null || reflectionRt.Width != resolution)
            reflectionRt = RenderTexture.GetTemporary(resolution, resolution, 24);

        var n = Transform.Up;
        var p = Transform.Position;
        var r = ReflectionMatrix(n, p);
        reflectionCamera.Enabled = false;

        var w = cam.WorldToCameraMatrix;
        reflectionCamera.ProjectionMatrix = cam.CalculateObliqueMatrix(ClipPlane(w, n, p));
        reflectionCamera.WorldToCameraMatrix = r * w;

        reflectionCamera.Clear = cam.Clear;
        reflectionCamera.Background = cam.Background;
        reflectionCamera.FarClip = cam.FarClip;
        reflectionCamera.NearClip = cam.NearClip;
        reflectionCamera.Orthographic = cam.Orthographic;
        reflectionCamera.FieldOfView = cam.FieldOfView;
        reflectionCamera.OrthographicSize = cam.OrthographicSize;
        reflectionCamera.TargetTexture = reflectionRt;
        reflectionCamera.Transform.Position = cam.Transform.Position;
        reflectionCamera.Transform.Rotation = cam.Transform.Rotation;

        var rect = reflectionCamera.Rect;
        if (rect.Width != 1f || rect.Height != 1f) return;
        onRend = true;
        var reg = Runtime.RenderRegistry;
        reg.InvertCulling = true;
        try
        {
            reflectionCamera.Render();
        }
        finally
        {
            reg.InvertCulling = false;
            onRend = false;
        }
        waterMat.SetTexture(ReflectionProperty, reflectionRt);
        ShareWithCoplanar(p.Y);
    }

    /// <summary>The mirror about the plane through <paramref name="p"/> with unit normal <paramref name="n"/>, for row vectors.</summary>
    public static Matrix4x4 ReflectionMatrix(Vector3 n, Vector3 p)
    {
        float d = 2f * Vector3.Dot(n, p);
        return new Matrix4x4(
            1f - 2f * n.X * n.X, -2f * n.X * n.Y, -2f * n.X * n.Z, 0f,
            -2f * n.Y * n.X, 1f - 2f * n.Y * n.Y, -2f * n.Y * n.Z, 0f,
            -2f * n.Z * n.X, -2f * n.Z * n.Y, 1f - 2f * n.Z * n.Z, 0f,
            d * n.X, d * n.Y, d * n.Z, 1f);
    }

    /// <summary>
    /// The surface as a plane in the view space of <paramref name="w"/>, facing so that the mirrored view keeps
    /// what stands above the water and clips everything under it.
    /// </summary>
    public static Vector4 ClipPlane(Matrix4x4 w, Vector3 n, Vector3 p)
    {
        var cn = Vector3.TransformNormal(n, w);
        float len = cn.Length();
        cn = len > 1e-5f ? cn / len : Vector3.Zero;
        var cp = Vector3.Transform(p, w);
        return new Vector4(-cn, Vector3.Dot(cp, cn));
    }

    private JPWater? NearestInView(Camera cam)
    {
        var eye = cam.Transform.Position;
        var frustum = cam.Frustum;
        JPWater? best = null;
        float bestDistance = float.MaxValue;
        foreach (var w in Runtime.GetSystem<WaterRegistry>().Bodies)
        {
            if (!w.IsActiveAndEnabled || w.waterMat == null || w.reflectionCamera == null) continue;
            var rend = w.GetComponent<Renderer>();
            if (rend == null || ((1 << w.SceneObject.Layer) & cam.CullingMask) == 0) continue;
            var b = rend.WorldBounds;
            if (!frustum.Intersects(b)) continue;
            float d = Vector3.DistanceSquared(eye, Vector3.Clamp(eye, b.Min, b.Max));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = w;
            }
        }
        return best ?? this;
    }

    private void ShareWithCoplanar(float height)
    {
        foreach (var w in Runtime.GetSystem<WaterRegistry>().Bodies)
        {
            if (w == this || w.waterMat == null) continue;
            bool same = MathF.Abs(w.WaterHeight - height) < 0.01f && Vector3.Dot(w.Transform.Up, Transform.Up) > 0.9999f;
            w.waterMat.SetTexture(ReflectionProperty, same ? reflectionRt : null);
        }
    }
}
