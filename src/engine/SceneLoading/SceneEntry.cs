namespace Evosaur.Engine;

/// <summary>A registered scene: its build index (or -1 for extra scenes reachable by name), name and builder.</summary>
public sealed record SceneEntry(int BuildIndex, string Name, Action<Runtime> Build);
