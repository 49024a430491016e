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
    private readonly ComponentList _lateUpdaters = new(tracksIdle: true);
    private readonly List<Component> _pendingStarts = new();
    private readonly List<Component> _pendingAwakes = new();
    private readonly List<SceneObject> _pendingDestroyObjects = new();
    private readonly List<Component> _pendingDestroyComponents = new();
    private IEngineSystem[] _systems = Array.Empty<IEngineSystem>();
    private readonly ConcurrentQueue<(string target, string method, string text)> _inbound = new();
    private int _awakeSuspend;
    private int _serial;

    internal CullPass? CullState;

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
        Clock = Options.Clock ?? SystemClock.Instance;
        Http = Options.Http ?? NetworkHttpService.Instance;
    }

    public RuntimeOptions Options { get; }
    public GameTime Time { get; } = new();

    /// <summary>Local and UTC wall-clock time; every reader of the date or the time of day goes through it.</summary>
    public IClock Clock { get; set; }
    public Log Log { get; }
    public RandomSource Random { get; }
    public TaskScheduler Tasks { get; }
    public DelayedCalls DelayedCalls { get; }
    public ResourceRegistry Resources { get; }
    public SceneManager Scenes { get; }
    public KeyValueStore Store { get; }
    public IPlatformBridge Platform { get; set; }

    /// <summary>Where this world's HTTP requests go.</summary>
    public IHttpService Http { get; }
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
        AddSystem(created);
        return created;
    }

    public T? FindSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>The systems in frame order (see <see cref="SystemOrder"/>).</summary>
    public IReadOnlyList<IEngineSystem> Systems => _systems;

    // Sorted on insertion; hooks loop over the array, so a system made inside a hook waits for the next one.
    private void AddSystem(IEngineSystem system)
    {
        var list = new List<IEngineSystem>(_systems) { system };
        list.Sort(CompareSystems);
        _systems = list.ToArray();
    }

    private static int CompareSystems(IEngineSystem a, IEngineSystem b)
    {
        int byOrder = a.Order.CompareTo(b.Order);
        return byOrder != 0 ? byOrder : string.CompareOrdinal(a.GetType().FullName, b.GetType().FullName);
    }
}
