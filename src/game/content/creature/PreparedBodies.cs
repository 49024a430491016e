using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// The species' shared body meshes, built ahead in a throwaway runtime (a scene load's worker thread) and handed
/// to the real one, so placing the first dinosaur of each species costs no modelling on the main thread. The
/// meshes are the ones the rig itself would build: same code, same rest pose.
/// </summary>
public sealed class PreparedBodies
{
    private readonly List<(string Species, DinoRig.SharedMesh Body)> _bodies = new();

    private PreparedBodies() { }

    /// <summary>Builds one rig of each species in a runtime of its own; touches no other runtime.</summary>
    public static PreparedBodies Build(IEnumerable<string> species)
    {
        var made = new PreparedBodies();
        var scratch = new Runtime(new RuntimeOptions { StorePath = Path.Combine(Path.GetTempPath(), "evosaur-scratch", "never-saved.json") });
        try
        {
            foreach (var s in species)
            {
                scratch.Instantiate(CreatureTemplates.Of(scratch, s), Vector3.Zero, Quaternion.Identity);
                if (scratch.Resources.Load<DinoRig.SharedMesh>("Meshes/" + s) is { } body) made._bodies.Add((s, body));
            }
        }
        finally
        {
            scratch.Dispose();
        }
        return made;
    }

    /// <summary>Registers the bodies in <paramref name="runtime"/> where it has none of its own yet.</summary>
    public void Adopt(Runtime runtime)
    {
        foreach (var (species, body) in _bodies)
            if (runtime.Resources.Load<DinoRig.SharedMesh>("Meshes/" + species) == null)
                runtime.Resources.Register("Meshes/" + species, body);
    }
}
