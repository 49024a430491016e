using System.Numerics;
using Evosaur.Engine;

public abstract partial class Creature
{
    /// <summary>
    /// Takes the ground state before the first physics step. The ground is otherwise first sampled after the
    /// first frame's animation, and a long first frame (a scene just built) would run many steps believing the
    /// body in the air: its heavy fall drives it into the ground and tips it over.
    /// </summary>
    private void SettleOnGround()
    {
        if (main == null || body == null) return;
        var pos = Transform.Position;
        if (!main.useRaycast)
        {
            if (main.t is not { } terrain) return;
            posY = terrain.SampleHeight(pos) + main.tpos.Y;
            normal = TerrainNormal(terrain, pos);
        }
        else if (PhysicsWorld.Of(Runtime).Raycast(pos + Vector3.UnitY * withersSize, -Vector3.UnitY, 1.5f * withersSize, GroundLayerMask, out var hit))
        {
            posY = hit.Point.Y;
            normal = hit.Normal;
        }
        else return;
        isOnGround = pos.Y - size <= posY;
        // Placed facing somewhere: that heading is where it means to face until something turns it.
        float yaw = Angles.ToEuler(Transform.Rotation).Y;
        anm?.SetFloat(TurnHash, yaw);
        normAng = isOnGround ? GroundRotation(Transform.Right, normal, yaw) : Angles.FromEuler(0f, yaw, 0f);
    }
}
