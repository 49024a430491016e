/*
 * Turns foot measurements, hits and targets into eased pose angles, one step at a time. RotateBone
 * runs SmoothLegs first, then hit recoil, reset, avoidance, look target, spine and finally
 * TurnHead, which follows the spine angle just computed. The angles persist in fields, so each
 * step moves them only part of the way.
 */
using System.Numerics;
using Evosaur.Engine;
using static CreatureAngles;

public abstract partial class Creature
{
    /// <summary>Leg angles move this share of the way to their targets each physics step.</summary>
    public const float LegSmoothing = 0.25f;

    /// <summary>
    /// Once per physics step: smooths the leg angles toward the latest foot measurements and computes the
    /// spine, tail and head angles, hip roll decay, hit crouch, the AI's avoidance offset and the look target.
    /// </summary>
    public void RotateBone(IkType ikType, float maxX, float maxY, bool CanMoveHead, float t)
    {
        // A stopped animation freezes the whole pose, including the hit countdown.
        if (animSpeed == 0f || anm == null) return;

        if (main != null && main.useIK && ikType != IkType.None) SmoothLegs(ikType);

        if (lastHit != 0f)
        {
            // Renewed every step of the hit, so the fade further down wins only after lastHit runs
            // out.
            if (!isDead && canWalk) crouch = 0.5f * crouch_Max * size;
            // The tests compare with exactly zero, so lastHit must be set to a whole positive
            // number; 2.5 would step past zero.
            lastHit -= 1f;
        }

        if (onReset)
        {
            // A reset eases everything to neutral and returns, so avoidance, gaze and steering
            // wait until it ends. With t at 1, a tenth of the remainder goes each step.
            float k = Math.Clamp(t / 10f, 0f, 1f);
            roll = Lerp(roll, 0f, k);
            crouch = Lerp(crouch, 0f, k);
            spineX = LerpAngle(spineX, 0f, k);
            headX = LerpAngle(headX, 0f, k);
            headY = LerpAngle(headY, 0f, k);
            return;
        }

        if (avoidDelta == 0f)
        {
            avoidAdd = MoveAngle(avoidAdd, 0f, t);
        }
        else
        {
            // The sign of avoidDelta picks the side. Once the offset passes 90 degrees the request
            // is cleared, and later steps bring the offset back to zero.
            if (MathF.Abs(avoidAdd) > 90f) avoidDelta = 0f;
            avoidAdd = MoveAngle(avoidAdd, avoidDelta > 0f ? 135f : -135f, t);
        }

        if (Exists(objTGT) && (behavior.EndsWith("Hunt", StringComparison.Ordinal) || behavior == "Battle" ||
                               behavior.EndsWith("Contest", StringComparison.Ordinal)))
            lookTGT = objTGT!.Transform.Position;
        else if (loop == 0)
            lookTGT = Vector3.Zero;

        int move = anm.GetInteger(MoveHash);
        float turn = anm.GetFloat(TurnHash);
        var euler = Transform.EulerAngles;
        float yaw = euler.Y;
        // Standing straightens the spine at a tenth of the moving rate. When moving, a maxX of 40
        // and a heading difference of 90 give a bend target of 10.
        if (move == 0) spineX = MoveAngle(spineX, 0f, t / 10f);
        else spineX = MoveAngle(spineX, maxX * DeltaAngle(turn, yaw) / 360f, t);

        if (!isOnGround || move != 2) roll = Lerp(roll, 0f, ang_T);
        crouch = Lerp(crouch, 0f, t / 10f);

        if (CanMoveHead) TurnHead(turn, yaw, euler.X, t);
    }

