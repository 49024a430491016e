/*
 * Builds the lake scene shared by the water tests and owns its lifetime: the constructor assembles
 * terrain, fog, sun, surface and JPWater, Steps advances the scene and Dispose ends the creature
 * world beneath it. Runtime and Camera are forwarded from Creatures, so Creatures has to be set
 * before the rest of the constructor can run.
 */
using System.Numerics;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

/// <summary>
/// A lake for the water tests: a creature world with a 200 m water surface at the water altitude (renderer,
/// trigger volume, <see cref="JPWater"/> wired like the play scene's), a sun, the mirror camera and the ambience.
/// </summary>
internal sealed class WaterWorld : IDisposable
{
    public const float Altitude = 60f;

    /// <summary>
    /// The default ground at 58.5 leaves 1.5 m of water under the surface at 60.
    /// </summary>
    public WaterWorld(float groundHeight = 58.5f)
    {
        Creatures = CreatureWorld.WithTerrain(height: groundHeight, settings: m => m.waterAlt = Altitude);
        var rt = Runtime;
        SoundAssets.Register(rt);
        WaterEffects.Register(rt);
        // These fog values are what the water later records as its start fog, and the underwater
        // tests expect them by number.
        rt.RenderSettings.Fog = true;
        rt.RenderSettings.FogColor = new Color(0.7f, 0.8f, 0.9f);
        rt.RenderSettings.FogDensity = 0.002f;
        var sunObject = rt.CreateObject("Sun");
        Sun = sunObject.AddComponent<Light>();
        Sun.Direction = Vector3.Normalize(new Vector3(0.3f, -0.6f, 0.5f));

        Surface = rt.CreateObject("Water");
        Surface.Layer = CreatureWorld.WaterLayer;
        Surface.Transform.Position = new Vector3(0f, Altitude, 0f);
        Material = WaterBodies.Material();
        Surface.AddComponent<MeshRenderer>().Set(MeshFactory.Plane(200f, 4), Material);
        var volume = Surface.AddComponent<BoxCollider>();
        // Centre -5 with height 10 puts the top of the volume at the surface and its bottom 10 m
        // below, at height 50.
        volume.Center = new Vector3(0f, -5f, 0f);
        volume.Size = new Vector3(200f, 10f, 200f);
        volume.IsTrigger = true;
        Water = LakeWater.Fit(rt, new[] { Surface }, Creatures.Camera, Sun)[0];
        Water.underwaterDensity = 0.05f;
    }

    public CreatureWorld Creatures { get; }
    public Runtime Runtime => Creatures.Runtime;
    public Camera Camera => Creatures.Camera;
    public Light Sun { get; }
    public SceneObject Surface { get; }
    public Material Material { get; }
    public JPWater Water { get; }

    public void Steps(int n) => Creatures.Steps(n);

    /// <summary>
    /// Counts live clones by their name ending; the template itself and destroyed copies are left
    /// out.
    /// </summary>
    public int Copies(string template) => Runtime.AllObjects().Count(o => o.Name == template + "(Clone)" && !o.IsDestroyed);

    public void Dispose() => Creatures.Dispose();
}
