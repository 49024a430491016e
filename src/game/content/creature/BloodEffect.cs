/*
 * Registers the blood spray template in the runtime's resources on first request, then loads it
 * from there, with Build supplying the particle object.
 */
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>A short spray of dark red drops that fall back: the world settings' blood effect, spawned on every hit.</summary>
public static class BloodEffect
{
    public const string Path = "Prefabs/Blood";

    public static Template Of(Runtime runtime)
    {
        // The check is made per runtime, so each one registers the path once, however many hits
        // ask for it.
        if (!runtime.Resources.Contains(Path)) runtime.Resources.Register(Path, new Template("Blood", Build));
        return runtime.Resources.Load<Template>(Path)!;
    }

    private static SceneObject Build(Runtime rt)
    {
        var o = rt.CreateObject("Blood");
        var ps = o.AddComponent<ParticleSystem>();
        ps.Duration = 0.2f;
        ps.BurstCount = 28;
        // Leaves room for the whole burst of 28.
        ps.MaxParticles = 32;
        ps.StartLifetime = new FloatRange(0.45f, 0.8f);
        ps.StartSpeed = new FloatRange(8f, 16f);
        ps.StartSize = new FloatRange(1.5f, 3f);
        ps.ShapeAngle = 35f;
        ps.GravityModifier = 3f;
        // Alpha runs from 1 to 0, so drops fade out instead of vanishing abruptly.
        ps.ColorOverLifetime = new ColorGradient(new Color(0.62f, 0.02f, 0.02f, 1f), new Color(0.35f, 0f, 0f, 0f));
        return o;
    }
}
