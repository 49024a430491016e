/*
 * Works out once per call what a creature stands on and how its body should tilt. GetGroundPos
 * samples heights and normals under the body or its feet, picks one height through FootRule,
 * derives the ground and water flags, and then sets the constraints and the target rotation. The
 * results stay in fields: Move turns toward normAng, ApplyYPos pulls toward posY, and the next
 * call reads isOnGround and isInWater to choose its sampling. The order matters, because the flags
 * need the new posY and the rotation needs the new flags.
 */
using System.Numerics;
using Evosaur.Engine;

public abstract partial class Creature
{
    /// <summary>Ground rays see only layer 0.</summary>
    public const int GroundLayerMask = 1;

    /// <summary>
    /// Latches that limit each setup error to one log line per creature, since the sampling
    /// repeats.
    /// </summary>
    private bool _warnedNoTerrain;
    private bool _warnedNoFeet;

    /// <summary>
    /// After animation: samples the ground under the creature (terrain height field, or downward rays in ray
    /// mode), decides whether it stands, wades or swims, sets the body's constraints and the target rotation
    /// <see cref="normAng"/>, then places the feet.
    /// </summary>
    public void GetGroundPos(IkType ikType,
        Transform? RLeg1, Transform? RLeg2, Transform? RLeg3,
        Transform? LLeg1, Transform? LLeg2, Transform? LLeg3,
        Transform? RArm1, Transform? RArm2, Transform? RArm3,
        Transform? LArm1, Transform? LArm2, Transform? LArm3,
        float FeetOffset)
    {
        if (main == null || body == null || anm == null) return;
        var pos = Transform.Position;
        posY = -pos.Y;

        // isInWater and isOnGround still hold the previous call's result here. A creature that has
        // just landed therefore gets one more single-point sample before its feet are used.
        bool simple = isDead || ikType == IkType.None || isInWater || !isOnGround;
        bool twoFeet = ikType is IkType.SmBiped or IkType.LgBiped;
        if (!simple)
        {
            // Bipeds need only the two leg ends; other rigs need both arm ends as well. A missing
            // bone downgrades to the single sample, which is what makes the null-forgiving reads
            // further down valid.
            bool missing = RLeg3 == null || LLeg3 == null || (!twoFeet && (RArm3 == null || LArm3 == null));
            if (missing)
            {
                if (!_warnedNoFeet) Log.Error($"Creature \"{Name}\": foot bones missing for {ikType} ground sampling.");
                _warnedNoFeet = true;
                simple = true;
            }
        }

        if (!main.useRaycast)
        {
            var terrain = main.t;
            if (terrain == null)
            {
                if (!_warnedNoTerrain) Log.Error($"Creature \"{Name}\": no terrain registered in the Manager; use ray mode in scenes without one.");
                _warnedNoTerrain = true;
                // Leaves before the state update, so flags, constraints and normAng keep their
                // earlier values.
                return;
            }
            if (simple)
            {
                normal = TerrainNormal(terrain, pos);
                posY = terrain.SampleHeight(pos) + main.tpos.Y;
            }
            else
            {
                TerrainFoot(terrain, RLeg3!.Position, out BR_HIT, out BR_Norm);
                TerrainFoot(terrain, LLeg3!.Position, out BL_HIT, out BL_Norm);
                if (twoFeet)
                {
                    // The previous normal is averaged in with the feet, which damps sudden tilts
                    // when a foot crosses an edge.
                    normal = (BR_Norm + BL_Norm + normal) / 3f;
                    posY = FootRule(-pos.Y, BR_HIT.Y, BL_HIT.Y);
                }
                else
                {
                    TerrainFoot(terrain, RArm3!.Position, out FR_HIT, out FR_Norm);
                    TerrainFoot(terrain, LArm3!.Position, out FL_HIT, out FL_Norm);
                    normal = (BR_Norm + BL_Norm + FR_Norm + FL_Norm + normal) / 5f;
                    posY = FootRule(-pos.Y, BR_HIT.Y, BL_HIT.Y, FR_HIT.Y, FL_HIT.Y);
                }
            }
        }
        else
        {
            var physics = PhysicsWorld.Of(Runtime);
            if (simple)
            {
                // Starts one hip height above the root and reaches half a hip height below it. On
                // a miss the normal from the previous call stays.
                if (physics.Raycast(pos + Vector3.UnitY * withersSize, -Vector3.UnitY, 1.5f * withersSize, GroundLayerMask, out var hit))
                {
                    posY = hit.Point.Y;
                    normal = hit.Normal;
                }
            }
            else
            {
                // The body sample is taken 2 units ahead and 1 up, so the slope is met early. With
                // withersSize 3 the ray is 6 long and ends 5 below the root.
                var ahead = pos + Transform.Forward * 2f + Vector3.UnitY;
                if (physics.Raycast(ahead, -Vector3.UnitY, 2f * withersSize, GroundLayerMask, out var hit))
                {
                    posY = hit.Point.Y;
                    normal = hit.Normal;
                }
                RayFoot(physics, RLeg3!.Position, -pos.Y, ref BR_HIT, ref BR_Norm);
                RayFoot(physics, LLeg3!.Position, -pos.Y, ref BL_HIT, ref BL_Norm);
                if (twoFeet)
                {
                    posY = FootRule(posY, BR_HIT.Y, BL_HIT.Y);
                    normal = (BR_Norm + BL_Norm + normal) / 3f;
                }
                else
                {
                    RayFoot(physics, RArm3!.Position, -pos.Y, ref FR_HIT, ref FR_Norm);
                    RayFoot(physics, LArm3!.Position, -pos.Y, ref FL_HIT, ref FL_Norm);
                    posY = FootRule(posY, BR_HIT.Y, BL_HIT.Y, FR_HIT.Y, FL_HIT.Y);
                    normal = (BR_Norm + BL_Norm + FR_Norm + FL_Norm + normal) / 5f;
                }
            }
        }

        // Ground and water state.
        isOnGround = pos.Y - size <= posY;
        // A crouch lowers the effective waterline by the same amount.
        waterY = main.waterAlt - crouch;
        float comY = body.WorldCenterOfMass.Y;
        // Wading means the root is under the waterline and the centre of mass above it. With
        // waterY 10 and the root at 8, a centre at 11 wades and one at 9 swims.
        isOnWater = pos.Y < waterY && comY > waterY;
        isInWater = comY < waterY;

        ApplyConstraints();

        float turn = anm.GetFloat(TurnHash);
        if (!isOnGround || isInWater)
        {
            // Airborne and swimming bodies keep only the heading; pitch and roll go level.
            normAng = Angles.FromEuler(0f, turn, 0f);
            posY = isOnWater || isInWater ? waterY - body.CenterOfMass.Y : -pos.Y;
        }
        else
        {
            normAng = GroundRotation(Transform.Right, normal, turn);
        }

        if (isVisible && main.useIK && ikType != IkType.None)
            PlaceFeet(ikType, RLeg1, RLeg2, RLeg3, LLeg1, LLeg2, LLeg3, RArm1, RArm2, RArm3, LArm1, LArm2, LArm3, FeetOffset);
    }

