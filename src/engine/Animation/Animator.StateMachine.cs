namespace Evosaur.Engine;

public sealed partial class Animator
{
    private AnimatorState? _current;
    private double _currentTime;
    private AnimatorState? _next;
    private double _nextTime;
    private float _blendElapsed;
    private float _blendDuration;
    private AnimatorStateInfo _currentInfo;
    private AnimatorStateInfo _nextInfo;

    private AnimatorState? _requested;
    private float _requestedTime;
    private float _requestedFade;

    public AnimatorStateInfo GetCurrentStateInfo(int layerIndex) => layerIndex == 0 ? _currentInfo : default;

    /// <summary>The state being faded to, while a transition runs; not valid otherwise.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layerIndex) => layerIndex == 0 ? _nextInfo : default;

    public bool IsInTransition(int layerIndex) => layerIndex == 0 && _nextInfo.IsValid;

    /// <summary>Clips playing in the current state on the layer: 1 for a state with a clip, else 0.</summary>
    public int GetCurrentClipCount(int layerIndex) => layerIndex == 0 && _currentInfo.IsValid && _current?.Clip != null ? 1 : 0;

    /// <summary>Clips of the state being faded to: 1 during a transition to a state with a clip, else 0.</summary>
    public int GetNextClipCount(int layerIndex) => layerIndex == 0 && _nextInfo.IsValid && _next?.Clip != null ? 1 : 0;

    /// <summary>Blend weight of the next state during a transition (0..1), else 0.</summary>
    public float TransitionProgress => _next != null && _blendDuration > 0f ? Math.Clamp(_blendElapsed / _blendDuration, 0f, 1f) : 0f;

    public bool HasState(string stateName) => _controller?.FindState(stateName) != null;

    /// <summary>Switches to a state at the next animation update, cancelling any transition.</summary>
    public void Play(string stateName, int layerIndex = 0, float normalizedTime = 0f) => Request(stateName, layerIndex, normalizedTime, 0f);

    /// <summary>Fades into a state over <paramref name="seconds"/> from the next animation update.</summary>
    public void CrossFade(string stateName, float seconds, int layerIndex = 0) => Request(stateName, layerIndex, 0f, seconds);

    private void Request(string stateName, int layerIndex, float normalizedTime, float fade)
    {
        var s = layerIndex == 0 ? _controller?.FindState(stateName) : null;
        if (s == null)
        {
            _warnedParameters ??= new HashSet<string>(StringComparer.Ordinal);
            if (_warnedParameters.Add("state:" + stateName))
                Log.Warning($"Animator on \"{Name}\": no state \"{stateName}\" on layer {layerIndex}.");
            return;
        }
        _requested = s;
        _requestedTime = float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) : 0f;
        _requestedFade = float.IsFinite(fade) ? MathF.Max(0f, fade) : 0f;
    }

    private void ResetStateMachine()
    {
        _current = _next = _requested = null;
        _currentTime = _nextTime = 0;
        _blendElapsed = _blendDuration = 0f;
        _currentInfo = _nextInfo = default;
        _warnedParameters = null;
        _warnedHashes = null;
    }

    /// <summary>Rebinds after the controller changed (reads the hierarchy, may warn): done in order before updates that may run in parallel.</summary>
    internal void BindIfStale()
    {
        if (_controller != null && _boundVersion != _controller.Version) Bind();
    }

    /// <summary>Whether the next update will skip the pose because nothing of this animator is visible.</summary>
    internal bool WillBeCulled => CullingMode == AnimatorCullingMode.CullCompletely && !AnyRendererVisible();

    /// <summary>
    /// The update of a bound animator just found <see cref="WillBeCulled"/>: it only notes that it was culled.
    /// False when it still has to bind (binding may find other renderers), so <see cref="Evaluate"/> must run.
    /// </summary>
    internal bool MarkCulled()
    {
        var controller = _controller;
        if (controller == null) return true;
        if (_boundVersion != controller.Version) return false;
        WasCulled = true;
        return true;
    }

    /// <summary>One animation update: advance time, take transitions, write the pose.</summary>
    internal void Evaluate(float deltaTime)
    {
        var controller = _controller;
        if (controller == null) return;
        if (_boundVersion != controller.Version) Bind();
        if (CullingMode == AnimatorCullingMode.CullCompletely && !AnyRendererVisible())
        {
            WasCulled = true;
            return;
        }
        WasCulled = false;

        if (_requested != null) ApplyRequest();
        if (_current == null)
        {
            _current = controller.DefaultState;
            _currentTime = 0;
            if (_current == null) return;
        }

        float step = deltaTime > 0f && float.IsFinite(deltaTime) ? deltaTime * _speed : 0f;
        _currentTime += step * _current.Speed;
        if (_next != null)
        {
            _nextTime += step * _next.Speed;
            _blendElapsed += step;
            // A small tolerance keeps float sums of frame times from holding a blend one frame too long.
            if (_blendElapsed >= _blendDuration - 1e-5f)
            {
                _current = _next;
                _currentTime = _nextTime;
                _next = null;
            }
        }

        if (_next == null) TakeTransition(controller);

        _pose.Evaluate(_current, _currentTime, _next, _nextTime, TransitionProgress);
        _pose.Write();
        Snapshot();
    }

    private void ApplyRequest()
    {
        var s = _requested!;
        _requested = null;
        if (_requestedFade > 0f && _current != null)
        {
            Begin(s, _requestedFade);
            _nextTime = _requestedTime * s.Length;
            return;
        }
        _current = s;
        _currentTime = _requestedTime * s.Length;
        _next = null;
    }

    private void TakeTransition(AnimatorController controller)
    {
        var any = controller.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == _current && !t.CanTransitionToSelf) continue;
            if (Passes(controller, t)) { Begin(t.Destination, t.Duration); return; }
        }
        var own = _current!.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (Passes(controller, t)) { Begin(t.Destination, t.Duration); return; }
        }
    }

    private bool Passes(AnimatorController controller, AnimatorTransition t)
    {
        var conditions = t.Conditions;
        if (conditions.Count == 0 && !t.HasExitTime) return false;
        if (t.HasExitTime && _currentTime / _current!.Length < t.ExitTime) return false;
        var slots = t.ParameterSlots;
        var parameters = controller.Parameters;
        for (int i = 0; i < conditions.Count; i++)
        {
            int slot = i < slots.Length ? slots[i] : -1;
            if (slot < 0 || slot >= _values.Length) return false;
            if (!conditions[i].Holds(parameters[slot].Type, _values[slot])) return false;
        }
        return true;
    }

    private void Begin(AnimatorState destination, float duration)
    {
        if (duration <= 0f)
        {
            _current = destination;
            _currentTime = 0;
            _next = null;
            return;
        }
        _next = destination;
        _nextTime = 0;
        _blendElapsed = 0f;
        _blendDuration = duration;
    }

    private void Snapshot()
    {
        _currentInfo = _current != null ? new AnimatorStateInfo(_current, _currentTime, _speed) : default;
        _nextInfo = _next != null ? new AnimatorStateInfo(_next, _nextTime, _speed) : default;
    }
}
