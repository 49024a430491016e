/*
 * Builds and stores the definition of a state machine, while each animator keeps its own values
 * and playback position. The add methods append to a list, fill the name and hash lookups, and
 * raise Version through Changed. An animator that sees a version other than the one it bound binds
 * again, which calls EnsureResolved to turn condition names into parameter indices before
 * transitions are tested.
 */
namespace Evosaur.Engine;

/// <summary>
/// A state machine asset shared by many animators: parameters with defaults, states with clips, transitions
/// from a state or from any state, and a default state. One layer.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>
    /// Append-only: a parameter's Index is its position here and addresses the value array of every
    /// animator using this controller, so reordering would mix up their values.
    /// </summary>
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, AnimatorParameter> _parametersByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, AnimatorParameter> _parametersByHash = new();
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<string, AnimatorState> _statesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, AnimatorState> _statesByHash = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private AnimatorState? _default;
    /// <summary>
    /// Version starts at 0, so -1 makes the first EnsureResolved do its work.
    /// </summary>
    private int _resolvedVersion = -1;

    public AnimatorController(string name) => Name = name;

    public string Name { get; }

    /// <summary>Bumped on every structural change; animators bound to an older version rebind.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state entered first; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _default;
        set
        {
            // Null is accepted; an animator with no current state then has nothing to enter, and
            // the next AddState fills the default again.
            if (value != null && value.Controller != this) throw new ArgumentException("The state belongs to another controller.", nameof(value));
            _default = value;
            Changed();
        }
    }

    public AnimatorParameter AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorParameter AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorParameter AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    private AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // Checked before anything is stored, so a rejected name leaves the lists and Version as
        // they were.
        if (_parametersByName.ContainsKey(name)) throw new ArgumentException($"Parameter \"{name}\" already exists in \"{Name}\".", nameof(name));
        // The count before the append is the new index: 0 for the first parameter, 1 for the
        // second.
        var p = new AnimatorParameter(name, type, _parameters.Count, defaultValue);
        _parameters.Add(p);
        _parametersByName[name] = p;
        _parametersByHash[p.Hash] = p;
        Changed();
        return p;
    }

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f, bool? loop = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_statesByName.ContainsKey(name)) throw new ArgumentException($"State \"{name}\" already exists in \"{Name}\".", nameof(name));
        // The Speed setter turns negative or non-finite speeds into 0; a null loop leaves the
        // choice to the clip.
        var s = new AnimatorState(this, name, clip, _states.Count) { Speed = speed, LoopOverride = loop };
        _states.Add(s);
        _statesByName[name] = s;
        _statesByHash[s.FullPathHash] = s;
        _default ??= s;
        Changed();
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        if (destination.Controller != this) throw new ArgumentException("The destination belongs to another controller.", nameof(destination));
        var t = new AnimatorTransition(this, destination);
        _anyState.Add(t);
        // The new transition cannot fire until it gets a condition or an exit time; adding a
        // condition raises Version again.
        Changed();
        return t;
    }

    public AnimatorParameter? FindParameter(string name) => _parametersByName.GetValueOrDefault(name);
    public AnimatorParameter? FindParameter(int hash) => _parametersByHash.GetValueOrDefault(hash);

    /// <summary>State by full name ("Carn|Walk"), or by short name when that is unambiguous.</summary>
    public AnimatorState? FindState(string name)
    {
        // An exact full name wins, even when other states share it as their short name.
        if (_statesByName.TryGetValue(name, out var s)) return s;
        AnimatorState? found = null;
        foreach (var st in _states)
        {
            if (st.ShortName != name) continue;
            // With "Carn|Walk" and "Herb|Walk" registered, "Walk" matches twice and gives null
            // rather than depending on the order of adding.
            if (found != null) return null;
            found = st;
        }
        return found;
    }

    public AnimatorState? FindState(int fullPathHash) => _statesByHash.GetValueOrDefault(fullPathHash);

    /// <summary>
    /// Makes both the resolved indices here and the animators' bindings stale, so call it after
    /// every change to parameters, states, transitions or conditions.
    /// </summary>
    internal void Changed() => Version++;

    /// <summary>Resolves condition parameter names to indices after changes.</summary>
    internal void EnsureResolved()
    {
        // Animators sharing the controller each call this when binding; the first after a change
        // does the work and the others return here.
        if (_resolvedVersion == Version) return;
        // Conditions may name a parameter before it is added, so all transitions are resolved
        // again; a name still unknown gets -1.
        foreach (var t in _anyState) t.Resolve();
        foreach (var s in _states)
            foreach (var t in s.Transitions) t.Resolve();
        _resolvedVersion = Version;
    }

    public override string ToString() => $"AnimatorController({Name})";
}
