namespace Evosaur.Engine;

/// <summary>
/// Where an engine system runs among the others, whichever was created first. Each hook of the frame
/// (<see cref="IEngineSystem.AfterFixedUpdate"/>, <see cref="IEngineSystem.AfterUpdate"/>,
/// <see cref="IEngineSystem.BeforeRender"/>, <see cref="IEngineSystem.OnComponentDestroyed"/>) visits the
/// systems in this order; systems of one order go by type name.
/// </summary>
public enum SystemOrder
{
    /// <summary>Steps bodies and reports contacts inside each fixed step.</summary>
    Physics = 100,

    /// <summary>Keeps the terrains of the world.</summary>
    Terrain = 200,

    /// <summary>Routes presses and clicks, so handlers run before animation samples the frame.</summary>
    Pointers = 300,

    /// <summary>Writes bone poses before LateUpdate.</summary>
    Animation = 400,

    /// <summary>Moves particles on the frame's game time.</summary>
    Particles = 500,

    /// <summary>Starts and ends voices last, so sounds asked for anywhere in the frame start in it.</summary>
    Audio = 600,

    /// <summary>Systems of the game, after every engine system.</summary>
    Game = 1000,
}
