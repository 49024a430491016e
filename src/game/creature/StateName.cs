using Evosaur.Engine;

/// <summary>A full animator state name ("Carn|Walk") with its hash, for cheap tests against a state snapshot.</summary>
public readonly struct StateName
{
    public StateName(string fullName)
    {
        Name = fullName;
        Hash = Animator.StringToHash(fullName);
    }

    public string Name { get; }
    public int Hash { get; }

    public bool Matches(in AnimatorStateInfo state) =>
        state.IsValid && state.FullPathHash == Hash && string.Equals(state.FullName, Name, StringComparison.Ordinal);

    public override string ToString() => Name;
}
