namespace Evosaur.Engine;

/// <summary>
/// The Android side as the game sees it: calls of the activity's methods by name. Replies come back later as
/// texts through <see cref="Runtime.PostMessage"/> to a named scene object, on the main thread.
/// </summary>
public interface IPlatformBridge
{
    /// <summary>False when there is no platform side at all (the editor case).</summary>
    bool IsAvailable { get; }

    /// <summary>Calls a method of the activity that returns nothing, such as "SendVeloMessageToPlatform".</summary>
    void Call(string method, params object[] args);

    /// <summary>Calls a method of the activity that returns a text, such as "getInfo".</summary>
    string? CallString(string method, params object[] args);
}

/// <summary>No platform side: calls do nothing and text calls return null.</summary>
public sealed class NoPlatformBridge : IPlatformBridge
{
    public bool IsAvailable => false;
    public void Call(string method, params object[] args) { }
    public string? CallString(string method, params object[] args) => null;
}
