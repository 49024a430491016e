using System.Numerics;

/// <summary>Angle arithmetic of the posing and steering code, in degrees.</summary>
public static class CreatureAngles
{
    /// <summary>(b − a) wrapped into (−180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = b - a;
        d -= MathF.Floor(d / 360f) * 360f;
        if (d >= 360f) d -= 360f;
        if (d > 180f) d -= 360f;
        return d;
    }

    /// <summary>a + delta-angle(a, b) × k, with k clamped to [0, 1].</summary>
    public static float LerpAngle(float a, float b, float k) => a + DeltaAngle(a, b) * Math.Clamp(k, 0f, 1f);

    /// <summary>b when it is closer than m (either way round); otherwise a moved by m toward it along the shorter way.</summary>
    public static float MoveAngle(float a, float b, float m)
    {
        float d = DeltaAngle(a, b);
        if (-m < d && d < m) return b;
        float target = a + d;
        if (MathF.Abs(target - a) <= m) return target;
        return a + MathF.Sign(target - a) * m;
    }

    /// <summary>a + (b − a) × k, with k clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float k) => a + (b - a) * Math.Clamp(k, 0f, 1f);

    /// <summary>Unsigned angle between two vectors; 0 when either is (nearly) zero.</summary>
    public static float Angle(Vector3 u, Vector3 v)
    {
        double lengths = Math.Sqrt((double)u.LengthSquared() * v.LengthSquared());
        if (lengths < 1e-15) return 0f;
        double cos = Math.Clamp(Vector3.Dot(u, v) / lengths, -1.0, 1.0);
        return (float)(Math.Acos(cos) * (180.0 / Math.PI));
    }

    /// <summary>Nearest integer, halves to the even one.</summary>
    public static int NearestInt(float x) => (int)MathF.Round(x, MidpointRounding.ToEven);

    /// <summary>An angle in [0, 360) brought into [−180, 180).</summary>
    public static float Signed(float degrees)
    {
        float a = degrees % 360f;
        if (a >= 180f) a -= 360f;
        else if (a < -180f) a += 360f;
        return a;
    }
}
