namespace Evosaur.Engine;

/// <summary>Scenes by build index and name; loads replace the current scene but keep objects marked to survive.</summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly List<SceneEntry> _scenes = new();
    private readonly List<SceneLoadOperation> _loads = new();
    private SceneEntry? _active;

    internal SceneManager(Runtime runtime) => _runtime = runtime;

    public int ActiveBuildIndex => _active?.BuildIndex ?? -1;
    public string ActiveName => _active?.Name ?? "";
    public IReadOnlyList<SceneEntry> Registered => _scenes;

    /// <summary>Build index of the scene now being built, while its builder runs.</summary>
    internal int? BuildingIndex { get; private set; }

    /// <summary>Raised after a scene's builder ran and every creation step of it is done.</summary>
    public event Action<SceneEntry>? SceneLoaded;

    public void Register(int buildIndex, string name, Action<Runtime> build)
    {
        _scenes.RemoveAll(s => s.Name == name);
        // A scene that loses its build index stays reachable by name.
        for (int i = 0; i < _scenes.Count; i++)
            if (buildIndex >= 0 && _scenes[i].BuildIndex == buildIndex) _scenes[i] = _scenes[i] with { BuildIndex = -1 };
        _scenes.Add(new SceneEntry(buildIndex, name, build));
    }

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
    public void LoadNow(SceneEntry scene) => Switch(scene);

    public void LoadNow(int buildIndex)
    {
        var s = Get(buildIndex) ?? throw new ArgumentException($"No scene with build index {buildIndex}.");
        Switch(s);
    }

    private SceneLoadOperation? Begin(SceneEntry? scene, string what)
    {
        if (scene == null)
        {
            _runtime.Log.Error($"Scene \"{what}\" is not registered.");
            return null;
        }
        var op = new SceneLoadOperation(scene);
        _loads.Add(op);
        return op;
    }

    internal void EndOfFrame()
    {
        if (_loads.Count == 0) return;
        var op = _loads[0];
        if (op.Progress < 0.9f)
        {
            // The "background" part of a load: ready by the end of the frame that asked.
            op.Progress = 0.9f;
            return;
        }
        if (!op.AllowSceneActivation) return;
        _loads.RemoveAt(0);
        Switch(op.Scene);
        op.Progress = 1f;
        op.IsDone = true;
        op.RaiseCompleted();
    }

    private void Switch(SceneEntry scene)
    {
        _runtime.Log.Info($"Loading scene {scene.BuildIndex} \"{scene.Name}\".");
        _runtime.DestroySceneObjects();
        _active = scene;
        BuildingIndex = scene.BuildIndex;
        _runtime.SuspendAwake();
        try
        {
            scene.Build(_runtime);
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
