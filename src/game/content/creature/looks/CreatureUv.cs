using System.Numerics;

namespace Evosaur.Game.Content;

/// <summary>
/// Where a creature mesh samples its body texture. U runs along the body from the tail tip (0) to the snout
/// (<see cref="BodyMaxU"/>); V runs around each part from the belly or inner side (0 and 1) over the back (0.5).
/// Small colour patches for teeth, claws, the mouth and horns sit in a column at the right.
/// </summary>
public static class CreatureUv
{
    public const float BodyMaxU = 0.86f;

    /// <summary>Left edge of the patch column.</summary>
    public const float PatchColumn = 0.9f;

    public static readonly Vector2 Teeth = new(0.95f, 0.125f);
    public static readonly Vector2 Claw = new(0.95f, 0.375f);
    public static readonly Vector2 Mouth = new(0.95f, 0.625f);
    public static readonly Vector2 Horn = new(0.95f, 0.875f);
}

/// <summary>Maps mesh positions to body U for one creature's length.</summary>
internal readonly struct BodyUv
{
    private readonly float _zMin;
    private readonly float _scale;

    public BodyUv(float zMin, float zMax)
    {
        _zMin = zMin;
        _scale = zMax > zMin ? CreatureUv.BodyMaxU / (zMax - zMin) : 0f;
    }

    /// <summary>U per metre along the body.</summary>
    public float PerMetre => _scale;

    public float U(Vector3 p) => Math.Clamp((p.Z - _zMin) * _scale, 0f, CreatureUv.BodyMaxU);

    public Vector2 At(Vector3 p, float v) => new(U(p), v);
}
