using System.Numerics;
using Evosaur.Engine;

/// <summary>
/// What the three species controllers share: the bones they pose, the physics-step pipeline (vitals, control,
/// vertical physics, the state table, posing angles) and the after-animation posing with ground sampling and
/// foot placement. The species differ only in their state table.
/// </summary>
public abstract class DinoCreature : Creature
{
    public Transform? Spine0, Spine2, Neck0, Neck1, Neck2;
    public Transform? Tail2, Tail3, Tail4, Tail5, Tail6;
    public Transform? Left_Hips, Right_Hips, Left_Leg, Right_Leg, Left_Foot0, Right_Foot0;

    // "Idle" codes of the species' idle variants, eat, drink and sleep, and the player's rise code.
    private const int Idle1 = 1, Idle2 = 2, Idle3 = 3, Idle4 = 4, EatCode = 5, DrinkCode = 6, SleepCode = 7, RiseCode = 0;

    private bool _warnedBones;

    // The after-animation posing does nothing while the creature is culled: the runtime need not even look.
    protected DinoCreature() => LateUpdateIdle = !isActive;

    protected override void ActivityChanged() => LateUpdateIdle = !isActive;

    /// <summary>The table that maps this species' animation states to pushes.</summary>
    protected abstract DinoStateTable StateTable { get; }

    /// <summary>The physics-step pipeline.</summary>
    protected override void FixedUpdate()
    {
        StatusUpdate();
        if (!isActive || animSpeed == 0f)
        {
            body?.Sleep();
            return;
        }
        var a = anm!;
        var rb = body!;

        onReset = false;
        onAttack = false;
        isConstrained = false;

        if (useAI && health != 0f) AICore(Idle1, Idle2, Idle3, Idle4, EatCode, DrinkCode, SleepCode);
        else if (health != 0f) GetUserInputs(Idle1, Idle2, Idle3, Idle4, EatCode, DrinkCode, SleepCode, RiseCode);
        else
        {
            a.SetBool(AttackHash, false);
            a.SetInteger(MoveHash, 0);
            a.SetInteger(IdleHash, -1);
        }

        bool g = isOnGround || isInWater;
        if (g || isOnWater)
        {
            float drag = g ? 4f : 1f;
            rb.Drag = drag;
            rb.AngularDrag = drag;
            ApplyYPos();
        }
        else
        {
            ApplyGravity(1f);
        }

        StateTable.Apply(this);
        RotateBone(IkType.LgBiped, 65f, 0f, true, 0.5f);
    }

    /// <summary>After animation: bends spine, neck, head, tail, hips and jaw, then samples the ground and places the feet.</summary>
    protected override void LateUpdate()
    {
        if (!isActive) return;
        if (!BonesPresent()) return;

        var jaw = Head!.GetChild(0);
        headPos = jaw.GetChild(0).Position;

        var bend = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, headX * Angles.Deg2Rad) *
                   Quaternion.CreateFromAxisAngle(Vector3.UnitX, -headY * Angles.Deg2Rad);
        Spine0!.LocalRotation *= bend;
        Spine2!.LocalRotation *= bend;
        Neck0!.LocalRotation *= bend;
        Neck1!.LocalRotation *= bend;
        Neck2!.LocalRotation *= bend;
        Head.LocalRotation *= bend;

        var tail = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -spineX * Angles.Deg2Rad);
        Tail2!.LocalRotation *= tail;
        Tail3!.LocalRotation *= tail;
        Tail4!.LocalRotation *= tail;
        Tail5!.LocalRotation *= tail;
        Tail6!.LocalRotation *= tail;

        var hips = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -roll * Angles.Deg2Rad);
        Right_Hips!.LocalRotation *= hips;
        Left_Hips!.LocalRotation *= hips;

        if (!isDead) jaw.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, lastHit * Angles.Deg2Rad);

        GetGroundPos(IkType.LgBiped, Right_Hips, Right_Leg, Right_Foot0, Left_Hips, Left_Leg, Left_Foot0,
            null, null, null, null, null, null, 0f);

        // The bounds of the pose just made, on this creature's own thread while its bones are in the cache: the
        // visibility pass at the end of the frame finds them made (and makes them again if a later hook moved a bone).
        if (rend != null && LateUpdateIsolated) _ = rend.WorldBounds;
    }

    /// <summary>
    /// The posing bends this creature's own bones and samples the terrain's heights; in ray mode it would share
    /// the physics queries, so then it stays in order with everything else (as does a culled creature's, which
    /// returns at once).
    /// </summary>
    protected override bool LateUpdateIsolated => isActive && main is { useRaycast: false };

    protected override void OnCollisionStay(Collision collision) => ManageCollision(collision);

    protected override void OnCollisionExit(Collision collision) => ContactEnded();

    private bool BonesPresent()
    {
        bool ok = Head != null && Head.ChildCount > 0 && Head.GetChild(0).ChildCount > 0 &&
                  Spine0 != null && Spine2 != null && Neck0 != null && Neck1 != null && Neck2 != null &&
                  Tail2 != null && Tail3 != null && Tail4 != null && Tail5 != null && Tail6 != null &&
                  Left_Hips != null && Right_Hips != null && Left_Leg != null && Right_Leg != null &&
                  Left_Foot0 != null && Right_Foot0 != null;
        if (!ok && !_warnedBones)
        {
            _warnedBones = true;
            Log.Error($"Creature \"{Name}\" misses bone references; it is not posed.");
        }
        return ok;
    }
}
