/*
 * Keeps one animator's parameter values as floats, in an array indexed by each parameter's
 * position in the shared controller. The public setters and getters pass a name or hash to Find,
 * which checks existence and type and returns a slot or -1; Set and Get then touch the array.
 * Transition conditions read the same array by slot, so a value written here counts at the next
 * evaluation.
 */
namespace Evosaur.Engine;

public sealed partial class Animator
{
    private float[] _values = Array.Empty<float>();
    /// <summary>
    /// Also holds keys of the form "state:" plus a name for unknown states; cleared when the
    /// controller is replaced.
    /// </summary>
    private HashSet<string>? _warnedParameters;
    private HashSet<int>? _warnedHashes;

    public int ParameterCount => _controller?.Parameters.Count ?? 0;

    public void SetInteger(string name, int value) => Set(Find(name, AnimatorParameterType.Int), value);
    public void SetInteger(int hash, int value) => Set(Find(hash, AnimatorParameterType.Int), value);
    public int GetInteger(string name) => (int)Get(Find(name, AnimatorParameterType.Int));
    public int GetInteger(int hash) => (int)Get(Find(hash, AnimatorParameterType.Int));

    public void SetBool(string name, bool value) => Set(Find(name, AnimatorParameterType.Bool), value ? 1f : 0f);
    public void SetBool(int hash, bool value) => Set(Find(hash, AnimatorParameterType.Bool), value ? 1f : 0f);
    public bool GetBool(string name) => Get(Find(name, AnimatorParameterType.Bool)) != 0f;
    public bool GetBool(int hash) => Get(Find(hash, AnimatorParameterType.Bool)) != 0f;

    /// <summary>
    /// NaN and infinities are stored as 0, so conditions compare finite numbers.
    /// </summary>
    public void SetFloat(string name, float value) => Set(Find(name, AnimatorParameterType.Float), float.IsFinite(value) ? value : 0f);
    public void SetFloat(int hash, float value) => Set(Find(hash, AnimatorParameterType.Float), float.IsFinite(value) ? value : 0f);
    public float GetFloat(string name) => Get(Find(name, AnimatorParameterType.Float));
    public float GetFloat(int hash) => Get(Find(hash, AnimatorParameterType.Float));

    /// <summary>Puts every parameter back to the controller's default.</summary>
    public void ResetParameters()
    {
        // Must come before the null check: without a controller it shrinks the array to empty.
        EnsureParameterStorage();
        if (_controller == null) return;
        var ps = _controller.Parameters;
        for (int i = 0; i < ps.Count; i++) _values[i] = ps[i].DefaultValue;
    }

    private void EnsureParameterStorage()
    {
        var ps = _controller?.Parameters;
        int n = ps?.Count ?? 0;
        // An equal count keeps the old values, so a controller swap relies on ResetParameters to
        // overwrite them.
        if (_values.Length == n) return;
        int old = _values.Length;
        Array.Resize(ref _values, n);
        // Growing from 2 to 3 parameters keeps slots 0 and 1 and gives slot 2 its default.
        for (int i = old; i < n; i++) _values[i] = ps![i].DefaultValue;
    }

    private void Set(int slot, float value)
    {
        if (slot >= 0) _values[slot] = value;
    }

    private float Get(int slot) => slot >= 0 ? _values[slot] : 0f;

    private int Find(string name, AnimatorParameterType type)
    {
        var p = _controller?.FindParameter(name);
        // A type mismatch counts as not found: SetFloat on an Int parameter writes nothing, and
        // GetFloat returns 0.
        if (p != null && p.Type == type) return Slot(p);
        _warnedParameters ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warnedParameters.Add(name)) WarnParameter(p, name, type);
        return -1;
    }

    private int Find(int hash, AnimatorParameterType type)
    {
        var p = _controller?.FindParameter(hash);
        if (p != null && p.Type == type) return Slot(p);
        _warnedHashes ??= new HashSet<int>();
        if (_warnedHashes.Add(hash)) WarnParameter(p, p?.Name ?? $"#{hash}", type);
        return -1;
    }

    private int Slot(AnimatorParameter p)
    {
        // A parameter added since the last sizing, say index 3 with length 3, gets its slot now,
        // so a write before the next bind is kept.
        if (p.Index >= _values.Length) EnsureParameterStorage();
        return p.Index;
    }

    // Each bad name is reported once per animator; game code keeps calling with it every step.
    private void WarnParameter(AnimatorParameter? p, string label, AnimatorParameterType type)
    {
        if (p == null)
            Log.Warning($"Animator on \"{Name}\": parameter \"{label}\" does not exist{(_controller == null ? " (no controller)" : "")}.");
        else
            Log.Warning($"Animator on \"{Name}\": parameter \"{label}\" is a {p.Type}, not a {type}.");
    }
}
