namespace Evosaur.Engine;

/// <summary>How a force given to <see cref="RigidBody.AddForce"/> is applied within the next physics step.</summary>
public enum ForceMode
{
    /// <summary>Newtons: divided by the mass, applied over the step.</summary>
    Force,

    /// <summary>An acceleration: mass is ignored, applied over the step.</summary>
    Acceleration,

    /// <summary>A momentum change: divided by the mass, applied whole.</summary>
    Impulse,

    /// <summary>A velocity change: mass is ignored, applied whole.</summary>
    VelocityChange,
}
