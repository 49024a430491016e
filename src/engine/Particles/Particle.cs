using System.Numerics;

namespace Evosaur.Engine;

/// <summary>One live particle, drawn as a camera-facing quad of side <see cref="Size"/> in <see cref="Color"/>.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public Color Color;
    public Color StartColor;
    public float Age;
    public float Lifetime;

    /// <summary>Fraction of its life that has passed, 0..1.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
