using System.Numerics;

namespace Evosaur.Game.Content;

/// <summary>
/// The head's own axes: x forward along the mouth line from the jaw hinge, y up, z to the right. The skull runs
/// from <see cref="Back"/> to <see cref="Length"/> along x.
/// </summary>
internal readonly struct HeadFrame
{
    public Vector3 Origin { get; init; }
    public Vector3 Forward { get; init; }
    public Vector3 Up { get; init; }
    public Vector3 Right { get; init; }

    /// <summary>Skull length: hinge to snout tip.</summary>
    public float Length { get; init; }

    /// <summary>x of the back of the skull (negative: behind the hinge).</summary>
    public float Back { get; init; }

    /// <summary>Height of the head bone above the mouth line.</summary>
    public float HeadBoneHeight { get; init; }

    public Vector3 At(float x, float y, float z) => Origin + Forward * x + Up * y + Right * z;

    public Vector3 SnoutTip => At(Length * 1.05f, 0f, 0f);

    public static HeadFrame From(SkeletonReader sk, DinoLook look)
    {
        var head = sk.Position("Head");
        var jaw = sk.Has("Jaw") ? sk.Position("Jaw") : head;
        Vector3 end;
        if (sk.Has("JawEnd")) end = sk.Position("JawEnd");
        else
        {
            var neck = sk.Numbered("Neck");
            var from = neck.Count > 0 ? sk.Positions[neck[^1]] : head - Vector3.UnitZ;
            end = jaw + Vector3.Normalize(head - from) * Vector3.Distance(head, from) * 2f;
        }
        var f = end - jaw;
        if (f.LengthSquared() < 1e-8f) f = Vector3.UnitZ;
        float length = f.Length() * 1.1f;
        f = Vector3.Normalize(f);
        var up = Vector3.UnitY - f * Vector3.Dot(Vector3.UnitY, f);
        up = up.LengthSquared() > 1e-6f ? Vector3.Normalize(up) : Vector3.UnitZ;
        var right = Vector3.Cross(up, f);
        float back = MathF.Min(Vector3.Dot(head - jaw, f), 0f) - look.SkullBack * length;
        return new HeadFrame
        {
            Origin = jaw,
            Forward = f,
            Up = up,
            Right = right,
            Length = length,
            Back = back,
            HeadBoneHeight = Vector3.Dot(head - jaw, up),
        };
    }
}
