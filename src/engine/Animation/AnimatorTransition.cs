namespace Evosaur.Engine;

/// <summary>
/// A way from one state (or from any state) to <see cref="Destination"/>. It fires when every condition holds
/// and, with an exit time, once the source state's normalized time has reached it; with an exit time and no
/// conditions it fires on its own. A transition with neither never fires. While it runs, the two poses blend over
/// <see cref="Duration"/> seconds and no other transition is tested.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();
    private float _exitTime;
    private float _duration;

    internal AnimatorTransition(AnimatorController controller, AnimatorState destination)
    {
        Controller = controller;
        Destination = destination;
    }

    internal AnimatorController Controller { get; }

    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public bool HasExitTime { get; set; }

    /// <summary>Normalized time of the source state from which the transition may fire.</summary>
    public float ExitTime
    {
        get => _exitTime;
        set => _exitTime = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Cross-fade length in seconds; 0 switches at once.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>For transitions from any state: may restart the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>Parameter index of each condition, or -1 for a name the controller does not have.</summary>
    internal int[] ParameterSlots = Array.Empty<int>();

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        Controller.Changed();
        return this;
    }

    public AnimatorTransition If(string boolParameter) => When(boolParameter, AnimatorConditionMode.If);
    public AnimatorTransition IfNot(string boolParameter) => When(boolParameter, AnimatorConditionMode.IfNot);

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = seconds;
        return this;
    }

    public AnimatorTransition ToSelf(bool allowed = true)
    {
        CanTransitionToSelf = allowed;
        return this;
    }

    internal void Resolve()
    {
        if (ParameterSlots.Length != _conditions.Count) ParameterSlots = new int[_conditions.Count];
        for (int i = 0; i < _conditions.Count; i++)
            ParameterSlots[i] = Controller.FindParameter(_conditions[i].Parameter)?.Index ?? -1;
    }

    public override string ToString() => $"Transition(→{Destination.Name}, {_conditions.Count} conditions)";
}
