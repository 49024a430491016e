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
}
