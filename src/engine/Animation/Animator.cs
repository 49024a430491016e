using System.Numerics;

namespace Evosaur.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below its object. The <see cref="AnimationSystem"/>
/// advances it after Update and writes fresh local poses, so LateUpdate can pose on top without accumulating.
/// Parameters written during fixed steps or Update are seen at the next animation update; the state snapshots
/// read in between are those of the last animation update. Only layer 0 exists.
/// </summary>
public sealed partial class Animator : Component
{
    private AnimatorController? _controller;
    private int _boundVersion = -1;
    private readonly SkeletonPose _pose = new();
    private Dictionary<Transform, (Vector3 Position, Quaternion Rotation)>? _rest;
    private Renderer[] _renderers = Array.Empty<Renderer>();
    private HashSet<string>? _warned;
    private float _speed = 1f;


    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _boundVersion = -1;
            ResetStateMachine();
            ResetParameters();
            if (Awoken) Bind();
        }
    }

    /// <summary>Playback speed multiplier; 0 freezes time (poses are still written).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public AnimatorCullingMode CullingMode { get; set; } = AnimatorCullingMode.AlwaysAnimate;

    /// <summary>Whether the last animation update was skipped because nothing of this animator was visible.</summary>
    public bool WasCulled { get; private set; }

    /// <summary>The bones this animator writes each update.</summary>
    public ReadOnlySpan<Transform> DrivenBones => _pose.Bones;

    /// <summary>Stable 32-bit hash of a name (FNV-1a over its UTF-16 code units), the same used for state and parameter hashes.</summary>
    public static int StringToHash(string name)
    {
        uint h = 2166136261;
        foreach (char c in name)
        {
            h = (h ^ (byte)c) * 16777619;
            h = (h ^ (byte)(c >> 8)) * 16777619;
        }
        return (int)h;
    }

    protected internal override void Awake()
    {
        CaptureRestPose();
        if (_controller != null) Bind();
    }

    protected internal override void OnEnable() => Runtime.GetSystem<AnimationSystem>().Register(this);
    protected internal override void OnDisable() => Runtime.FindSystem<AnimationSystem>()?.Unregister(this);

    /// <summary>
    /// Reads the skeleton and renderers below this object again (after adding bones or changing clips).
    /// Bones seen before keep the rest pose captured then; new ones take their current local pose as rest.
    /// </summary>
    public void Rebind()
    {
        CaptureRestPose();
        Bind();
    }

    private void CaptureRestPose()
    {
        _rest ??= new Dictionary<Transform, (Vector3, Quaternion)>();
        var stack = new Stack<Transform>();
        stack.Push(Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t != Transform) _rest.TryAdd(t, (t.LocalPosition, t.LocalRotation));
            for (int i = 0; i < t.ChildCount; i++) stack.Push(t.GetChild(i));
        }
    }

    private void Bind()
    {
        _rest ??= new Dictionary<Transform, (Vector3, Quaternion)>();
        _controller?.EnsureResolved();
        _pose.Build(Transform, _controller, _rest, msg => WarnOnce(msg, $"Animator on \"{Name}\": {msg}."));
        _renderers = GetComponentsInChildren<Renderer>(includeInactive: true);
        EnsureParameterStorage();
        if (_controller != null)
        {
            foreach (var t in _controller.AnyStateTransitions) WarnUnresolved(t);
            foreach (var s in _controller.States)
                foreach (var t in s.Transitions) WarnUnresolved(t);
            _boundVersion = _controller.Version;
            if (_current == null && _controller.DefaultState != null)
            {
                _current = _controller.DefaultState;
                _currentTime = 0;
                Snapshot();
            }
        }
    }

    private void WarnUnresolved(AnimatorTransition t)
    {
        for (int i = 0; i < t.ParameterSlots.Length; i++)
        {
            if (t.ParameterSlots[i] >= 0) continue;
            var p = t.Conditions[i].Parameter;
            WarnOnce("cond:" + p, $"Animator on \"{Name}\": a transition to \"{t.Destination.Name}\" tests unknown parameter \"{p}\"; it never fires.");
        }
    }

    /// <summary>The renderers whose visibility decides culling (for prefetching only).</summary>
    internal Renderer[] CullRenderers => _renderers;

    private bool AnyRendererVisible()
    {
        foreach (var r in _renderers)
            if (r.IsVisible && !r.IsDestroyed) return true;
        return false;
    }

    private void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key)) Log.Warning(message);
    }
}
