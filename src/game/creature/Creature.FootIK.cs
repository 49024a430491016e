using System.Numerics;
using Evosaur.Engine;

public abstract partial class Creature
{
    private bool _warnedLegs;

    /// <summary>Runs the foot placement of <paramref name="ikType"/> on this frame's animated pose.</summary>
    private void PlaceFeet(IkType ikType,
        Transform? RLeg1, Transform? RLeg2, Transform? RLeg3, Transform? LLeg1, Transform? LLeg2, Transform? LLeg3,
        Transform? RArm1, Transform? RArm2, Transform? RArm3, Transform? LArm1, Transform? LArm2, Transform? LArm3,
        float FeetOffset)
    {
        switch (ikType)
        {
            case IkType.LgBiped: LgBiped(RLeg1, RLeg2, RLeg3, LLeg1, LLeg2, LLeg3); break;
            case IkType.SmBiped: SmBiped(RLeg1, RLeg2, RLeg3, LLeg1, LLeg2, LLeg3); break;
            case IkType.Convex: Convex(RLeg1, RLeg2, RLeg3, LLeg1, LLeg2, LLeg3, RArm1, RArm2, RArm3, LArm1, LArm2, LArm3); break;
            case IkType.Quad: Quad(RLeg1, RLeg2, RLeg3, LLeg1, LLeg2, LLeg3, RArm1, RArm2, RArm3, LArm1, LArm2, LArm3, FeetOffset); break;
            case IkType.Flying: Flying(RLeg1, RLeg2, RLeg3, LLeg1, LLeg2, LLeg3, RArm1, RArm2, RArm3, LArm1, LArm2, LArm3); break;
        }
    }

    /// <summary>
    /// Foot placement of the large two-legged rig: bends hip, knee, foot and toes of each leg by the smoothed
    /// angles and measures how far each foot is from its ground point for the next physics steps.
    /// </summary>
    public void LgBiped(Transform? RLeg1, Transform? RLeg2, Transform? RLeg3, Transform? LLeg1, Transform? LLeg2, Transform? LLeg3)
    {
        if (!Bend(true, RLeg1, RLeg2, RLeg3, BR1, BR2, BR3, BR_Add, BR_HIT, BR_Norm, out a1, out b1, out c1, out alt1)) return;
        if (!Bend(false, LLeg1, LLeg2, LLeg3, BL1, BL2, BL3, BL_Add, BL_HIT, BL_Norm, out a2, out b2, out c2, out alt2)) return;
        if (isDead || !isOnGround) return;
        BR_Add = HipAngle(RLeg1!, RLeg2!, RLeg3!) - a1;
        BL_Add = HipAngle(LLeg1!, LLeg2!, LLeg3!) - a2;
    }

    /// <summary>The small two-legged rig bends like the large one; its smoothing differs (see RotateBone).</summary>
    public void SmBiped(Transform? RLeg1, Transform? RLeg2, Transform? RLeg3, Transform? LLeg1, Transform? LLeg2, Transform? LLeg3) =>
        LgBiped(RLeg1, RLeg2, RLeg3, LLeg1, LLeg2, LLeg3);

    /// <summary>Four-legged placement: hind legs as the biped's, front legs the same way on the arm fields.</summary>
    public void Convex(Transform? RLeg1, Transform? RLeg2, Transform? RLeg3, Transform? LLeg1, Transform? LLeg2, Transform? LLeg3,
        Transform? RArm1, Transform? RArm2, Transform? RArm3, Transform? LArm1, Transform? LArm2, Transform? LArm3) =>
        FourLegs(RLeg1, RLeg2, RLeg3, LLeg1, LLeg2, LLeg3, RArm1, RArm2, RArm3, LArm1, LArm2, LArm3, 0f);

    /// <summary>Four-legged placement with the feet held <paramref name="FeetOffset"/> (per unit of size) above their ground points.</summary>
    public void Quad(Transform? RLeg1, Transform? RLeg2, Transform? RLeg3, Transform? LLeg1, Transform? LLeg2, Transform? LLeg3,
        Transform? RArm1, Transform? RArm2, Transform? RArm3, Transform? LArm1, Transform? LArm2, Transform? LArm3, float FeetOffset) =>
        FourLegs(RLeg1, RLeg2, RLeg3, LLeg1, LLeg2, LLeg3, RArm1, RArm2, RArm3, LArm1, LArm2, LArm3, FeetOffset);

    /// <summary>Four-legged placement of a flyer on the ground.</summary>
    public void Flying(Transform? RLeg1, Transform? RLeg2, Transform? RLeg3, Transform? LLeg1, Transform? LLeg2, Transform? LLeg3,
        Transform? RArm1, Transform? RArm2, Transform? RArm3, Transform? LArm1, Transform? LArm2, Transform? LArm3) =>
        FourLegs(RLeg1, RLeg2, RLeg3, LLeg1, LLeg2, LLeg3, RArm1, RArm2, RArm3, LArm1, LArm2, LArm3, 0f);

