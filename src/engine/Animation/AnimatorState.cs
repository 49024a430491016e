namespace Evosaur.Engine;

/// <summary>A state of a state machine: a clip played at a speed, and the transitions that leave it.</summary>
public sealed class AnimatorState
{
    /// <summary>Length given to states without a clip, so exit times still work on them.</summary>
    public const float EmptyStateLength = 1f;

    private readonly List<AnimatorTransition> _transitions = new();
    private float _speed = 1f;

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip, int index)
    {
        Controller = controller;
        Name = name;
        int bar = name.LastIndexOf('|');
        ShortName = bar < 0 ? name : name[(bar + 1)..];
        FullPathHash = Animator.StringToHash(name);
        ShortNameHash = Animator.StringToHash(ShortName);
        Clip = clip;
        Index = index;
    }

    internal AnimatorController Controller { get; }
    internal int Index { get; }

    /// <summary>The full name as registered, e.g. "Carn|Walk".</summary>
    public string Name { get; }

    /// <summary>The part after the last '|', e.g. "Walk".</summary>
    public string ShortName { get; }

    public int FullPathHash { get; }
    public int ShortNameHash { get; }
    public AnimationClip? Clip { get; }

    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Overrides the clip's loop flag when set.</summary>
    public bool? LoopOverride { get; set; }

    public bool Loop => LoopOverride ?? Clip?.Loop ?? false;
    public float Length => Clip?.Length ?? EmptyStateLength;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        if (destination.Controller != Controller) throw new ArgumentException("The destination belongs to another controller.", nameof(destination));
        var t = new AnimatorTransition(Controller, destination);
        _transitions.Add(t);
        Controller.Changed();
        return t;
    }

    public override string ToString() => $"AnimatorState({Name})";
}
