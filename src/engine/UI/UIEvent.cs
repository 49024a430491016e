namespace Evosaur.Engine;

/// <summary>
/// Listeners of a UI event, run in the order they were added. A call works on the list as it was when the
/// call began: listeners added or removed by a listener take effect from the next call.
/// </summary>
public abstract class UIEventBase<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> _listeners = new();
    private TDelegate[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    /// <summary>Removes every registration of this listener.</summary>
    public void RemoveListener(TDelegate listener)
    {
        if (_listeners.RemoveAll(l => l.Equals(listener)) > 0) _dirty = true;
    }

    /// <summary>Removes every listener added in code (all of them: there are no others).</summary>
    public void RemoveAllListeners()
    {
        if (_listeners.Count == 0) return;
        _listeners.Clear();
        _dirty = true;
    }

    protected TDelegate[] Current
    {
        get
        {
            if (_dirty)
            {
                _snapshot = _listeners.ToArray();
                _dirty = false;
            }
            return _snapshot;
        }
    }
}

public sealed class UIEvent : UIEventBase<Action>
{
    public void Invoke()
    {
        foreach (var l in Current) l();
    }
}

public sealed class UIEvent<T> : UIEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var l in Current) l(value);
    }
}
