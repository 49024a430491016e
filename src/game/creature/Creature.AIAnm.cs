/*
 * Turns the decisions of the behaviour step into animator parameters: "Move" is 0 for standing and
 * 2 for moving, "Idle" carries a species code, "Attack" is a flag and "Turn" a heading in degrees.
 * ExecuteBehavior refreshes distTGT, actionDist, angTGT and delta before it reaches these methods,
 * which read those fields rather than measure again. The public methods do nothing without an
 * animator; the private helpers rely on their caller having tested that. Drinking and sleeping
 * also raise water and stamina, so how often they are called sets how fast a creature recovers.
 */
using Evosaur.Engine;

// The animation commands of the AI: the only way it writes "Move", "Idle", "Attack" and "Turn".
public abstract partial class Creature
{
    /// <summary>
    /// Starts with a null Name, so the first AnmSleep builds it. The test there spots a changed
    /// species without building a string: same prefix, plus the 8 characters of "|SitIdle".
    /// </summary>
    private StateName _sitIdle;

    private void ClearAttack()
    {
        if (canAttack) anm!.SetBool(AttackHash, false);
    }

    public void AnmStop()
    {
        if (anm == null) return;
        ClearAttack();
        anm.SetInteger(MoveHash, 0);
        anm.SetInteger(IdleHash, 0);
    }

    /// <summary>
    /// With rndMove at 96 the creature walks with Idle 0, at 97 or 98 with Idle 1, and at 99 it
    /// pauses in AnmIdles. The turn is written in each case, so a pausing creature still gets its
    /// heading.
    /// </summary>
    public void AnmWalk(int rndMove, int rndIdle, int idle1, int idle2, int idle3, int idle4)
    {
        if (anm == null) return;
        ClearAttack();
        if (rndMove >= 99) AnmIdles(rndIdle, idle1, idle2, idle3, idle4);
        else
        {
            anm.SetInteger(MoveHash, 2);
            anm.SetInteger(IdleHash, rndMove >= 97 ? 1 : 0);
        }
        AnmTurn(Vect.forward);
    }

    /// <summary>
    /// Move gets the same 2 as in AnmWalk; the difference is that a roll of 99 sends Idle 1 here
    /// instead of pausing.
    /// </summary>
    public void AnmRun(int rndMove)
    {
        if (anm == null) return;
        ClearAttack();
        anm.SetInteger(IdleHash, rndMove > 98 ? 1 : 0);
        anm.SetInteger(MoveHash, 2);
        AnmTurn(Vect.forward);
    }

    public void AnmDrink(int drink)
    {
        if (anm == null) return;
        ClearAttack();
        anm.SetInteger(MoveHash, 0);
        anm.SetInteger(IdleHash, drink);
        // The clamp lands on exactly 100, which the equality tests in Act need. From 0 this takes
        // about 4000 calls, within LongTimeout.
        water = Math.Clamp(water + 0.025f, 0f, 100f);
    }

    public void AnmSleep(int sleep)
    {
        if (anm == null) return;
        ClearAttack();
        anm.SetInteger(MoveHash, 0);
        // A full LongTimeout of 5000 steps restores about 50 points.
        stamina = Math.Clamp(stamina + 0.01f, 0f, 100f);
        // The name is made once per species, not every resting step.
        if (_sitIdle.Name == null || !_sitIdle.Name.StartsWith(specie, StringComparison.Ordinal) || _sitIdle.Name.Length != specie.Length + 8)
            _sitIdle = new StateName(specie + "|SitIdle");
        // The sleep code is sent only until the sitting state plays; after that Idle is left
        // alone.
        if (!OnAnm.IsName(_sitIdle.Name)) anm.SetInteger(IdleHash, sleep);
    }

    public void AnmIdles(int rndIdle, int idle1, int idle2, int idle3, int idle4)
    {
        if (anm == null) return;
        ClearAttack();
        anm.SetInteger(MoveHash, 0);
        // A roll outside 0 to 4 leaves Idle as it was.
        switch (rndIdle)
        {
            case 0: anm.SetInteger(IdleHash, 0); break;
            case 1: anm.SetInteger(IdleHash, idle1); break;
            case 2: anm.SetInteger(IdleHash, idle2); break;
            case 3: anm.SetInteger(IdleHash, idle3); break;
            case 4: anm.SetInteger(IdleHash, idle4); break;
        }
    }

