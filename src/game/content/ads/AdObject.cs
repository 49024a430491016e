using Evosaur.Engine;
using Oru.ADParam;

namespace Evosaur.Game.Content;

/// <summary>The object of the ad policy and its entry points, as a scene carries it.</summary>
public static class AdObject
{
    public const string Name = "ADSDK";

    /// <summary>
    /// Builds the object; <paramref name="configure"/> sets scene fields (asset, top, more-games button) before
    /// the creation steps run, so call it inside a scene builder.
    /// </summary>
    public static SceneObject Create(Runtime runtime, Action<ADSDK, Admanager>? configure = null)
    {
        var o = runtime.CreateObject(Name);
        var entry = o.AddComponent<Admanager>();
        var policy = o.AddComponent<ADSDK>();
        policy.adManager = entry;
        configure?.Invoke(policy, entry);
        return o;
    }
}