    /// <summary>
    /// Target rotation on the ground: pitch and roll of the surface under the body (within ±45° and ±10°)
    /// and the yaw asked for. The surface frame uses the ground normal as its up axis, so a side slope
    /// gives a roll; with the world up the roll would always be zero.
    /// </summary>
    public static Quaternion GroundRotation(Vector3 right, Vector3 groundNormal, float turn)
    {
        // The order of the cross product sets the facing: right (1,0,0) with normal (0,1,0) gives
        // forward (0,0,1).
        var f = Vector3.Cross(right, groundNormal);
        var q = Angles.LookRotation(f, groundNormal);
        var e = Angles.ToEuler(q);
        // The limits straddle zero, so the angles must be signed first: 350 would clamp to 45,
        // while its signed form, -10, passes unchanged.
        float p = CreatureAngles.Signed(e.X);
        float r = CreatureAngles.Signed(e.Z);
        return Angles.FromEuler(Math.Clamp(p, -45f, 45f), turn, Math.Clamp(r, -10f, 10f));
    }

    /// <summary>
    /// Which height the body rests on: the higher foot when the body's own sample lies above both feet
    /// (going up a slope), otherwise the lower one.
    /// </summary>
    public static float FootRule(float c, float right, float left) =>
        c > right && c > left ? MathF.Max(right, left) : MathF.Min(right, left);

    /// <summary>
    /// Four-foot form of the same rule. The comparisons are strict, so a sample level with any foot
    /// selects the lowest one.
    /// </summary>
    private static float FootRule(float c, float a, float b, float d, float e) =>
        c > a && c > b && c > d && c > e ? MathF.Max(MathF.Max(a, b), MathF.Max(d, e)) : MathF.Min(MathF.Min(a, b), MathF.Min(d, e));

    private Vector3 TerrainNormal(Terrain terrain, Vector3 p)
    {
        // The normal lookup takes a 0 to 1 position across the terrain. With origin -500 and size
        // 1000, a world X of 0 becomes 0.5.
        var s = terrain.Size;
        return terrain.GetInterpolatedNormal((p.X - main!.tpos.X) / s.X, (p.Z - main.tpos.Z) / s.Z);
    }

    private void TerrainFoot(Terrain terrain, Vector3 foot, out Vector3 hit, out Vector3 n)
    {
        hit = new Vector3(foot.X, terrain.SampleHeight(foot) + main!.tpos.Y, foot.Z);
        n = TerrainNormal(terrain, foot);
    }

    /// <summary>
    /// Casts from one hip height above the foot to one below it. The ref parameters let a miss keep
    /// the last normal and the last X and Z, replacing only the height.
    /// </summary>
    private void RayFoot(PhysicsWorld physics, Vector3 foot, float miss, ref Vector3 hitPoint, ref Vector3 n)
    {
        if (physics.Raycast(foot + Vector3.UnitY * withersSize, -Vector3.UnitY, 2f * withersSize, GroundLayerMask, out var hit))
        {
            hitPoint = hit.Point;
            n = hit.Normal;
        }
        else
        {
            hitPoint.Y = miss;
        }
    }

    /// <summary>
    /// Death takes priority over isConstrained, which takes priority over normal movement.
    /// </summary>
    private void ApplyConstraints()
    {
        var rb = body!;
        RigidBodyConstraints wanted;
        if (isDead)
        {
            rb.MaxDepenetrationVelocity = 0.25f;
            wanted = RigidBodyConstraints.None;
        }
        else if (isConstrained)
        {
            rb.MaxDepenetrationVelocity = 0f;
            crouch = 0f;
            // Height stays free, so gravity and ApplyYPos still act on a constrained creature.
            wanted = RigidBodyConstraints.FreezeRotation | RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezePositionZ;
        }
        else
        {
            rb.MaxDepenetrationVelocity = 5f;
            // While a hit lasts the body may tumble freely; RotateBone counts lastHit down to
            // zero, and the roll lock then returns.
            wanted = lastHit != 0f ? RigidBodyConstraints.None : RigidBodyConstraints.FreezeRotationZ;
        }
        if (rb.Constraints != wanted) rb.Constraints = wanted;
    }
}