    /// <summary>"Turn" = the goal's heading, plus the avoidance offset or a side or back offset.</summary>
    public void AnmTurn(Vect type)
    {
        if (anm == null) return;
        float y = Angles.ToEuler(angTGT).Y;
        // The sign of delta picks the side, and a delta of 0 counts as negative. The sum is not
        // wrapped: heading 300 with strafe 90 gives 390.
        y += type switch
        {
            Vect.forward => avoidAdd,
            Vect.strafe => delta > 0f ? 90f : -90f,
            Vect.backward => delta > 0f ? 180f : -180f,
            _ => 0f,
        };
        anm.SetFloat(TurnHash, y);
    }

    /// <summary>The last metres of a chase: close in, then bite while touching.</summary>
    public void AnmHunt(int rndMove, Creature? other)
    {
        if (anm == null) return;
        float d = distTGT, a = actionDist;
        // The null test matters because two null references would also compare equal. Move keeps
        // its last value during the bite.
        if (ReferenceEquals(objCOL, objTGT) && objCOL != null)
        {
            anm.SetBool(AttackHash, true);
            AnmTurn(Vect.zero);
        }
        else if (d < a)
        {
            anm.SetInteger(MoveHash, 0);
            anm.SetBool(AttackHash, false);
            AnmTurn(Vect.zero);
        }
        else if (d < 1.25f * a)
        {
            anm.SetInteger(MoveHash, 2);
            anm.SetBool(AttackHash, true);
            AnmTurn(Vect.forward);
        }
        else
        {
            // Beyond 1.25 reaches the hunter advances only when the goal lies within 25° and the
            // prey is moving or is no creature; otherwise it stands and turns.
            bool facing = delta >= -25f && delta <= 25f;
            bool otherMoves = other == null || other.anm?.GetInteger(MoveHash) == 2;
            anm.SetInteger(MoveHash, facing && otherMoves ? 2 : 0);
            anm.SetBool(AttackHash, false);
            AnmTurn(Vect.forward);
        }
    }

    /// <summary>The fight: close exchanges, charges from afar, pauses and circling, driven by both sides' rolls.</summary>
    public void AnmBattle(int rndMove, int idle1, int idle2, int idle3, int idle4, Creature? other)
    {
        if (anm == null) return;
        float d = distTGT, a = actionDist;
        int r = rndMove;
        int q = other?.rndMove ?? 0;
        // Close exchange, skipped when both rolls are 75 or more. With a reach of 4, it closes in
        // without biting below 4, bites from 4 to 8, and between 4 and 5 stands still on rolls up
        // to 24.
        if (d < 2f * a && (r <= 74 || (other != null && q <= 74)))
        {
            anm.SetInteger(IdleHash, 0);
            if (d < a)
            {
                anm.SetInteger(MoveHash, 2);
                AnmTurn(Vect.forward);
                anm.SetBool(AttackHash, false);
            }
            else if (d < 1.25f * a)
            {
                anm.SetInteger(MoveHash, r > 24 ? 2 : 0);
                AnmTurn(Vect.forward);
                anm.SetBool(AttackHash, true);
            }
            else
            {
                anm.SetInteger(MoveHash, 2);
                AnmTurn(Vect.forward);
                anm.SetBool(AttackHash, true);
            }
            return;
        }
        if (d >= 5f * a)
        {
            Charge();
            return;
        }
        anm.SetBool(AttackHash, false);
        // Below two reaches, only high rolls get here, and they charge. From two to five reaches,
        // rolls 40 and 30 charge, 40 against 60 circles, and an own roll of 80 idles.
        if (d < 2f * a || (r <= 49 && other != null && q <= 49)) Charge();
        else if (other != null || r >= 50)
        {
            if (r >= 75)
            {
                anm.SetInteger(MoveHash, 0);
                AnmTurn(Vect.forward);
                AnmIdles(rndIdle, idle1, idle2, idle3, idle4);
            }
            else
            {
                anm.SetInteger(MoveHash, 2);
                AnmTurn(Vect.strafe);
                Growl();
            }
        }
        else Charge();
    }

    private void Charge()
    {
        anm!.SetInteger(MoveHash, 2);
        anm.SetBool(AttackHash, false);
        AnmTurn(Vect.forward);
        Growl();
    }

    /// <summary>
    /// Rolled on every call, unlike rndMove, which holds until loop is 0 again.
    /// </summary>
    private void Growl() => anm!.SetInteger(IdleHash, Runtime.Random.Range(0, 10) == 0 ? 1 : 0);
}
