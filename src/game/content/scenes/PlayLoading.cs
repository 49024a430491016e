namespace Evosaur.Game.Content;

/// <summary>
/// What the play scene's load makes before its objects exist, off the main thread while the loading screen runs:
/// the world's plan, the terrain's collision shapes, the creature and caustic textures and the sounds (made once per
/// process) and each species' body mesh. The switch itself then only creates objects.
/// </summary>
public sealed record PlayLoading(PlayWorldPlan World, PreparedBodies Bodies)
{
    public static PlayLoading Prepare(Action<float> progress)
    {
        // The dinosaurs' parts do not depend on the world: made alongside it, and the textures beside the bodies.
        var skins = Task.Run(() => _ = CreatureTextures.Skins);
        var eyes = Task.Run(() => _ = CreatureTextures.Eyes);
        var caustics = Task.Run(() => _ = WaterEffects.CausticTextures);
        var sounds = Task.Run(SoundAssets.MakeShared);
        var bodies = Task.Run(() => PreparedBodies.Build(CreatureTemplates.Species));
        var world = PlayWorldPlan.Make(p => progress(p * 0.8f));
        Task.WaitAll(skins, eyes, caustics, sounds);
        var loading = new PlayLoading(world, bodies.GetAwaiter().GetResult());
        progress(0.85f);
        // After the bodies' scratch runtime: the terrain's shapes take their ids where its collider would have.
        world.CollisionMesh?.MakeShapes();
        progress(1f);
        return loading;
    }

    /// <summary>Builds the play scene from the prepared parts.</summary>
    public PlayWorld Build(Evosaur.Engine.Runtime runtime)
    {
        Bodies.Adopt(runtime);
        return PlayScene.Build(runtime, World);
    }

    /// <summary>The same build a piece per step, for a load spread over frames.</summary>
    public IEnumerable<bool> BuildInSteps(Evosaur.Engine.Runtime runtime)
    {
        Bodies.Adopt(runtime);
        foreach (var step in PlayScene.BuildInSteps(runtime, World)) yield return step;
    }
}
