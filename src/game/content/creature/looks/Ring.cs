using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// One cross-section of a tube: its centre, a frame (<see cref="Down"/> points at the belly or inner side,
/// where V is 0), its girth and the bone weights every vertex of it gets.
/// </summary>
internal struct Ring
{
    public Vector3 Center;
    public Vector3 Down;
    public Vector3 Side;
    public Vector3 Tangent;
    public Girth Girth;
    public BoneWeight Weight;

    /// <summary>The point on the ring at angle θ (0 = down, π = up) with a boxiness exponent below 1.</summary>
    public readonly Vector3 Point(float theta, float exponent)
    {
        float c = MathF.Cos(theta), s = MathF.Sin(theta);
        float cc = MathF.Sign(c) * MathF.Pow(MathF.Abs(c), exponent);
        float ss = MathF.Sign(s) * MathF.Pow(MathF.Abs(s), exponent);
        return Center + Down * (cc * (c > 0 ? Girth.Down : Girth.Up)) + Side * (ss * Girth.Half);
    }

    /// <summary>The top of the ring (the back of the trunk).</summary>
    public readonly Vector3 Top => Center - Down * Girth.Up;
}

/// <summary>Blends of one or two bones.</summary>
internal static class Weights
{
    public static BoneWeight One(int bone) => new(bone);

    public static BoneWeight Two(int a, float wa, int b, float wb)
    {
        if (a == b || wb <= 0f) return new BoneWeight(a);
        if (wa <= 0f) return new BoneWeight(b);
        float sum = wa + wb;
        return new BoneWeight(a, wa / sum, b, wb / sum);
    }
}
