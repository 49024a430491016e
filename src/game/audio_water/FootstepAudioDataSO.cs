using Evosaur.Engine;

/// <summary>The step and attack sound table: entry 0 holds the step sounds, entry 1 the attack sounds, entry 2 the growls.</summary>
public sealed class FootstepAudioDataSO
{
    public const int StepIndex = 0;
    public const int AttackIndex = 1;
    public const int GrowlIndex = 2;

    /// <summary>Kept for the table's editors; the sound player does not read it.</summary>
    public SceneObject? audioSource;

    public List<FootstepAudio> FootstepAudios = new();
}
