using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Desktop.Overlay;

/// <summary>
/// Where a world-space UI rectangle (a name tag) goes on screen: centred on its projected middle
/// and sized by its distance from the eye, as a card facing the viewer. Boxing its four projected corners instead
/// lets a card beside the eye blow up without bound: a corner just in front of the camera plane lands far off
/// screen and the box, and the letters scaled to it, stretch across the view.
/// </summary>
internal static class WorldPlacement
{
    /// <summary>The screen rectangle (origin lower left) of the rectangle with these world corners, or false when it is behind the eye.</summary>
    public static bool TryScreenRect(Camera cam, ReadOnlySpan<Vector3> corners, out Rect screen)
    {
        screen = default;
        if (corners.Length < 4) return false;
        var centre = (corners[0] + corners[1] + corners[2] + corners[3]) * 0.25f;
        var p = cam.WorldToScreenPoint(centre);
        if (!(p.Z > cam.NearClip) || !float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
        float pixelsPerMetre;
        if (cam.Orthographic) pixelsPerMetre = cam.PixelHeight / (2f * MathF.Max(cam.OrthographicSize, 1e-6f));
        else
        {
            float distance = MathF.Max(Vector3.Distance(centre, cam.Transform.Position), cam.NearClip);
            pixelsPerMetre = cam.PixelHeight / (2f * distance * MathF.Tan(cam.FieldOfView * 0.5f * Angles.Deg2Rad));
        }
        // Corners run lower left, upper left, upper right, lower right.
        float w = Vector3.Distance(corners[1], corners[2]) * pixelsPerMetre;
        float h = Vector3.Distance(corners[0], corners[1]) * pixelsPerMetre;
        if (!float.IsFinite(w) || !float.IsFinite(h)) return false;
        screen = new Rect(p.X - 0.5f * w, p.Y - 0.5f * h, w, h);
        return true;
    }
}
