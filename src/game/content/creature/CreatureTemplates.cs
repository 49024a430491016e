using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>The species templates, registered as "Prefabs/Carn", "Prefabs/Rex" and "Prefabs/Bary".</summary>
public static class CreatureTemplates
{
    public static readonly string[] Species = { "Carn", "Rex", "Bary" };

    public static string PathOf(string species) => "Prefabs/" + species;

    public static void Register(Runtime runtime)
    {
        foreach (var s in Species)
        {
            string species = s;
            runtime.Resources.Register(PathOf(species), new Template(species, rt => DinoRig.Build(rt, species)));
        }
    }

    /// <summary>The registered template of <paramref name="species"/>, registering all three on first use.</summary>
    public static Template Of(Runtime runtime, string species)
    {
        if (!runtime.Resources.Contains(PathOf(species))) Register(runtime);
        return runtime.Resources.Load<Template>(PathOf(species)) ?? throw new ArgumentException($"Unknown species \"{species}\".", nameof(species));
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, HashSet<string>> Reported = new();

    /// <summary>
    /// Whether <paramref name="species"/> can be placed: false when its template is missing or broken, said once
    /// per world, so a scene leaves those dinosaurs out instead of failing to load.
    /// </summary>
    public static bool CanSpawn(Runtime runtime, string species)
    {
        if (!runtime.Resources.Contains(PathOf(species))) Register(runtime);
        if (runtime.Resources.Load<Template>(PathOf(species)) != null) return true;
        if (Reported.GetOrCreateValue(runtime).Add(species))
            ContentLookup.Load<Template>(runtime, PathOf(species), $"the scene has no {species}");
        return false;
    }
}
