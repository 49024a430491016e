using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// Loads content that a scene can live without: when it is missing or of the wrong kind, one line says what and
/// what is left out, and the caller leaves that part inert instead of failing the scene.
/// </summary>
public static class ContentLookup
{
    public static T? Load<T>(Runtime runtime, string path, string leftOut) where T : class
    {
        if (runtime.Resources.Load<T>(path) is { } found) return found;
        string why = runtime.Resources.Contains(path) ? $"is not a {typeof(T).Name}" : "is missing";
        runtime.Log.Error($"Content \"{path}\" {why}; {leftOut}.");
        return null;
    }
}
