namespace Evosaur.Engine;

public enum ParticleShape
{
    /// <summary>Directions within <see cref="ParticleSystem.ShapeAngle"/> of the object's forward (+Z), from a disc of <see cref="ParticleSystem.ShapeRadius"/>.</summary>
    Cone,

    /// <summary>Directions all around, from inside a ball of <see cref="ParticleSystem.ShapeRadius"/>.</summary>
    Sphere,
}

public enum ParticleRenderMode
{
    /// <summary>Quads facing the camera.</summary>
    Billboard,

    /// <summary>Quads lying flat in the world's horizontal plane (rings on water).</summary>
    Horizontal,
}
