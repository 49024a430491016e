using Evosaur.Engine;

/// <summary>The progression manager's members that combat reads until the progression core lands.</summary>
public class ParameterManager : Component
{
    public static ParameterManager? Instance;
    public string player_name = "Player";
    public float currentExperience;

    protected override void Awake() => Instance = this;
}
