namespace Evosaur.Engine;

/// <summary>Snapshot of a playing state as of the last animation update; default (not valid) when there is none.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, double time, float speedMultiplier)
    {
        _fullName = state.Name;
        _shortName = state.ShortName;
        FullPathHash = state.FullPathHash;
        ShortNameHash = state.ShortNameHash;
        Length = state.Length;
        NormalizedTime = (float)(time / state.Length);
        Speed = state.Speed;
        SpeedMultiplier = speedMultiplier;
        Loop = state.Loop;
        IsValid = true;
    }

    public bool IsValid { get; }

    /// <summary>The state's name as registered, e.g. "Carn|Walk".</summary>
    public string FullName => _fullName ?? "";
    private readonly string? _fullName;

    public string ShortName => _shortName ?? "";
    private readonly string? _shortName;

    public int FullPathHash { get; }
    public int ShortNameHash { get; }

    /// <summary>0 at the clip start, 1 at its end; keeps growing while the state repeats or holds its last frame.</summary>
    public float NormalizedTime { get; }

    /// <summary>Clip length in seconds (<see cref="AnimatorState.EmptyStateLength"/> for a state without a clip).</summary>
    public float Length { get; }

    /// <summary>The state's own speed.</summary>
    public float Speed { get; }

    /// <summary>The animator's playback speed at the time of the snapshot.</summary>
    public float SpeedMultiplier { get; }

    public bool Loop { get; }

    /// <summary>True for the state's full name or its short name.</summary>
    public bool IsName(string name) =>
        IsValid && (string.Equals(name, _fullName, StringComparison.Ordinal) || string.Equals(name, _shortName, StringComparison.Ordinal));

    public override string ToString() => IsValid ? $"{FullName} @ {NormalizedTime:0.###}" : "(no state)";
}
