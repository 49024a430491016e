/*
 * Carries out the goal left in behavior, objTGT and posTGT, one step per call. ExecuteBehavior
 * renews the random rolls, measures distance and heading into fields, and only then calls Act,
 * because Act and the animation commands read those fields. Act picks the case by the behavior
 * string and hands herding and hunting to ToHerd and Chase. A result of true, or a behaviorCount
 * that has run out, clears the goal; false keeps it, and a behavior changed on the way takes
 * effect on the next call.
 */
using System.Numerics;
using Evosaur.Engine;
using static CreatureAngles;

// Acting on the goal: walk, run, drink, rest, chase, fight, play or flee, switch to the follow-up behaviour on
// arrival, and end the goal when it is reached, impossible or timed out.
public abstract partial class Creature
{
    /// <summary>Steps a drink or a rest lasts before it is given up.</summary>
    public const float LongTimeout = 5000f;

    /// <summary>Steps a contact fight or a play contest lasts.</summary>
    public const float FightTimeout = 500f;

    /// <summary>One acting step on the current goal; the codes are the species' animator "Idle" values.</summary>
    public void ExecuteBehavior(int idle1, int idle2, int idle3, int idle4, int eat, int drink, int sleep)
    {
        // A zero posTGT means no goal. Returning here also leaves behaviorCount untouched.
        if (IsZero(posTGT) || anm == null) return;
        var random = Runtime.Random;
        // The rolls stay fixed until loop is 0 again, so a walk, pause or charge is held rather
        // than changed each step.
        if (loop == 0)
        {
            rndMove = random.Range(0, 100);
            // Counts the positive codes, while AnmIdles picks by position, so they must be filled
            // from idle1 on. With only idle1 and idle3 set, n is 2 and idle3 is not rolled.
            int n = (idle1 > 0 ? 1 : 0) + (idle2 > 0 ? 1 : 0) + (idle3 > 0 ? 1 : 0) + (idle4 > 0 ? 1 : 0);
            if (n > 0) rndIdle = random.Range(0, n + 1);
        }

        var pos = Transform.Position;
        float yaw = Transform.EulerAngles.Y;
        if (Exists(objCOL))
        {
            float c = YawTowards(posCOL - pos);
            avoidDelta = DeltaAngle(c, yaw);
            // A contact behind the body needs no avoiding: with a yaw of 10, one at 50 counts, one
            // at 130 is set to 0.
            if (MathF.Abs(avoidDelta) > 90f) avoidDelta = 0f;
        }

        var t = CreatureOf(objTGT);
        // Follows a moving creature. A fleeing one is left out because its posTGT is the escape
        // point while objTGT is the enemy; overwriting it would send it towards the threat.
        if (t != null && behavior != "ToFlee") posTGT = CentreOf(t);

        distTGT = Vector3.Distance(pos, posTGT);
        // The distance from body to head serves as the reach, so the limits in Act scale with the
        // animal.
        actionDist = Vector3.Distance(pos, headPos);
        var toGoal = posTGT - pos;
        // On top of the goal there is no direction to take, so the last heading stays.
        if (toGoal.LengthSquared() >= Angles.ZeroSquaredLength) angTGT = Angles.LookRotation(toGoal);
        delta = DeltaAngle(Angles.ToEuler(angTGT).Y, yaw);

        bool done = Act(t, idle1, idle2, idle3, idle4, drink, sleep);

        // Act may have just set a new count, so this test must come after it. At 1 the count drops
        // to 0 and the goal survives this step; the next step ends it unless the count is renewed.
        if (behaviorCount > 0f)
        {
            behaviorCount -= 1f;
            if (!done) return;
        }
        objTGT = null;
        posTGT = Vector3.Zero;
    }

    private static float YawTowards(Vector3 v) =>
        v.LengthSquared() < Angles.ZeroSquaredLength ? 0f : Angles.ToEuler(Angles.LookRotation(v)).Y;

    /// <summary>A creature that cannot walk standing on dry ground.</summary>
    private bool Stranded => !canWalk && isOnGround && !isOnWater;

    /// <summary>Stops and marks the goal done.</summary>
    private bool Stop()
    {
        // Gives Act its true result. Cases that only change behavior call AnmStop themselves and
        // return false.
        AnmStop();
        return true;
    }

