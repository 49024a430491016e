using System.Collections.Concurrent;
using System.Numerics;

namespace Evosaur.Engine;

/// <summary>
/// One world: the scene graph, clocks, tasks, scenes, resources and services, driven frame by frame
/// through <see cref="Step"/>. Everything runs on the thread that calls Step.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    private readonly List<SceneObject> _roots = new();
    private readonly ComponentList _fixedUpdaters = new();
    private readonly ComponentList _updaters = new();
    private readonly ComponentList _lateUpdaters = new();
    private readonly List<Component> _pendingStarts = new();
    private readonly List<Component> _pendingAwakes = new();
    private readonly List<SceneObject> _pendingDestroyObjects = new();
    private readonly List<Component> _pendingDestroyComponents = new();
    private readonly List<IEngineSystem> _systems = new();
    private readonly ConcurrentQueue<(string target, string method, string text)> _inbound = new();
    private int _awakeSuspend;
    private int _serial;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Log = new Log(Options.EchoLogToConsole);
        Random = new RandomSource(Options.Seed);
        Tasks = new TaskScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Resources = new ResourceRegistry();
        Scenes = new SceneManager(this);
        Store = new KeyValueStore(Options.StorePath ?? KeyValueStore.DefaultPath(), Log);
        Platform = Options.Platform ?? new NoPlatformBridge();
    }

    public RuntimeOptions Options { get; }
    public GameTime Time { get; } = new();
    public Log Log { get; }
    public RandomSource Random { get; }
    public TaskScheduler Tasks { get; }
    public DelayedCalls DelayedCalls { get; }
    public ResourceRegistry Resources { get; }
    public SceneManager Scenes { get; }
    public KeyValueStore Store { get; }
    public IPlatformBridge Platform { get; set; }
    public RenderSettings RenderSettings { get; } = new();
    public Screen Screen { get; } = new();
    public Input Input { get; } = new();
    public RenderRegistry RenderRegistry { get; } = new();

    /// <summary>Named sections that facilities and the game add to the host's run report.</summary>
    public Dictionary<string, Func<object?>> ReportSections { get; } = new(StringComparer.Ordinal);

    /// <summary>Exceptions thrown by game callbacks; each was logged as an error and the frame went on.</summary>
    public int CallbackExceptions { get; private set; }

    /// <summary>Set by the game to ask the host to close.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        Log.Info("Quit requested.");
        QuitRequested = true;
    }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    // ---------------------------------------------------------------- systems

    /// <summary>The engine facility of this type, created on first use.</summary>
    public T GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        var created = (T)Activator.CreateInstance(typeof(T), this)!;
        _systems.Add(created);
        return created;
    }

    public T? FindSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    public IReadOnlyList<IEngineSystem> Systems => _systems;

    // ---------------------------------------------------------------- objects

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name) { SceneBuildIndex = Scenes.BuildingIndex ?? Scenes.ActiveBuildIndex };
        _roots.Add(o);
        if (parent != null) o.Transform.SetParent(parent, false);
        return o;
    }

    public SceneObject Instantiate(Template template, Transform? parent = null) =>
        Instantiate(template, Vector3.Zero, Quaternion.Identity, parent, keepTemplatePose: true);

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(template, position, rotation, parent, keepTemplatePose: false);

    private SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent, bool keepTemplatePose)
    {
        SuspendAwake();
        SceneObject o;
        try
        {
            o = template.Build(this);
            o.Name = template.Name + "(Clone)";
            if (parent != null) o.Transform.SetParent(parent, false);
            if (!keepTemplatePose)
            {
                o.Transform.Position = position;
                o.Transform.Rotation = rotation;
            }
        }
        finally
        {
            ResumeAwake();
        }
        return o;
    }

    public void Destroy(SceneObject? target, float delaySeconds = 0f)
    {
        if (target == null || target.IsDestroyed) return;
        if (delaySeconds > 0f)
        {
            DelayedCalls.ScheduleDestroy(target, delaySeconds);
            return;
        }
        target.MarkDestroyedTree();
        _pendingDestroyObjects.Add(target);
    }

    public void Destroy(Component? target)
    {
        if (target == null || target.IsDestroyed) return;
        target.IsDestroyed = true;
        _pendingDestroyComponents.Add(target);
    }

    /// <summary>Removes an object and runs its destroy hooks at once.</summary>
    public void DestroyImmediate(SceneObject? target)
    {
        if (target == null) return;
        if (!target.IsDestroyed) target.MarkDestroyedTree();
        RemoveObject(target);
    }

    public void MarkSurvivesSceneLoad(SceneObject target)
    {
        var root = target.Transform.Root.SceneObject;
        root.SurvivesSceneLoad = true;
        SetSceneIndexTree(root, -1);
    }

    private static void SetSceneIndexTree(SceneObject o, int index)
    {
        o.SceneBuildIndex = index;
        foreach (var c in o.Transform.Children) SetSceneIndexTree(c.SceneObject, index);
    }

    /// <summary>Active object by name, or by a slash path from a root object.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var trimmed = nameOrPath.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            var rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var r in _roots)
            {
                if (r.IsDestroyed || r.Name != rootName) continue;
                var t = slash < 0 ? r.Transform : r.Transform.Find(trimmed[(slash + 1)..]);
                if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
            }
            return null;
        }
        foreach (var o in AllObjects())
            if (o.Name == nameOrPath && o.ActiveInHierarchy) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects())
            if (o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in AllObjects())
            if (o.Tag == tag && o.ActiveInHierarchy) list.Add(o);
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            o.GetComponents(list);
        }
        return list;
    }

    /// <summary>Every live object, roots first in sibling order, each followed by its subtree.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.SceneObject.IsDestroyed) continue;
            yield return t.SceneObject;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    public int CountObjects()
    {
        int n = 0;
        foreach (var _ in AllObjects()) n++;
        return n;
    }

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    // ---------------------------------------------------------------- inbound messages

    /// <summary>Queues a text for operation <paramref name="method"/> of the active object named <paramref name="target"/>; safe from any thread, delivered at the start of the next frame.</summary>
    public void PostMessage(string target, string method, string text) => _inbound.Enqueue((target, method, text));

    private void DeliverInbound()
    {
        while (_inbound.TryDequeue(out var m))
        {
            var o = Find(m.target);
            if (o == null)
            {
                Log.Warning($"Message for missing object \"{m.target}\" dropped.");
                continue;
            }
            bool delivered = false;
            foreach (var c in o.Components.ToArray())
            {
                if (!c.IsActiveAndEnabled) continue;
                var mi = MethodCache.FindStringMethod(c.GetType(), m.method);
                if (mi == null) continue;
                delivered = true;
                Guard(c, () => mi.Invoke(c, new object[] { m.text }));
            }
            if (!delivered) Log.Warning($"No operation \"{m.method}\" on \"{m.target}\"; message dropped.");
        }
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one rendered frame of <paramref name="frameSeconds"/> real seconds.</summary>
    public void Step(float frameSeconds)
    {
        if (!float.IsFinite(frameSeconds) || frameSeconds < 0f) frameSeconds = 0f;
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = frameSeconds;
        t.RealSeconds += frameSeconds;
        float delta = MathF.Min(frameSeconds, GameTime.MaximumDeltaTime) * t.TimeScale;
        t.FrameDelta = delta;
        t.GameSeconds += delta;

        Input.BeginFrame(this);
        DeliverInbound();

        // Fixed steps catch game time up in whole steps.
        while ((t.FixedSteps + 1) * (double)GameTime.FixedStep <= t.GameSeconds + 1e-9)
        {
            t.FixedSteps++;
            t.InFixedStep = true;
            try
            {
                FlushStarts();
                RunList(_fixedUpdaters, Phase.FixedUpdate);
                foreach (var s in _systems) s.AfterFixedUpdate(GameTime.FixedStep);
            }
            finally
            {
                t.InFixedStep = false;
            }
        }

        FlushStarts();
        RunList(_updaters, Phase.Update);
        DelayedCalls.Run();
        Tasks.Run();
        foreach (var s in _systems) s.AfterUpdate(delta);
        FlushStarts();
        RunList(_lateUpdaters, Phase.LateUpdate);
        foreach (var s in _systems) s.BeforeRender();
        Rendering.CullAndNotify(this);

        EndOfFrame();
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="gameSeconds"/> of game time have passed.</summary>
    public void RunFor(float gameSeconds, float frameSeconds = 1f / 60f)
    {
        double end = Time.GameSeconds + gameSeconds;
        while (Time.GameSeconds + 1e-9 < end)
        {
            double left = end - Time.GameSeconds;
            float frame = Time.TimeScale > 0 ? (float)Math.Min(frameSeconds, left / Time.TimeScale) : frameSeconds;
            Step(frame);
            if (Time.TimeScale <= 0f) break;
        }
    }

    public void RunFixedSteps(int steps)
    {
        for (int i = 0; i < steps; i++) Step(GameTime.FixedStep / MathF.Max(Time.TimeScale, 1e-6f));
    }

    private void EndOfFrame()
    {
        RemovePending();
        _fixedUpdaters.Compact();
        _updaters.Compact();
        _lateUpdaters.Compact();
        Scenes.EndOfFrame();
        RemovePending();
    }

    private void RemovePending()
    {
        while (_pendingDestroyComponents.Count > 0 || _pendingDestroyObjects.Count > 0)
        {
            if (_pendingDestroyComponents.Count > 0)
            {
                var comps = _pendingDestroyComponents.ToArray();
                _pendingDestroyComponents.Clear();
                foreach (var c in comps)
                {
                    FinishDestroy(c);
                    c.SceneObject.RemoveComponent(c);
                }
            }
            if (_pendingDestroyObjects.Count > 0)
            {
                var objs = _pendingDestroyObjects.ToArray();
                _pendingDestroyObjects.Clear();
                foreach (var o in objs) RemoveObject(o);
            }
        }
    }

    private void RemoveObject(SceneObject o)
    {
        if (o.Transform.Parent == null && !_roots.Contains(o)) return; // already gone
        o.TearDown();
        if (o.Transform.Parent != null) o.Transform.DetachForDestroy();
        else _roots.Remove(o);
    }

    /// <summary>Destroys every root object that is not marked to survive; used by scene switches.</summary>
    internal void DestroySceneObjects()
    {
        foreach (var r in _roots.ToArray())
        {
            if (r.SurvivesSceneLoad) continue;
            if (!r.IsDestroyed) r.MarkDestroyedTree();
            RemoveObject(r);
        }
    }

    // ---------------------------------------------------------------- component lifecycle

    internal void SuspendAwake() => _awakeSuspend++;

    internal void ResumeAwake()
    {
        if (--_awakeSuspend > 0) return;
        // Awake hooks may add components of their own; those run in the same pass.
        for (int i = 0; i < _pendingAwakes.Count; i++)
        {
            var c = _pendingAwakes[i];
            if (!c.IsDestroyed) RefreshRunning(c);
        }
        _pendingAwakes.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        c.Serial = ++_serial;
        if (_awakeSuspend > 0) { _pendingAwakes.Add(c); return; }
        RefreshRunning(c);
    }

    /// <summary>Brings a component's awake, enable and registration state in line with its flags.</summary>
    internal void RefreshRunning(Component c)
    {
        var o = c.SceneObject;
        if (!c.Awoken)
        {
            if (!o.ActiveInHierarchy || c.IsDestroyed || _awakeSuspend > 0) return;
            c.Awoken = true;
            Guard(c, c.Awake);
        }
        bool shouldRun = c.Enabled && o.ActiveInHierarchy && !c.IsDestroyed;
        if (shouldRun == c.Running) return;
        c.Running = shouldRun;
        var info = ComponentTypeInfo.Of(c.GetType());
        if (shouldRun)
        {
            if (info.FixedUpdate) _fixedUpdaters.Add(c);
            if (info.Update) _updaters.Add(c);
            if (info.LateUpdate) _lateUpdaters.Add(c);
            if (!c.Started) _pendingStarts.Add(c);
            Guard(c, c.OnEnable);
        }
        else
        {
            Guard(c, c.OnDisable);
        }
    }

    internal void FinishDestroy(Component c)
    {
        RefreshRunning(c);
        Tasks.StopAllOf(c);
        DelayedCalls.Cancel(c, null);
        if (c.Awoken) Guard(c, c.OnDestroy);
        c.Awoken = false;
        foreach (var s in _systems) s.OnComponentDestroyed(c);
    }

    private void FlushStarts()
    {
        if (_pendingStarts.Count == 0) return;
        for (int i = 0; i < _pendingStarts.Count; i++)
        {
            var c = _pendingStarts[i];
            if (c.Started || !c.Running || c.IsDestroyed) continue;
            c.Started = true;
            Guard(c, c.Start);
        }
        _pendingStarts.RemoveAll(c => c.Started || c.IsDestroyed);
    }

    private enum Phase { FixedUpdate, Update, LateUpdate }

    private void RunList(ComponentList list, Phase phase)
    {
        var items = list.Items;
        int count = items.Count;
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (!c.Running || c.IsDestroyed || !c.Started) continue;
            try
            {
                switch (phase)
                {
                    case Phase.FixedUpdate: c.FixedUpdate(); break;
                    case Phase.Update: c.Update(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                ReportException(c, e);
            }
        }
    }

    /// <summary>Runs a hook of <paramref name="c"/>, logging an exception instead of letting it end the frame.</summary>
    internal void Guard(Component? c, Action action)
    {
        try { action(); }
        catch (Exception e) { ReportException(c, e); }
    }

    internal void ReportException(Component? c, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        CallbackExceptions++;
        Log.Error($"Exception in {c?.GetType().Name ?? "callback"} on \"{(c != null && !ReferenceEquals(c, null) ? SafeName(c) : "?")}\": {e}");
        if (Options.RethrowExceptions) throw new CallbackException(e);
    }

    private static string SafeName(Component c)
    {
        try { return c.Name; } catch (InvalidOperationException) { return "?"; }
    }

    public void Dispose()
    {
        foreach (var s in _systems) (s as IDisposable)?.Dispose();
        _systems.Clear();
    }
}
