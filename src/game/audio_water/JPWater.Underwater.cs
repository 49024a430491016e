using System.Numerics;
using Evosaur.Engine;

public partial class JPWater
{
    /// <summary>Frames a second of the caustic pattern on the sun.</summary>
    public const float CookieFramesPerSecond = 16f;

    private bool _inReach;
    private bool _warnedIncomplete;

    /// <summary>Underwater effects: fog, background, sun, caustics and ambience follow the water line in the view.</summary>
    protected override void FixedUpdate()
    {
        var cam = Camera.CurrentOf(Runtime);
        if (!useUnderwaterFx || cam == null) return;
        if (waterMat == null || underwaterSnd == null || sunflare == null || directionalLight == null)
        {
            if (!_warnedIncomplete) Log.Warning($"JPWater \"{SceneObject.Name}\": underwater effects need the material, ambience, flare and sun; they stay off.");
            _warnedIncomplete = true;
            return;
        }
        // Only the lake the view stands over drives the fog, or five lakes would fight over it (and a dry
        // valley below the water altitude would count as underwater).
        if (!OverSurface(cam.Transform.Position))
        {
            if (_inReach) Surface(cam, -16f);
            _inReach = false;
            return;
        }
        _inReach = true;
        Surface(cam, ScreenWaterY(cam, WaterHeight, Runtime.Screen.Width, Runtime.Screen.Height));
    }

    /// <summary>
    /// How much of the view's height lies below the water line: 0 with the line at the bottom edge, 1 at the top
    /// edge, beyond 1 fully under, below 0 fully above; limited to ±16.
    /// </summary>
    public static float ScreenWaterY(Camera cam, float waterY, int width, int height)
    {
        float near = cam.NearClip;
        float y00 = cam.ScreenToWorldPoint(new Vector3(0f, 0f, near)).Y;
        float y0H = cam.ScreenToWorldPoint(new Vector3(0f, height, near)).Y;
        float yW0 = cam.ScreenToWorldPoint(new Vector3(width, 0f, near)).Y;
        float yWH = cam.ScreenToWorldPoint(new Vector3(width, height, near)).Y;
        float bottom = MathF.Min(y00, yW0);
        float top = MathF.Min(y0H, yWH);
        // Looking straight up or down the near plane is level: all of it is on one side of the line.
        if (MathF.Abs(bottom - top) < 1e-6f) return waterY > bottom ? 16f : -16f;
        return Math.Clamp((bottom - waterY) / (bottom - top), -16f, 16f);
    }

    /// <summary>The fog colour for a water line at <paramref name="waterLine"/> (see <see cref="ScreenWaterY"/>).</summary>
    public Color FogColorAt(float waterLine)
    {
        var mat = waterMat!;
        var tint = WaterColors.Mix8(WaterColors.To8(mat.GetColor("_ReefCol")), WaterColors.To8(mat.GetColor("_Col") * 1.5f), waterLine * 0.25f);
        return WaterColors.Mix8(WaterColors.To8(startFogColor), tint, waterLine).ToColor();
    }

    public float FogDensityAt(float waterLine) =>
        startFogDensity + (underwaterDensity - startFogDensity) * WaterColors.Clamp01(waterLine);

    /// <summary>Frame of the caustic cookie at a physics time.</summary>
    public static int CookieFrame(float physicsTime, int frames) =>
        (int)MathF.Floor(physicsTime * CookieFramesPerSecond % frames);

    private void Surface(Camera cam, float waterLine)
    {
        screenWaterY = waterLine;
        var rs = Runtime.RenderSettings;
        rs.FogColor = FogColorAt(waterLine);
        rs.FogDensity = FogDensityAt(waterLine);
        cam.Background = rs.FogColor;
        var sun = directionalLight!;
        if (waterLine > 0.5f)
        {
            if (!underwaterSnd!.IsPlaying)
            {
                underwaterSnd.Play();
                sunflare!.Enabled = false;
                cam.Clear = CameraClear.SolidColor;
                sun.Direction = -Vector3.UnitY;
            }
            if (lightCookie.Length > 0) sun.Cookie = lightCookie[CookieFrame(Time.FixedTime, lightCookie.Length)];
        }
        else if (underwaterSnd!.IsPlaying)
        {
            underwaterSnd.Stop();
            sunflare!.Enabled = true;
            cam.Clear = CameraClear.Skybox;
            sun.Direction = startLightDir;
            sun.Cookie = null;
        }
    }

    private bool OverSurface(Vector3 eye)
    {
        var rend = GetComponent<Renderer>();
        if (rend == null) return true;
        var b = rend.WorldBounds;
        return eye.X >= b.Min.X && eye.X <= b.Max.X && eye.Z >= b.Min.Z && eye.Z <= b.Max.Z;
    }
}
