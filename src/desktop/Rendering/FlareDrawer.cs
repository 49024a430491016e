using System.Numerics;
using Evosaur.Engine;
using Raylib_cs;
using EngineCamera = Evosaur.Engine.Camera;

namespace Evosaur.Desktop.Rendering;

/// <summary>
/// The sun's lens flare for cameras with an enabled <see cref="FlareLayer"/>: a glow on the sun and a row of
/// faint ghosts through the middle of the view, drawn additively while nothing on the ground hides the sun.
/// </summary>
internal static class FlareDrawer
{
    private static readonly (float At, float Radius, byte R, byte G, byte B, byte A)[] Ghosts =
    {
        (0.55f, 10f, 255, 230, 180, 18), (0.8f, 22f, 180, 220, 255, 14), (1.25f, 34f, 255, 200, 150, 10),
        (1.5f, 14f, 200, 255, 210, 16), (1.85f, 56f, 170, 200, 255, 8),
    };

    public static void Draw(Runtime runtime, EngineCamera cam)
    {
        var flare = cam.SceneObject.GetComponent<FlareLayer>();
        var sun = runtime.RenderRegistry.MainLight;
        if (flare is not { IsActiveAndEnabled: true } || sun == null || flare.Brightness <= 0f) return;
        var eye = cam.Transform.Position;
        var toSun = -Vector3.Normalize(sun.Direction);
        if (Vector3.Dot(toSun, cam.Transform.Forward) <= 0.05f) return;
        var screen = cam.WorldToScreenPoint(eye + toSun * (cam.FarClip * 0.9f));
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float sx = screen.X / cam.PixelWidth * w, sy = h - screen.Y / cam.PixelHeight * h;
        if (!float.IsFinite(sx) || sx < -w * 0.1f || sx > w * 1.1f || sy < -h * 0.1f || sy > h * 1.1f) return;
        // Hills and trees (the ground layer) hide the sun; creatures and water do not.
        if (PhysicsWorld.Of(runtime).Raycast(eye, toSun, cam.FarClip, 1 << 0, includeTriggers: false)) return;

        float k = flare.Brightness;
        Raylib.BeginBlendMode(BlendMode.Additive);
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        var at = new Vector2(sx, sy);
        Raylib.DrawCircleGradient((int)sx, (int)sy, 140f, new Raylib_cs.Color(255, 240, 210, (int)(90 * k)), new Raylib_cs.Color(255, 220, 180, 0));
        Raylib.DrawCircleGradient((int)sx, (int)sy, 36f, new Raylib_cs.Color(255, 255, 240, (int)(160 * k)), new Raylib_cs.Color(255, 240, 220, 0));
        foreach (var (t, radius, r, g, b, a) in Ghosts)
        {
            var p = Vector2.Lerp(at, centre, t);
            Raylib.DrawCircleV(p, radius, new Raylib_cs.Color((int)r, g, b, (int)(a * k)));
        }
        Raylib.EndBlendMode();
    }
}
