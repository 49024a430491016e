using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>A fixed size for the lakes' mirror that overrides the player's setting (128, 256, or 0 for none).</summary>
public sealed class WaterQuality
{
    public const string Path = "Data/WaterQuality";
    public static readonly int[] Resolutions = { 128, 256 };

    public int ReflectionResolution { get; set; } = 128;
}

/// <summary>
/// Puts the water behaviour on every lake of a world: one mirror camera they share (only the lake nearest the
/// view renders it), the sun and its flare, the underwater ambience at the listener, the caustic frames, and the
/// splash and ripple effects with the splash sound.
/// </summary>
public static class LakeWater
{
    /// <summary>Fog density with the view fully under: a few metres of murky green-blue.</summary>
    public const float UnderwaterDensity = 0.06f;

    public static List<JPWater> Fit(Runtime runtime, IReadOnlyList<SceneObject> waters, Camera mainCamera, Light sun)
    {
        var quality = runtime.Resources.Load<WaterQuality>(WaterQuality.Path);
        int resolution = quality?.ReflectionResolution ?? runtime.GetSystem<GameSettings>().WaterReflection;
        var mirrorObject = runtime.CreateObject("Reflection Camera");
        var mirror = mirrorObject.AddComponent<Camera>();
        mirror.RendersAutomatically = false;
        // The mirror never shows the water itself (nor its triggers).
        mirror.CullingMask = ~(1 << WorldSettings.WaterLayer);
        mirror.Enabled = false;

        var flare = mainCamera.SceneObject.GetComponent<FlareLayer>() ?? mainCamera.SceneObject.AddComponent<FlareLayer>();
        var ambience = mainCamera.SceneObject.AddComponent<AudioSource>();
        ambience.PlayOnAwake = false;
        ambience.Loop = true;
        ambience.Volume = 0.8f;
        ambience.Clip = ContentLookup.Load<AudioClip>(runtime, AudioManager.ClipFolder + SoundAssets.Underwater, "the water is silent under its surface");
        sun.CookieSize = WaterEffects.CausticTile;

        var splash = ContentLookup.Load<Template>(runtime, WaterEffects.SplashPath, "nothing splashes");
        var ripples = ContentLookup.Load<Template>(runtime, WaterEffects.RipplesPath, "waders leave no ripples");
        var splashSound = ContentLookup.Load<AudioClip>(runtime, AudioManager.ClipFolder + SoundAssets.Splash, "splashes are silent");
        var cookies = WaterEffects.CausticTextures.ToArray();

        var fitted = new List<JPWater>();
        foreach (var water in waters)
        {
            var w = water.AddComponent<JPWater>();
            w.reflectionCamera = resolution > 0 ? mirror : null;
            w.resolution = resolution;
            w.waterMat = water.GetComponent<Renderer>()?.Material;
            w.directionalLight = sun;
            w.sunflare = flare;
            w.underwaterSnd = ambience;
            w.lightCookie = cookies;
            w.underwaterDensity = UnderwaterDensity;
            w.splash = splash;
            w.ripples = ripples;
            w.splashSnd = splashSound;
            fitted.Add(w);
        }
        // The settings panel can change the mirror's size during play.
        if (quality == null) mirrorObject.AddComponent<MirrorSizeFromSettings>().Waters = fitted;
        return fitted;
    }
}

/// <summary>Keeps the lakes' mirror at the size the settings panel asks for.</summary>
public sealed class MirrorSizeFromSettings : Component
{
    public List<JPWater> Waters = new();

    protected override void Update()
    {
        int size = Runtime.GetSystem<GameSettings>().WaterReflection;
        foreach (var w in Waters)
            if (!w.IsDestroyed) w.resolution = size;
    }
}
