using System.Collections;
using System.Numerics;

namespace Evosaur.Engine;

/// <summary>
/// Behaviour attached to a scene object. Override the hooks you need; the runtime only calls the
/// per-step hooks (<see cref="FixedUpdate"/>, <see cref="Update"/>, <see cref="LateUpdate"/>) of types that override them.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => SceneObject.Transform;
    public Runtime Runtime => SceneObject.Runtime;
    public GameTime Time => Runtime.Time;
    public Log Log => Runtime.Log;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>True from the moment of a destroy call on this component or its object.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Bumped whenever any component is enabled or disabled, added or removed (in any runtime): caches of what sits where check it.</summary>
    internal static int EnabledChanges;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Interlocked.Increment(ref EnabledChanges);
            if (_sceneObject != null) Runtime.RefreshRunning(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _sceneObject is { ActiveInHierarchy: true } && !IsDestroyed;

    internal bool Awoken;
    internal bool Started;
    internal bool Running;
    internal int Serial;
    internal readonly List<object> Listings = new(2);
    internal bool ListedIn(object list) => Listings.Contains(list);

    internal void Bind(SceneObject o) => _sceneObject = o;

    /// <summary>The object, or null before the component is attached.</summary>
    internal SceneObject? AttachedTo => _sceneObject;

    // Lifecycle hooks.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }

    /// <summary>
    /// True when this LateUpdate touches only objects of its own hierarchy (the tree under its root) and reads
    /// nothing that other LateUpdates write, draws no random numbers and changes no hierarchy: such hooks of
    /// different hierarchies, when they follow one another in the LateUpdate order, share the cores.
    /// </summary>
    protected internal virtual bool LateUpdateIsolated => false;

    /// <summary>
    /// While true the runtime passes over this component's LateUpdate as if it had run and returned at once, without
    /// touching the component (as an in-order hook, so the isolated hooks around it run as they would). Set it only
    /// where LateUpdate would then do nothing at all: thousands of culled creatures ask nothing of their memory.
    /// </summary>
    protected internal bool LateUpdateIdle
    {
        get => _lateUpdateIdle;
        set
        {
            if (_lateUpdateIdle == value) return;
            _lateUpdateIdle = value;
            if (_sceneObject != null) Runtime.LateUpdateIdleChanged(this);
        }
    }

    private bool _lateUpdateIdle;

    private ComponentTypeInfo? _typeInfo;

    /// <summary>What the hooks of this component's type are, looked up once.</summary>
    internal ComponentTypeInfo TypeInfo => _typeInfo ??= ComponentTypeInfo.Of(GetType());

    /// <summary>Cache lines this component's fields reach over, set when it starts running.</summary>
    internal int PrefetchLines = 3;

    /// <summary>Where this component stands in the LateUpdate list, or −1 while it is not listed.</summary>
    internal int LateListIndex = -1;
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnWillRenderObject() { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    // Conveniences that read like the scene code they serve.
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public TaskHandle StartTask(IEnumerator routine) => Runtime.Tasks.Start(this, routine);
    public void StopTask(TaskHandle? handle) { if (handle != null) Runtime.Tasks.Stop(handle); }
    public void StopAllTasks() => Runtime.Tasks.StopAllOf(this);

    /// <summary>Calls this component's parameterless operation <paramref name="methodName"/> after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) => Runtime.DelayedCalls.Schedule(this, methodName, seconds, -1f);
    public void InvokeRepeating(string methodName, float seconds, float repeatRate) => Runtime.DelayedCalls.Schedule(this, methodName, seconds, repeatRate);
    public void CancelInvoke() => Runtime.DelayedCalls.Cancel(this, null);
    public void CancelInvoke(string methodName) => Runtime.DelayedCalls.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Runtime.DelayedCalls.IsScheduled(this, methodName);

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Instantiate(template, position, rotation, parent);

    public SceneObject Instantiate(Template template, Transform? parent = null) => Runtime.Instantiate(template, parent);

    public void Destroy(SceneObject? target, float delaySeconds = 0f) => Runtime.Destroy(target, delaySeconds);
    public void Destroy(Component? target) => Runtime.Destroy(target);

    public override string ToString() => $"{GetType().Name}({_sceneObject?.Name})";
}
