using System.Numerics;
using Evosaur.Engine;

/// <summary>
/// A body of water: its surface shows a planar reflection, the view dipping under its line fogs, tints and
/// darkens toward the water colours with caustics on the sun and an ambience, and dinosaurs wading through
/// it raise splashes and ripples and learn the height of its surface.
/// </summary>
public partial class JPWater : Component
{
    public Camera? reflectionCamera;
    public int resolution = 128;
    public Material? waterMat;
    public RenderTexture? reflectionRt;

    /// <summary>Set while a reflection renders, so the surface seen in a reflection does not reflect again.</summary>
    [ThreadStatic] public static bool onRend;

    public bool useUnderwaterFx = true;
    public Light? directionalLight;
    public FlareLayer? sunflare;
    public AudioSource? underwaterSnd;
    public Texture2D[] lightCookie = Array.Empty<Texture2D>();
    public float underwaterDensity;
    public float startFogDensity = 0.001f;
    public Vector3 startLightDir;
    public Color startFogColor = new(0.7f, 0.9f, 1f, 1f);
    public float screenWaterY = 1f;

    public bool useParticlesFx = true;
    public Template? ripples;
    public Template? splash;
    public AudioClip? splashSnd;

    /// <summary>Physics-step seconds since the last splash or ripple.</summary>
    public float count;

    /// <summary>World height of the surface.</summary>
    public float WaterHeight => Transform.Position.Y;

    protected override void Awake() => Runtime.GetSystem<WaterRegistry>().Add(this);

    protected override void OnDestroy() => Runtime.GetSystem<WaterRegistry>().Remove(this);

    protected override void Start()
    {
        var rs = Runtime.RenderSettings;
        startFogDensity = rs.FogDensity;
        startFogColor = rs.FogColor;
        if (directionalLight != null) startLightDir = directionalLight.Direction;
    }
}

/// <summary>The water bodies of a world, so one of them can tell whether it is the one the view is nearest.</summary>
internal sealed class WaterRegistry(Runtime runtime) : IEngineSystem
{
    public readonly List<JPWater> Bodies = new();
    public Runtime Runtime { get; } = runtime;

    public void Add(JPWater w)
    {
        if (!Bodies.Contains(w)) Bodies.Add(w);
    }

    public void Remove(JPWater w) => Bodies.Remove(w);

    void IEngineSystem.OnComponentDestroyed(Component component)
    {
        if (component is JPWater w) Bodies.Remove(w);
    }
}
