using System.Numerics;

namespace Evosaur.Engine;

/// <summary>
/// One on-demand render of a camera, taken as the camera stood when asked, so a camera can be reused for several
/// renders in one frame. <see cref="InvertCulling"/> says the view is mirrored (front faces wind the other way).
/// </summary>
public readonly record struct CameraRenderRequest(
    Camera Camera,
    Matrix4x4 View,
    Matrix4x4 Projection,
    Vector3 Position,
    CameraClear Clear,
    Color Background,
    int CullingMask,
    RenderTexture? Target,
    bool InvertCulling,
    float FarClip)
{
    public Frustum Frustum => new(View * Projection);
}