    private void FourLegs(Transform? RLeg1, Transform? RLeg2, Transform? RLeg3, Transform? LLeg1, Transform? LLeg2, Transform? LLeg3,
        Transform? RArm1, Transform? RArm2, Transform? RArm3, Transform? LArm1, Transform? LArm2, Transform? LArm3, float feetOffset)
    {
        var up = Transform.Up * (feetOffset * size);
        if (!Bend(true, RLeg1, RLeg2, RLeg3, BR1, BR2, BR3, BR_Add, BR_HIT + up, BR_Norm, out a1, out b1, out c1, out alt1)) return;
        if (!Bend(false, LLeg1, LLeg2, LLeg3, BL1, BL2, BL3, BL_Add, BL_HIT + up, BL_Norm, out a2, out b2, out c2, out alt2)) return;
        if (!Bend(true, RArm1, RArm2, RArm3, FR1, FR2, FR3, FR_Add, FR_HIT + up, FR_Norm, out a3, out b3, out c3, out alt3)) return;
        if (!Bend(false, LArm1, LArm2, LArm3, FL1, FL2, FL3, FL_Add, FL_HIT + up, FL_Norm, out a4, out b4, out c4, out alt4)) return;
        if (isDead || !isOnGround) return;
        BR_Add = HipAngle(RLeg1!, RLeg2!, RLeg3!) - a1;
        BL_Add = HipAngle(LLeg1!, LLeg2!, LLeg3!) - a2;
        FR_Add = HipAngle(RArm1!, RArm2!, RArm3!) - a3;
        FL_Add = HipAngle(LArm1!, LArm2!, LArm3!) - a4;
    }

    private static float HipAngle(Transform h, Transform n, Transform f) =>
        CreatureAngles.Angle(h.Position - n.Position, h.Position - f.Position);

    private static Quaternion AboutX(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Angles.Deg2Rad);
    private static Quaternion AboutY(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Angles.Deg2Rad);
    private static Quaternion AboutZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Angles.Deg2Rad);

    /// <summary>
    /// One leg: hip H, knee N, foot F, toe root T (F's first child) and toe tip K (T's second child). The
    /// bends multiply onto the animated pose; the measurements describe the leg as it ends up.
    /// </summary>
    private bool Bend(bool right, Transform? H, Transform? N, Transform? F, float L1, float L2, float L3, float LAdd,
        Vector3 G, Vector3 n, out float a, out float b, out float c, out float alt)
    {
        a = b = c = alt = 0f;
        if (H == null || N == null || F == null || F.ChildCount < 1 || F.GetChild(0).ChildCount < 3)
        {
            if (!_warnedLegs) Log.Error($"Creature \"{Name}\": a leg lacks its toe root with three toes; feet are not placed.");
            _warnedLegs = true;
            return false;
        }
        var T = F.GetChild(0);
        var K = T.GetChild(1);
        var P = Transform.Position;
        var U = Transform.Up;

        var T0 = T.Position;
        var K0 = K.Position;
        float d = Vector3.Distance(T0, K0);
        var Hp = H.Position;
        float s = Math.Clamp((T0.Z - P.Z) * (Hp.X - P.X) - (T0.X - P.X) * (Hp.Z - P.Z), -1f, 1f);

        H.LocalRotation *= AboutY(L1 - (L1 + LAdd));
        a = HipAngle(H, N, F);
        N.LocalRotation *= AboutY(-2f * L1);
        F.LocalRotation *= AboutY(L1 - s * LAdd);

        var axis = right ? K.Right : K.Up;
        b = CreatureAngles.Angle(n, -axis) - 90f;
        c = CreatureAngles.Angle(n, -T.Up) - 90f;

        T.LocalRotation *= AboutX(L3);
        if (right)
        {
            var toe = AboutY(-L2);
            T.GetChild(0).LocalRotation *= toe;
            T.GetChild(1).LocalRotation *= toe;
            T.GetChild(2).LocalRotation *= toe;
        }
        else
        {
            var outer = AboutY(L2);
            T.GetChild(0).LocalRotation *= outer;
            T.GetChild(1).LocalRotation *= AboutX(L2);
            T.GetChild(2).LocalRotation *= outer;
        }

        var T1 = T.Position;
        var Q = T0 - U * d;
        var W = Q + U * Vector3.Distance(Q, Hp);
        var E = G + (G - T1) + U * d;
        float qw = Vector3.Distance(Q, W);
        alt = qw > 1e-6f ? 100f * (qw - Vector3.Distance(E, W)) / qw : 0f;
        return true;
    }
}
