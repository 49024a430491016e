namespace Evosaur.Engine;

/// <summary>A scene load in progress: progress holds at 0.9 until activation is allowed, then the switch happens at a frame's end.</summary>
public sealed class SceneLoadOperation
{
    private float _prepared;

    internal SceneLoadOperation(SceneEntry scene) => Scene = scene;

    internal SceneEntry Scene { get; }
    public int BuildIndex => Scene.BuildIndex;
    public string SceneName => Scene.Name;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;

    internal SceneLoadTiming Timing { get; init; } = null!;

    /// <summary>The scene's preparation while it runs in the background.</summary>
    internal Task<object>? Preparation { get; set; }

    /// <summary>Why the physics warm-up beside the preparation failed, if it did (the load goes on without it).</summary>
    internal Exception? WarmUpError { get; set; }

    /// <summary>What the preparation made, once it is done.</summary>
    internal object? Prepared { get; set; }

    /// <summary>The preparation's own progress (0..1), written from its thread.</summary>
    internal float PreparedFraction
    {
        get => Volatile.Read(ref _prepared);
        set => Volatile.Write(ref _prepared, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Raised once the new scene is active.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
