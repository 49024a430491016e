namespace Evosaur.Engine;

/// <summary>
/// A facility that takes part in the frame (physics, animation, audio). Systems are created per runtime
/// through <see cref="Runtime.GetSystem{T}"/> and run in the order they were created.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Inside each fixed step, after every FixedUpdate: simulate and report contacts.</summary>
    void AfterFixedUpdate(float fixedDelta) { }

    /// <summary>After Update, timed tasks and delayed calls; animation writes poses here.</summary>
    void AfterUpdate(float deltaTime) { }

    /// <summary>After LateUpdate, before visibility and drawing.</summary>
    void BeforeRender() { }

    void OnComponentDestroyed(Component component) { }
}
