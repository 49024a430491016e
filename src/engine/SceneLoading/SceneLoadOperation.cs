namespace Evosaur.Engine;

/// <summary>A scene load in progress: progress holds at 0.9 until activation is allowed, then the switch happens at a frame's end.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneEntry scene) => Scene = scene;

    internal SceneEntry Scene { get; }
    public int BuildIndex => Scene.BuildIndex;
    public string SceneName => Scene.Name;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once the new scene is active.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
