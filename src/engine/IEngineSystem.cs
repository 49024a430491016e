namespace Evosaur.Engine;

/// <summary>
/// A facility that takes part in the frame (physics, animation, audio). Systems are created per runtime
/// through <see cref="Runtime.GetSystem{T}"/> and run in their declared <see cref="Order"/>.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Place among the other systems in every hook; fixed, so creation order never matters.</summary>
    SystemOrder Order => SystemOrder.Game;

    /// <summary>Inside each fixed step, after every FixedUpdate: simulate and report contacts.</summary>
    void AfterFixedUpdate(float fixedDelta) { }

    /// <summary>After Update, timed tasks and delayed calls; animation writes poses here.</summary>
    void AfterUpdate(float deltaTime) { }

    /// <summary>After LateUpdate, before visibility and drawing.</summary>
    void BeforeRender() { }

    /// <summary>A component of this runtime was destroyed; drop any reference to it.</summary>
    void OnComponentDestroyed(Component component) { }
}
