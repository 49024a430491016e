using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// The water's effect assets: the splash and ripple particle templates under "Prefabs/", the ring they draw
/// ripples with, and the eight caustic frames the sun projects under water.
/// </summary>
public static class WaterEffects
{
    public const string SplashPath = "Prefabs/Splash";
    public const string RipplesPath = "Prefabs/Ripples";
    public const int CausticFrames = 8;
    public const int CausticSize = 64;

    /// <summary>Metres one caustic tile covers on the lake bottom.</summary>
    public const float CausticTile = 9f;

    private static readonly Lazy<Texture2D[]> Caustics = new(MakeCaustics);
    private static readonly Lazy<Texture2D> Ring = new(MakeRing);

    public static IReadOnlyList<Texture2D> CausticTextures => Caustics.Value;

    public static void Register(Runtime runtime)
    {
        runtime.Resources.Register(SplashPath, new Template("Splash", Splash));
        runtime.Resources.Register(RipplesPath, new Template("Ripples", Ripples));
        // Splashes and ripples exist only in play; their ring is drawn ready behind the loading screen.
        runtime.GetSystem<ParticleSimulation>().DeclareTexture(Ring.Value);
    }

    /// <summary>A crown of spray thrown up and falling back; the copy is scaled to the body (a tenth of its size).</summary>
    private static SceneObject Splash(Runtime runtime)
    {
        var root = runtime.CreateObject("Splash");
        var spray = runtime.CreateObject("Spray", root.Transform);
        spray.Transform.LocalRotation = Angles.FromEuler(-90f, 0f, 0f);
        var ps = spray.AddComponent<ParticleSystem>();
        ps.BurstCount = 60;
        ps.Duration = 0.1f;
        ps.StartLifetime = new FloatRange(0.8f, 1.4f);
        ps.StartSpeed = new FloatRange(5f, 11f);
        ps.StartSize = new FloatRange(0.8f, 1.7f);
        ps.StartColor = new Color(0.88f, 0.95f, 1f, 0.85f);
        ps.ColorOverLifetime = Fade();
        ps.ShapeAngle = 28f;
        ps.ShapeRadius = 2.2f;
        ps.GravityModifier = 1f;

        var foam = runtime.CreateObject("Foam", root.Transform);
        foam.Transform.LocalRotation = Angles.FromEuler(-90f, 0f, 0f);
        SurfaceRing(foam.AddComponent<ParticleSystem>(), 2, new FloatRange(1.4f, 2f), new FloatRange(4f, 5f), 2.6f, new Color(0.95f, 0.98f, 1f, 0.35f));
        return root;
    }

    /// <summary>Flat rings lying on the water that grow and fade: the splash's foam and the wading ripples.</summary>
    private static ParticleSystem SurfaceRing(ParticleSystem ps, int bursts, FloatRange lifetime, FloatRange size, float endSizeFactor, Color colour)
    {
        ps.BurstCount = bursts;
        ps.Duration = 0.1f;
        ps.StartLifetime = lifetime;
        ps.StartSpeed = 0f;
        ps.StartSize = size;
        ps.EndSizeFactor = endSizeFactor;
        ps.StartColor = colour;
        ps.ColorOverLifetime = Fade();
        ps.RenderMode = ParticleRenderMode.Horizontal;
        ps.Material = RingMaterial();
        return ps;
    }

    /// <summary>A ring spreading on the surface, one per wading step; they trail behind a moving body as a wake.</summary>
    private static SceneObject Ripples(Runtime runtime)
    {
        // One object, not a tree: a wading body makes one of these per step per collider in the water.
        var root = runtime.CreateObject("Ripples");
        // Faint: a swimming body sends out several a step, and they pile up into a soft wake.
        var ps = SurfaceRing(root.AddComponent<ParticleSystem>(), 1, new FloatRange(1f, 1.4f), new FloatRange(2.5f, 3.5f), 2.4f, new Color(0.92f, 0.97f, 1f, 0.07f));
        // A wading body leaves dozens a second: each goes with its ring, the water's 3 s removal is the backstop.
        ps.DestroyWhenDone = true;
        return root;
    }

    // Fades to clear white, not to black: the colour must stay light as it goes.
    private static ColorGradient Fade() => new(Color.White, new Color(1f, 1f, 1f, 0f));

    private static Material RingMaterial() => new("Ripple ring", ShadingModel.Particle) { MainTexture = Ring.Value };

    /// <summary>A soft white ring on clear, brighter on its outer edge like a wave front.</summary>
    private static Texture2D MakeRing()
    {
        const int n = 64;
        var t = new Texture2D(n, n, "Ripple ring");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float outer = MathF.Exp(-MathF.Pow((r - 0.86f) / 0.07f, 2f));
                float inner = 0.35f * MathF.Exp(-MathF.Pow((r - 0.66f) / 0.09f, 2f));
                t.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(outer + inner, 0f, 1f)));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Eight frames of a tiling caustic net: bright threads where waves of whole cycles per tile fold the light,
    /// each wave moving a whole cycle over the eight frames so the animation loops.
    /// </summary>
    private static Texture2D[] MakeCaustics()
    {
        var waves = new (Vector2 K, float Phase, int Speed)[]
        {
            (new(1, 2), 0.3f, 1), (new(-2, 1), 1.7f, -1), (new(3, -1), 4.1f, 1), (new(-1, -3), 2.2f, 1), (new(2, 3), 5.3f, -1),
        };
        var frames = new Texture2D[CausticFrames];
        for (int f = 0; f < CausticFrames; f++)
        {
            var t = new Texture2D(CausticSize, CausticSize, $"Caustic {f}");
            float time = MathF.Tau * f / CausticFrames;
            for (int y = 0; y < CausticSize; y++)
                for (int x = 0; x < CausticSize; x++)
                {
                    var uv = new Vector2(x, y) / CausticSize * MathF.Tau;
                    float a = 0f, b = 0f;
                    for (int i = 0; i < waves.Length; i++)
                    {
                        var (k, phase, speed) = waves[i];
                        float arg = Vector2.Dot(k, uv) + phase + speed * time;
                        a += MathF.Sin(arg);
                        b += MathF.Cos(arg + i);
                    }
                    // Thin bright lines where the two wave sums cross zero together.
                    float line = MathF.Exp(-MathF.Abs(a) * 1.6f) * 0.7f + MathF.Exp(-MathF.Abs(a + b) * 1.3f) * 0.5f;
                    float v = Math.Clamp(line, 0f, 1f);
                    t.SetPixel(x, y, new Color(v, v, v, 1f));
                }
            t.Apply();
            frames[f] = t;
        }
        return frames;
    }
}
