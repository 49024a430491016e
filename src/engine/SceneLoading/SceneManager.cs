using System.Diagnostics;

namespace Evosaur.Engine;

/// <summary>Scenes by build index and name; loads replace the current scene but keep objects marked to survive.</summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly List<SceneEntry> _scenes = new();
    private readonly List<SceneLoadOperation> _loads = new();
    private readonly List<SceneLoadTiming> _timings = new();
    private SceneEntry? _active;

    internal SceneManager(Runtime runtime) => _runtime = runtime;

    public int ActiveBuildIndex => _active?.BuildIndex ?? -1;
    public string ActiveName => _active?.Name ?? "";
    public IReadOnlyList<SceneEntry> Registered => _scenes;

    /// <summary>Build index of the scene now being built, while its builder runs.</summary>
    internal int? BuildingIndex { get; private set; }

    /// <summary>Raised after a scene's builder ran and every creation step of it is done.</summary>
    public event Action<SceneEntry>? SceneLoaded;

    public void Register(int buildIndex, string name, Action<Runtime> build) => Register(new SceneEntry(buildIndex, name, build));

    /// <summary>
    /// A scene whose heavy data is made by <paramref name="prepare"/> first (off the main thread when the runtime
    /// loads in the background; it must not touch the runtime), then turned into objects by <paramref name="build"/>.
    /// </summary>
    public void Register<T>(int buildIndex, string name, Func<Action<float>, T> prepare, Action<Runtime, T> build) where T : class =>
        Register(new SceneEntry(buildIndex, name, rt => build(rt, prepare(_ => { })))
        {
            Prepare = report => prepare(report),
            BuildPrepared = (rt, data) => build(rt, (T)data),
        });

    /// <summary>
    /// Like <see cref="Register{T}(int, string, Func{Action{float}, T}, Action{Runtime, T})"/>, with a build made of
    /// pieces (the sequence's steps): a runtime with <see cref="RuntimeOptions.BuildOverFrames"/> spreads them over
    /// frames, the rest run them at once.
    /// </summary>
    public void RegisterInSteps<T>(int buildIndex, string name, Func<Action<float>, T> prepare, Func<Runtime, T, System.Collections.IEnumerable> build)
        where T : class =>
        Register(new SceneEntry(buildIndex, name, rt => RunAll(build(rt, prepare(_ => { }))))
        {
            Prepare = report => prepare(report),
            BuildPrepared = (rt, data) => RunAll(build(rt, (T)data)),
            BuildPreparedInSteps = (rt, data) => build(rt, (T)data),
        });

    private static void RunAll(System.Collections.IEnumerable steps)
    {
        foreach (var _ in steps) { }
    }

    private void Register(SceneEntry entry)
    {
        int buildIndex = entry.BuildIndex;
        _scenes.RemoveAll(s => s.Name == entry.Name);
        // A scene that loses its build index stays reachable by name.
        for (int i = 0; i < _scenes.Count; i++)
            if (buildIndex >= 0 && _scenes[i].BuildIndex == buildIndex) _scenes[i] = _scenes[i] with { BuildIndex = -1 };
        _scenes.Add(entry);
    }

    /// <summary>True from a load's request until its scene is active.</summary>
    public bool IsLoading => _loads.Count > 0 || _building != null;

    /// <summary>
    /// True while a scene's build is spread over frames: the host calls <see cref="ContinueBuild"/> instead of
    /// stepping the runtime (a step finishes the build first).
    /// </summary>
    public bool IsBuilding => _building != null;

    /// <summary>Timings of every load so far, oldest first.</summary>
    public IReadOnlyList<SceneLoadTiming> Timings => _timings;

    public SceneEntry? Get(int buildIndex) => buildIndex < 0 ? null : _scenes.FirstOrDefault(s => s.BuildIndex == buildIndex);
    public SceneEntry? Get(string name) => _scenes.FirstOrDefault(s => s.Name == name);

    /// <summary>A build index or a name.</summary>
    public SceneEntry? Resolve(string indexOrName) =>
        int.TryParse(indexOrName, out var i) ? Get(i) : Get(indexOrName);

    public bool IsLoaded(int buildIndex) => _active != null && _active.BuildIndex == buildIndex;

    public SceneLoadOperation? LoadAsync(int buildIndex) => Begin(Get(buildIndex), buildIndex.ToString());
    public SceneLoadOperation? LoadAsync(string name) => Begin(Get(name), name);

    /// <summary>Switches at the end of the current frame.</summary>
    public void Load(int buildIndex)
    {
        var op = LoadAsync(buildIndex);
        if (op != null) op.Progress = 0.9f;
    }

    public void Load(string name)
    {
        var op = LoadAsync(name);
        if (op != null) op.Progress = 0.9f;
    }

    /// <summary>Builds a scene at once, outside the frame loop; hosts and tests use it for the first scene.</summary>
    public void LoadNow(SceneEntry scene)
    {
        ContinueBuild(double.PositiveInfinity);
        Switch(scene);
    }

    public void LoadNow(int buildIndex)
    {
        var s = Get(buildIndex) ?? throw new ArgumentException($"No scene with build index {buildIndex}.");
        LoadNow(s);
    }

    private SceneLoadOperation? Begin(SceneEntry? scene, string what)
    {
        if (scene == null)
        {
            _runtime.Log.Error($"Scene \"{what}\" is not registered.");
            return null;
        }
        var op = new SceneLoadOperation(scene) { Timing = new SceneLoadTiming(scene.Name) };
        _timings.Add(op.Timing);
        if (scene.Prepare != null && _runtime.Options.LoadInBackground)
        {
            var prepare = scene.Prepare;
            op.Preparation = Task.Run(() =>
            {
                // The physics' first-step code is compiled by then rather than in the new world's first step on the
                // main thread. A window's host starts it long before (after its first frame); awaited first, so
                // every shape the scene makes, in the preparation or the build, takes its id after the warm-up's.
                try
                {
                    PhysicsWarmUp.Start().Wait();
                }
                catch (AggregateException e)
                {
                    op.WarmUpError = e.InnerException;
                }
                return prepare(f => op.PreparedFraction = f);
            });
        }
        _loads.Add(op);
        return op;
    }

    internal void EndOfFrame()
    {
        if (_loads.Count == 0 || _building != null) return;
        var op = _loads[0];
        if (op.Progress < 0.9f)
        {
            if (op.Preparation is { IsCompleted: false })
            {
                // Real progress of the work in the background; the last tenth is the activation.
                op.Progress = MathF.Max(op.Progress, 0.9f * op.PreparedFraction);
                if (op.Progress >= 0.9f) op.Progress = 0.8999f;
                return;
            }
            Prepare(op);
            op.Progress = 0.9f;
            op.Timing.Prepared();
            return;
        }
        if (!op.AllowSceneActivation) return;
        _loads.RemoveAt(0);
        op.Timing.Activated();
        if (op.Prepared != null && op.Scene.BuildPreparedInSteps is { } inSteps && _runtime.Options.BuildOverFrames)
        {
            // The old scene goes and the first piece is built now; the rest in the next frames.
            BeginSwitch(op.Scene);
            _building = new SteppedBuild(op);
            try
            {
                _building.Steps = inSteps(_runtime, op.Prepared).GetEnumerator();
            }
            catch (Exception e)
            {
                _runtime.ReportException(null, e);
            }
            ContinueBuild(0);
            return;
        }
        Switch(op.Scene, op.Prepared);
        Finish(op);
    }

    private static void Finish(SceneLoadOperation op)
    {
        op.Timing.Built();
        op.Progress = 1f;
        op.IsDone = true;
        op.RaiseCompleted();
    }

    private sealed class SteppedBuild(SceneLoadOperation op)
    {
        public readonly SceneLoadOperation Op = op;
        public System.Collections.IEnumerator? Steps;
        public bool Awaking;
    }

    private SteppedBuild? _building;

    /// <summary>
    /// Goes on with a build spread over frames for about <paramref name="budgetMs"/> (at least one piece): the
    /// build's pieces, then the new objects' Awake calls in their order; true once the scene is active.
    /// </summary>
    public bool ContinueBuild(double budgetMs)
    {
        var b = _building;
        if (b == null) return true;
        var clock = Stopwatch.StartNew();
        if (!b.Awaking)
        {
            int done = 0;
            try
            {
                while (b.Steps != null)
                {
                    if (done++ > 0 && clock.Elapsed.TotalMilliseconds > budgetMs) return false;
                    if (!b.Steps.MoveNext()) break;
                }
            }
            catch (Exception e)
            {
                _runtime.ReportException(null, e);
            }
            (b.Steps as IDisposable)?.Dispose();
            b.Steps = null;
            BuildingIndex = null;
            b.Awaking = true;
            if (clock.Elapsed.TotalMilliseconds > budgetMs) return false;
        }
        if (!_runtime.ResumeAwakeWithin(clock, budgetMs)) return false;
        _building = null;
        SceneLoaded?.Invoke(b.Op.Scene);
        Finish(b.Op);
        return true;
    }

    /// <summary>
    /// Collects the background preparation, or (loading in the foreground) prepares now: ready by the end of the
    /// frame that asked. A failed preparation is reported and the scene builds the plain way.
    /// </summary>
    private void Prepare(SceneLoadOperation op)
    {
        var prepare = op.Scene.Prepare;
        if (prepare == null || op.Scene.BuildPrepared == null) return;
        if (op.WarmUpError is { } warmError)
            _runtime.Log.Warning($"The physics warm-up failed ({warmError.Message}); the first step compiles its code instead.");
        try
        {
            op.Prepared = op.Preparation != null ? op.Preparation.GetAwaiter().GetResult() : prepare(_ => { });
        }
        catch (Exception e)
        {
            _runtime.ReportException(null, e);
            op.Prepared = null;
        }
    }

    private void BeginSwitch(SceneEntry scene)
    {
        _runtime.Log.Info($"Loading scene {scene.BuildIndex} \"{scene.Name}\".");
        _runtime.DestroySceneObjects();
        _active = scene;
        BuildingIndex = scene.BuildIndex;
        _runtime.SuspendAwake();
    }

    private void Switch(SceneEntry scene, object? prepared = null)
    {
        BeginSwitch(scene);
        try
        {
            if (prepared != null && scene.BuildPrepared != null) scene.BuildPrepared(_runtime, prepared);
            else scene.Build(_runtime);
        }
        catch (Exception e)
        {
            _runtime.ReportException(null, e);
        }
        finally
        {
            BuildingIndex = null;
            _runtime.ResumeAwake();
        }
        SceneLoaded?.Invoke(scene);
    }
}
