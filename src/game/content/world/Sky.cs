using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>Late-morning light: a warm sun from the south-east, soft blue ambient, and haze that swallows the map's edge.</summary>
public static class Sky
{
    public static readonly Color Zenith = new(0.4f, 0.62f, 0.9f);
    public static readonly Color Haze = new(0.76f, 0.83f, 0.88f);
    public static readonly Color SunColour = new(1f, 0.9f, 0.74f);
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.62f, 0.64f));

    /// <summary>Haze density: a third of the colour is fog at 280 m and nearly all of it by the far edge.</summary>
    public const float FogDensity = 0.0023f;

    public static Light Apply(Runtime runtime)
    {
        var rs = runtime.RenderSettings;
        rs.Fog = true;
        rs.FogColor = Haze;
        rs.FogDensity = FogDensity;
        rs.SkyColor = Zenith;
        rs.AmbientColor = new Color(0.43f, 0.47f, 0.55f);
        var obj = runtime.CreateObject("Sun");
        var light = obj.AddComponent<Light>();
        light.Color = SunColour;
        light.Intensity = 1.05f;
        obj.Transform.Position = -SunDirection * 500f;
        obj.Transform.LookAt(Vector3.Zero);
        return light;
    }
}