    /// <summary>The behaviour table; true when the goal is done.</summary>
    private bool Act(Creature? t, int idle1, int idle2, int idle3, int idle4, int drink, int sleep)
    {
        float d = distTGT, a = actionDist;
        switch (behavior)
        {
            case "ToPath":
                if (d <= 2f * a) return Stop();
                // Swimming uses the run command because AnmWalk could pause on a high roll.
                if (!isOnGround && (isInWater || isOnWater)) AnmRun(rndMove);
                else AnmWalk(rndMove, rndIdle, idle1, idle2, idle3, idle4);
                return false;
            case "ToRepose":
                // Equality is enough because AnmSleep clamps stamina to exactly 100.
                if (stamina == 100f) return Stop();
                if (d > boxscale.Z)
                {
                    AnmWalk(rndMove, rndIdle, idle1, idle2, idle3, idle4);
                    return false;
                }
                AnmStop();
                behavior = "Repose";
                // Replaces whatever was left of the count for the way here.
                behaviorCount = LongTimeout;
                return false;
            case "Repose":
                if (stamina == 100f) return Stop();
                AnmSleep(sleep);
                return false;
            case "ToWater":
                if (water == 100f || isInWater) return Stop();
                if (!(isOnWater && isOnGround))
                {
                    AnmWalk(rndMove, rndIdle, idle1, idle2, idle3, idle4);
                    return false;
                }
                AnmStop();
                behavior = "Water";
                behaviorCount = LongTimeout;
                return false;
            case "Water":
                if (water == 100f || isInWater) return Stop();
                if (isOnWater && isOnGround) AnmDrink(drink);
                else behavior = "ToWater";
                return false;
            case "ToFood":
            // Battle and Chase switch to "ToFood" when the other's health is 0, and the following
            // step ends the goal here.
            case "Food":
                return Stop();
            case "ToFriend":
            case "ToTarget":
                if (!Exists(objTGT)) return Stop();
                // With a reach of 3, it runs beyond 12, walks between 6 and 12 and has arrived at
                // 6.
                if (d > 4f * a) AnmRun(rndMove);
                else if (d > 2f * a) AnmWalk(rndMove, rndIdle, idle1, idle2, idle3, idle4);
                else return Stop();
                return false;
            case "ToHerd":
                return ToHerd(t, d, a, idle1, idle2, idle3, idle4);
            case "ToHunt":
            case "Hunt":
                return Chase(t, d, a);
            case "Battle":
                if (!Exists(objTGT) || d > enemyMaxRange || isInWater || Stranded) return Stop();
                // An enemy that flees turns the fight into a chase, and behaviorCount runs on.
                if (t != null && t.behavior == "ToFlee")
                {
                    AnmStop();
                    behavior = "ToHunt";
                    return false;
                }
                if (t != null && t.health == 0f)
                {
                    AnmStop();
                    behavior = "ToFood";
                    return false;
                }
                AnmBattle(rndMove, idle1, idle2, idle3, idle4, t);
                return false;
            case "Contest":
                if (!Exists(objTGT) || d > enemyMaxRange || isInWater) return Stop();
                AnmBattle(rndMove, idle1, idle2, idle3, idle4, t);
                return false;
            case "ToFlee":
                // Safety is measured from the enemy itself, whereas d is the distance to the
                // escape point.
                if (!Exists(objTGT) || DistanceTo(Transform.Position, objTGT!) >= 100f) return Stop();
                AnmRun(rndMove);
                // Picks the next escape point before reaching this one. It follows AnmRun because
                // a failed search sets Move to 0 while usually keeping the old point.
                if (d < 4f * a) FindPath(true);
                return false;
            default:
                return Stop();
        }
    }

    private bool ToHerd(Creature? t, float d, float a, int idle1, int idle2, int idle3, int idle4)
    {
        if (!Exists(objTGT) || (t != null && t.health == 0f) || (t != null && t.isInWater && !canWalk)) return Stop();
        if (d > 3f * a)
        {
            AnmWalk(rndMove, rndIdle, idle1, idle2, idle3, idle4);
            return false;
        }
        if (t == null) return Stop();
        // A friend already in a contest is avoided; objTGT still names it, so FindPath(true) runs
        // along its heading.
        if (t.behavior == "Contest")
        {
            AnmRun(rndMove);
            behavior = "ToFlee";
            FindPath(true);
            return false;
        }
        // Only a friend that is itself herding is drawn into a contest. Both sides get each other
        // as goal and the same count, so neither waits for the other to notice.
        if (canWalk && canAttack && !canTailAttack && rndMove <= 10 && t.behavior == "ToHerd")
        {
            t.objTGT = SceneObject;
            t.behavior = "Contest";
            t.behaviorCount = FightTimeout;
            behavior = "Contest";
            behaviorCount = FightTimeout;
            AnmStop();
            return false;
        }
        return Stop();
    }

    /// <summary>"ToHunt" and "Hunt": run in, then bite at close range; a prey that fights back turns it into a battle.</summary>
    private bool Chase(Creature? t, float d, float a)
    {
        bool close = behavior == "Hunt";
        if (!Exists(objTGT)) return Stop();
        if (t != null && t.health == 0f)
        {
            AnmStop();
            behavior = "ToFood";
            return false;
        }
        // The other must be in the same hunting stage as this one, or already in battle, to turn
        // the chase into a fight.
        if (t != null && d < enemyMaxRange && (t.behavior == (close ? "Hunt" : "ToHunt") || t.behavior == "Battle"))
        {
            AnmStop();
            behavior = "Battle";
            return false;
        }
        if (isInWater || Stranded) return Stop();
        if (!close)
        {
            // The step that switches stage sends no animation command. With a reach of 4, it runs
            // at 6.5, switches at 5.9 and starts AnmHunt on the next step.
            if (d > 1.5f * a) AnmRun(rndMove);
            else behavior = "Hunt";
            return false;
        }
        if (d < 1.5f * a) AnmHunt(rndMove, t);
        else behavior = "ToHunt";
        return false;
    }
}