    private void SmoothLegs(IkType ikType)
    {
        // Without ground contact the foot measurements do not apply, so the legs ease back to the
        // animated pose.
        bool relax = isDead || !isOnGround || (ikType == IkType.SmBiped && isConstrained);
        float reach = ikType == IkType.SmBiped ? 60f : 55f;
        const float k = LegSmoothing;
        if (relax)
        {
            BR1 = Lerp(BR1, 0f, k); BR2 = Lerp(BR2, 0f, k); BR3 = Lerp(BR3, 0f, k); BR_Add = Lerp(BR_Add, 0f, k);
            BL1 = Lerp(BL1, 0f, k); BL2 = Lerp(BL2, 0f, k); BL3 = Lerp(BL3, 0f, k); BL_Add = Lerp(BL_Add, 0f, k);
            if (IsFourLegged(ikType))
            {
                FR1 = Lerp(FR1, 0f, k); FR2 = Lerp(FR2, 0f, k); FR3 = Lerp(FR3, 0f, k); FR_Add = Lerp(FR_Add, 0f, k);
                FL1 = Lerp(FL1, 0f, k); FL2 = Lerp(FL2, 0f, k); FL3 = Lerp(FL3, 0f, k); FL_Add = Lerp(FL_Add, 0f, k);
            }
            return;
        }
        // Lift is limited to the reach and negated: 70 on a small biped aims for -60, and a
        // negative measurement aims for 0. A quarter step toward -60 from rest gives -15, then
        // -26.25.
        BR1 = Lerp(BR1, -Math.Clamp(alt1, 0f, reach), k); BR2 = Lerp(BR2, b1, k); BR3 = Lerp(BR3, c1, k);
        BL1 = Lerp(BL1, -Math.Clamp(alt2, 0f, reach), k); BL2 = Lerp(BL2, b2, k); BL3 = Lerp(BL3, c2, k);
        if (IsFourLegged(ikType))
        {
            FR1 = Lerp(FR1, -Math.Clamp(alt3, 0f, reach), k); FR2 = Lerp(FR2, b3, k); FR3 = Lerp(FR3, c3, k);
            FL1 = Lerp(FL1, -Math.Clamp(alt4, 0f, reach), k); FL2 = Lerp(FL2, b4, k); FL3 = Lerp(FL3, c4, k);
        }
    }

    /// <summary>
    /// The C# remainder keeps the sign, hence the added turn: -400 becomes -40, then 320. Rounding
    /// comes first, so 359.7 becomes 0.
    /// </summary>
    private static int WholeDegree(float angle) => ((NearestInt(angle) % 360) + 360) % 360;

    private static bool IsFourLegged(IkType ikType) => ikType is IkType.Convex or IkType.Quad or IkType.Flying;

    private void TurnHead(float turn, float yaw, float pitch, float t)
    {
        var pos = Transform.Position;
        // A target closer than boxscale.Z is ignored, and the head falls through to the turning or
        // idle cases.
        if (lookTGT.LengthSquared() >= Angles.ZeroSquaredLength && Vector3.Distance(lookTGT, pos) > boxscale.Z)
        {
            var aim = lookTGT;
            if (Exists(objTGT) && objTGT!.CompareTag("Creature") && objTGT.GetComponent<RigidBody>() is { } rb)
                aim = rb.WorldCenterOfMass;
            var q = Angles.ToEuler(Angles.LookRotation(aim - headPos));
            // With yaw_Max 60, a difference of 60 gives 60 * 60 / 120 = 30. yaw_Max must stay
            // below 180 and pitch_Max below 90, or the divisor reaches zero.
            headX = MoveAngle(headX, yaw_Max * DeltaAngle(q.Y, yaw) / (180f - yaw_Max), t);
            headY = MoveAngle(headY, pitch_Max * DeltaAngle(q.X, pitch) / (90f - pitch_Max), t);
            return;
        }

        // "Turn" may be written outside [0, 360) (player headings are not wrapped); compare whole degrees
        // round the circle so a heading of −30 matches a body yaw of 330.
        if (WholeDegree(turn) != WholeDegree(yaw))
        {
            headX = LerpAngle(headX, spineX, t / 10f);
            headY = LerpAngle(headY, 0f, t / 10f);
            return;
        }

        // A new idle glance is drawn only when the head has arrived, to a hundredth of a degree:
        // 12.004 rounds to 1200 and matches a goal of 12.
        if (loop == 0 && NearestInt(100f * headX) == 100 * rndX && NearestInt(100f * headY) == 100 * rndY)
        {
            // Glances use half the range in whole degrees; a yaw_Max of 45 gives bounds of -22 and
            // 22.
            rndX = Runtime.Random.Range((int)-yaw_Max / 2, (int)yaw_Max / 2);
            rndY = Runtime.Random.Range((int)-pitch_Max / 2, (int)pitch_Max / 2);
        }
        headX = LerpAngle(headX, rndX, t / 10f);
        headY = LerpAngle(headY, rndY, t / 10f);
    }
}
