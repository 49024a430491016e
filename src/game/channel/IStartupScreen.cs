using Evosaur.Engine;

namespace Oru;

/// <summary>
/// What the boot and the scene loader need of the channel startup screen on the boot object's child "Canvas".
/// The screen component implements it; the registry entry <see cref="GameEntry.UI"/> holds it.
/// </summary>
public interface IStartupScreen
{
    /// <summary>Runs the consent and initialisation sequence; called once at the first frame of the start scene.</summary>
    void OnShow();

    /// <summary>The advisory page, shown while the game scene loads; may be unset.</summary>
    SceneObject? pag_Advise { get; }

    /// <summary>The boot object carrying the channel components; kept alive across the scene load.</summary>
    SceneObject? mysdk { get; }
}
