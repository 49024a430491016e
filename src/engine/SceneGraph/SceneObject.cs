using System.Numerics;

namespace Evosaur.Engine;

/// <summary>A node of the scene: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    internal SceneObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True from the moment of a destroy call, although removal happens at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept alive across scene loads.</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    /// <summary>Build index of the scene that owns this object, or -1 for survivors and objects made outside a scene.</summary>
    public int SceneBuildIndex { get; internal set; } = -1;

    /// <summary>Bumped whenever any object changes layer (in any runtime): caches by layer check it.</summary>
    internal static int LayerChanges;

    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) { Runtime.Log.Error($"Layer {value} out of range for \"{Name}\"."); return; }
            if (value == _layer) return;
            _layer = value;
            LayerChanges++;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The components themselves, for engine loops that run thousands of times a step.</summary>
    internal List<Component> ComponentItems => _components;

    /// <summary>The contact reports any of the components takes (bits of <see cref="ContactHook"/>), so objects that take none are passed over untouched.</summary>
    internal int ContactHooks { get; private set; }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object \"{Name}\".");
        c.Bind(this);
        _components.Add(c);
        ContactHooks |= c.TypeInfo.ContactHooks;
        Component.EnabledChanges++;
        Runtime.OnComponentAdded(c);
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        int hooks = 0;
        foreach (var other in _components) hooks |= other.TypeInfo.ContactHooks;
        ContactHooks = hooks;
        Component.EnabledChanges++;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First component of the type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var r = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>First component of the type on this object or one of its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged() => RefreshActive();

    private void RefreshActive()
    {
        bool parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        bool now = _activeSelf && parentActive && !IsDestroyed;
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (now)
        {
            foreach (var c in _components.ToArray()) Runtime.RefreshRunning(c);
            foreach (var child in Transform.Children.ToArray()) child.SceneObject.RefreshActive();
        }
        else
        {
            foreach (var child in Transform.Children.ToArray()) child.SceneObject.RefreshActive();
            foreach (var c in _components.ToArray()) Runtime.RefreshRunning(c);
            Runtime.Tasks.StopAllOf(this);
        }
    }

    internal void MarkDestroyedTree()
    {
        if (!IsDestroyed) Transform.TouchHierarchy(); // a skeleton losing a bone changes its bounds
        IsDestroyed = true;
        foreach (var c in _components) c.IsDestroyed = true;
        foreach (var child in Transform.Children) child.SceneObject.MarkDestroyedTree();
    }

    /// <summary>Runs the disable and destroy hooks of this subtree, children first.</summary>
    internal void TearDown()
    {
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.TearDown();
        if (ActiveInHierarchy)
        {
            ActiveInHierarchy = false;
            foreach (var c in _components) Runtime.RefreshRunning(c);
        }
        Runtime.Tasks.StopAllOf(this);
        foreach (var c in _components) Runtime.FinishDestroy(c);
    }

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

    public override string ToString() => $"SceneObject({Name})";
}
