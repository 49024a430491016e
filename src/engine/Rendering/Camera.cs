using System.Numerics;

namespace Evosaur.Engine;

public enum CameraClear { Skybox, SolidColor, DepthOnly }

/// <summary>
/// A perspective camera looking along its object's +Z. Its view matrix maps into a right-handed view space
/// looking down −Z (OpenGL's), and its projection into clip space with depth −1..1.
/// </summary>
public sealed class Camera : Component
{
    private Matrix4x4? _customProjection;
    private Matrix4x4? _customView;

    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public CameraClear Clear { get; set; } = CameraClear.Skybox;
    public Color Background { get; set; } = new(0.53f, 0.72f, 0.9f);
    public float Depth { get; set; }
    public int CullingMask { get; set; } = -1;
    public RenderTexture? TargetTexture { get; set; }
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Part of the target drawn into, in 0..1 of its width and height.</summary>
    public Rect Rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Rendered by the host each frame; helper cameras (reflections) switch this off and are drawn on demand.</summary>
    public bool RendersAutomatically { get; set; } = true;

    /// <summary>The camera being drawn (during about-to-render hooks) or, between draws, the last one drawn.</summary>
    public static Camera? CurrentOf(Runtime runtime) => runtime.RenderRegistry.CurrentCamera;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? MainOf(Runtime runtime)
    {
        foreach (var c in runtime.RenderRegistry.Cameras)
            if (c.Tag == "MainCamera") return c;
        return null;
    }

    public float Aspect
    {
        get
        {
            if (TargetTexture != null) return (float)TargetTexture.Width / TargetTexture.Height;
            return Runtime.Screen.Aspect;
        }
    }

    public int PixelWidth => TargetTexture?.Width ?? Runtime.Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? Runtime.Screen.Height;

    /// <summary>
    /// World to view space; view space is the camera's local space with Z negated. Setting it (a mirrored view)
    /// holds until <see cref="ResetWorldToCameraMatrix"/>.
    /// </summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            if (_customView is { } custom) return custom;
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
            m.Translation = Transform.Position;
            Matrix4x4.Invert(m, out var inv);
            return inv * Matrix4x4.CreateScale(1, 1, -1);
        }
        set => _customView = value;
    }

    public void ResetWorldToCameraMatrix() => _customView = null;

    /// <summary>
    /// Draws this camera once, now, as it stands (enabled or not): the host renders the queued view into
    /// <see cref="TargetTexture"/> before the frame's automatic cameras, so materials sampling it see it this frame.
    /// </summary>
    public void Render()
    {
        var reg = Runtime.RenderRegistry;
        reg.Requests.Add(new CameraRenderRequest(this, WorldToCameraMatrix, ProjectionMatrix, Transform.Position, Clear, Background,
            CullingMask, TargetTexture, reg.InvertCulling, FarClip));
        if (TargetTexture != null) TargetTexture.Version++;
    }

    public Matrix4x4 ProjectionMatrix
    {
        get => _customProjection ?? DefaultProjection();
        set => _customProjection = value;
    }

    public void ResetProjectionMatrix() => _customProjection = null;

    public Matrix4x4 DefaultProjection() =>
        Projection.Perspective(FieldOfView, Aspect, NearClip, FarClip);

    /// <summary>Projection whose near plane is the given view-space plane (x, y, z, w with n·p + w = 0); used to clip reflections at the water.</summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 viewSpacePlane)
    {
        var p = ProjectionMatrix;
        Matrix4x4.Invert(p, out var inv);
        // Corner of the clip volume opposite the plane, in view space (Lengyel's method).
        var q = Vector4.Transform(new Vector4(MathF.Sign(viewSpacePlane.X), MathF.Sign(viewSpacePlane.Y), 1f, 1f), inv);
        var c = viewSpacePlane * (2f / Vector4.Dot(viewSpacePlane, q));
        // Row-vector layout: the third column is the clip z row.
        p.M13 = c.X - p.M14;
        p.M23 = c.Y - p.M24;
        p.M33 = c.Z - p.M34;
        p.M43 = c.W - p.M44;
        return p;
    }

    public Matrix4x4 WorldToClipMatrix => WorldToCameraMatrix * ProjectionMatrix;

    public Frustum Frustum => new(WorldToClipMatrix);

    /// <summary>Screen pixels with the origin at the lower left and z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(float.NaN, float.NaN, -view.Z);
        float x = (clip.X / clip.W * 0.5f + 0.5f) * PixelWidth;
        float y = (clip.Y / clip.W * 0.5f + 0.5f) * PixelHeight;
        return new Vector3(x, y, -view.Z);
    }

    /// <summary>Point at distance <c>screen.Z</c> in front of the camera under the screen pixel (origin lower left).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        float cos = Vector3.Dot(ray.Direction, Transform.Forward);
        return ray.Origin + ray.Direction * (screen.Z / MathF.Max(cos, 1e-6f));
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.X / PixelWidth * 2f - 1f;
        float ny = screen.Y / PixelHeight * 2f - 1f;
        float tan = MathF.Tan(FieldOfView * Angles.Deg2Rad * 0.5f);
        var local = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        var dir = Vector3.Normalize(Transform.TransformDirection(local));
        return new Ray(Transform.Position, dir);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z));

    protected internal override void OnEnable() => Runtime.RenderRegistry.Cameras.Add(this);
    protected internal override void OnDisable() => Runtime.RenderRegistry.Cameras.Remove(this);
}

internal static class Projection
{
    /// <summary>OpenGL-style perspective (view space looks down −Z, clip depth −1..1) in row-vector form.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * Angles.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }
}
