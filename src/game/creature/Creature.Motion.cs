using System.Numerics;
using Evosaur.Engine;

public abstract partial class Creature
{
    /// <summary>
    /// Turns the body a fraction of the way toward <see cref="normAng"/> (twice as fast while biting) and
    /// pushes it along <paramref name="dir"/>. A zero direction only turns.
    /// </summary>
    public void Move(Vector3 dir, float force)
    {
        if (body == null || anm == null) return;
        float k = ang_T;
        if (canAttack && anm.GetBool(AttackHash))
        {
            k = 2f * ang_T;
            force *= 1.5f;
        }
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, normAng, Math.Clamp(k, 0f, 1f));

        if (dir.LengthSquared() < Angles.ZeroSquaredLength) return;
        float divisor = isOnGround ? 4f / body.Drag : 8f;
        if (!float.IsFinite(divisor) || divisor <= 0f) return; // no drag on the ground: nothing holds the speed down
        body.AddForce(dir * (force / divisor) * speedScale, ForceMode.Acceleration);
    }

    /// <summary>Extra gravity in the air: lighter while rising, heavier while falling, scaled by size and drag.</summary>
    public void ApplyGravity(float multiplier)
    {
        if (body == null) return;
        float g = body.Velocity.Y > 0f ? -20f : -50f;
        body.AddForce(Vector3.UnitY * size * g * body.Drag * multiplier, ForceMode.Acceleration);
    }

    /// <summary>Slides the body off ground steeper than the Manager allows and pulls it toward <see cref="posY"/>.</summary>
    public void ApplyYPos()
    {
        if (body == null || main == null) return;
        if (isOnGround && (MathF.Abs(normal.X) > main.MaxSlope || MathF.Abs(normal.Z) > main.MaxSlope))
        {
            body.AddForce(new Vector3(64f * normal.X, -64f * normal.Y, 64f * normal.Z), ForceMode.Acceleration);
            behaviorCount = 0f;
        }
        float d = Math.Clamp(posY - Transform.Position.Y, -size, size);
        body.AddForce(new Vector3(0f, d, 0f), ForceMode.VelocityChange);
    }
}
