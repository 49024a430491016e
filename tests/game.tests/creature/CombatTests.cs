/*
 * Checks what a creature does when another body touches it, mostly by calling ManageContact on the
 * touched creature with one collider of the other, a contact point and a normal. Several tests
 * build two creatures, let both start in one physics step and then disable them, so that health,
 * cooldown and targets change through that call alone. The cooldown and contact-end tests leave a
 * creature running, because there the step itself does the work. Floating texts and revive
 * requests are read back from the list and counter that DrivenCarn keeps.
 */
using System.Numerics;
using Evosaur.Engine;
using static Evosaur.Game.Tests.CombatWorld;

namespace Evosaur.Game.Tests;

/// <summary>Collision damage: hit zones, cooldowns, the shield, the drag of a dead body and the contact-ended reset.</summary>
[Collection(GameCollection.Name)]
public sealed class CombatTests
{
    /// <summary>
    /// Hold runs one step for the whole world, so the attacker has started as well before it is
    /// disabled. A held victim no longer counts its cooldown down, so a test that wants a second
    /// hit must reset lastHit itself. The names set here are the ones the damage text quotes.
    /// </summary>
    private static (CreatureWorld W, DrivenCarn Victim, DrivenCarn Attacker) Pair()
    {
        var w = CreatureWorld.WithTerrain();
        var victim = w.Spawn<DrivenCarn>(0f, 0f);
        var attacker = w.Spawn<DrivenCarn>(0f, 6f, 180f);
        w.Hold(victim, kinematic: true);
        attacker.Enabled = false;
        victim.name("Carn 1");
        attacker.name("Carn 2");
        return (w, victim, attacker);
    }

    /// <summary>
    /// Food below 15 cuts the bite to nine tenths: attack 12 at food 10 gives 12 × 0.9 = 10.8,
    /// while food of exactly 15 gives the full 12. The 14.99 row pins that edge from below.
    /// </summary>
    [Theory]
    [InlineData(12f, 10f, 10.8f, "10.8")]
    [InlineData(12f, 15f, 12f, "12")]
    [InlineData(10f, 14.99f, 9f, "9")]
    public void Bite_damage_takes_the_hunger_factor_and_shows_the_number(float attack, float food, float damage, string shown)
    {
        var (w, victim, attacker) = Pair();
        using var _ = w;
        victim.health = victim.health_max = 100f;
        attacker.attack = attack;
        attacker.food = food;
        attacker.onAttack = true;
        victim.ManageContact(Part(attacker, "jaw"), victim.Transform.Position, Normal);
        Assert.Equal(100f - damage, victim.health, 3);
        // A bite that lands starts the cooldown at 50.
        Assert.Equal(50f, victim.lastHit);
        var text = Assert.Single(victim.Texts);
        Assert.Equal("<color=#00FF1A>Carn 2</color> 对\n<color=#00FF1A>Carn 1</color>造成 " + shown + " 伤害", text.Text);
        Assert.Equal(default, text.Colour);
    }

    /// <summary>
    /// Both creatures are Carns; Rex is the player's name here, not a species. A creature counts as
    /// the player when its object carries the name PlayerObjectName builds from the name held by
    /// the progression manager, so renaming one side is enough to change its colour.
    /// </summary>
    [Theory]
    [InlineData(true, false, "<color=#00F3FF>-----Rex-----</color> 对\n<color=#00FF1A>Carn 1</color>造成 10 伤害")]
    [InlineData(false, true, "<color=#00FF1A>Carn 2</color> 对\n<color=#00F3FF>-----Rex-----</color>造成 10 伤害")]
    public void Damage_text_names_the_player_in_cyan(bool attackerIsPlayer, bool victimIsPlayer, string expected)
    {
        var (w, victim, attacker) = Pair();
        using var _ = w;
        Progression(w);
        w.Steps(1);
        if (attackerIsPlayer) attacker.name(Creature.PlayerObjectName("Rex"));
        if (victimIsPlayer) victim.name(Creature.PlayerObjectName("Rex"));
        attacker.attack = 10f;
        attacker.onAttack = true;
        victim.ManageContact(Part(attacker, "jaw"), victim.Transform.Position, Normal);
        Assert.Equal(expected, Assert.Single(victim.Texts).Text);
    }

    /// <summary>
    /// The first contact leaves lastHit at 50, and a contact during the cooldown does nothing even
    /// when it comes through a different part. One bite of 10 therefore takes health from 100 to
    /// 90, not 80.
    /// </summary>
    [Fact]
    public void Two_contacts_in_one_step_hit_once()
    {
        var (w, victim, attacker) = Pair();
        using var _ = w;
        attacker.onAttack = true;
        victim.ManageContact(Part(attacker, "jaw"), victim.Transform.Position, Normal);
        victim.ManageContact(Part(attacker, "head"), victim.Transform.Position, Normal);
        Assert.Equal(90f, victim.health, 3);
        Assert.Single(victim.Texts);
    }

    /// <summary>
    /// The victim stays enabled, since its own step is what lowers lastHit by one: 50 after the
    /// bite, 1 after 49 steps, 0 after the fiftieth. The bite tried at 1 is refused and the one at
    /// 0 lands.
    /// </summary>
    [Fact]
    public void Cooldown_counts_down_fifty_steps_before_the_next_hit()
    {
        using var w = CreatureWorld.WithTerrain();
        var victim = w.Spawn<DrivenCarn>(0f, 0f);
        var attacker = w.Spawn<DrivenCarn>(0f, 6f, 180f);
        w.Steps(1);
        attacker.Enabled = false;
        attacker.onAttack = true;
        victim.ManageContact(Part(attacker, "jaw"), victim.Transform.Position, Normal);
        w.Steps(49);
        Assert.Equal(1f, victim.lastHit);
        victim.ManageContact(Part(attacker, "jaw"), victim.Transform.Position, Normal);
        Assert.Single(victim.Texts);
        w.Steps(1);
        victim.ManageContact(Part(attacker, "jaw"), victim.Transform.Position, Normal);
        Assert.Equal(2, victim.Texts.Count);
    }

    /// <summary>
    /// Health, text and cooldown are separate outcomes. A bite into the shield leaves health at 500
    /// yet still shows its text and sets the cooldown, while head and tail hits take 10 without a
    /// text. A root contact changes neither health nor cooldown, but is still recorded in objCOL,
    /// posCOL and lookTGT.
    /// </summary>
    [Theory]
    [InlineData("jaw", 500f, 10f, true, 500f)]   // the shield holds off a bite
    [InlineData("head", 480f, 10f, true, 470f)]  // but not a butt
    [InlineData("tail", 480f, 10f, true, 470f)]  // nor a tail strike
    [InlineData("head", 480f, 10f, false, 470f)]
    [InlineData("root", 480f, 10f, false, 480f)] // body against body does nothing
    public void Hit_zones_and_the_shield(string part, float health, float attack, bool shield, float after)
    {
        var (w, victim, attacker) = Pair();
        using var _ = w;
        victim.health_max = 500f;
        victim.health = health;
        victim.isInfinite = shield;
        attacker.attack = attack;
        attacker.onAttack = true;
        var posBefore = victim.lookTGT;
        victim.ManageContact(Part(attacker, part), new Vector3(1f, 2f, 3f), Normal);
        Assert.Equal(after, victim.health, 3);
        Assert.Equal(part == "jaw" ? 1 : 0, victim.Texts.Count);
        Assert.Equal(part == "root" ? 0f : 50f, victim.lastHit);
        Assert.Equal(attacker.SceneObject, victim.objCOL);
        // Every creature contact ends with the look at the other's head.
        Assert.Equal(attacker.Head!.Position, victim.lookTGT);
        Assert.Equal(new Vector3(1f, 2f, 3f), victim.posCOL);
        // Rules out a look target that already matched the attacker's head before the contact.
        Assert.NotEqual(posBefore, victim.lookTGT);
    }

    /// <summary>
    /// The same bite of 10 against 5 health is given twice, first with the shield and then without.
    /// Revives is raised inside an iterator body, so a count of 1 shows that the revive routine was
    /// actually run, not just created.
    /// </summary>
    [Fact]
    public void A_bite_about_to_kill_the_player_asks_for_a_revive_but_not_under_the_shield()
    {
        var (w, victim, attacker) = Pair();
        using var _ = w;
        Progression(w);
        w.Steps(1);
        MakePlayer(victim);
        victim.health = 5f;
        attacker.attack = 10f;
        attacker.onAttack = true;
        victim.isInfinite = true;
        victim.ManageContact(Part(attacker, "jaw"), victim.Transform.Position, Normal);
        Assert.Equal(0, victim.Revives);
        Assert.Equal(5f, victim.health);
        victim.isInfinite = false;
        // The shielded bite started the cooldown too, so it has to be cleared or the next bite
        // would be ignored.
        victim.lastHit = 0f;
        victim.ManageContact(Part(attacker, "jaw"), victim.Transform.Position, Normal);
        Assert.Equal(1, victim.Revives);
        // 5 − 10 stops at zero instead of going negative.
        Assert.Equal(0f, victim.health);
        Assert.Contains(w.Runtime.Log.Entries, e => e.Text == "要死了，快复活啊啊啊啊！");
    }

    [Fact]
    public void A_dead_body_is_dragged_towards_its_eater_and_takes_no_damage()
    {
        // No ground: nothing but the drag moves the body sideways.
        using var w = CreatureWorld.WithoutTerrain();
        var victim = w.Spawn<DrivenCarn>(0f, 0f);
        var eater = w.Spawn<DrivenCarn>(0f, 40f, 180f);
        // Held but not kinematic, because a kinematic body would not pick up speed from the pull.
        w.Hold(victim);
        eater.Enabled = false;
        victim.isDead = true;
        victim.health = 0f;
        eater.isConstrained = true;
        eater.onAttack = true;
        float vz = victim.body!.Velocity.Z;
        victim.ManageContact(Part(eater, "jaw"), victim.Transform.Position, Normal);
        // Dragging sets a cooldown of 25, half that of a bite.
        Assert.Equal(25f, victim.lastHit);
        Assert.Empty(victim.Texts);
        Assert.Equal(0f, victim.health);
        w.Runtime.RunFixedSteps(1);
        // The eater faces -z (yaw 180): the pull is along +z, toward it, 1 m/s² for one step.
        Assert.InRange(victim.body.Velocity.Z - vz, 0.01f, 0.021f);

        // While the cooldown runs there is no drag and no bite.
        vz = victim.body.Velocity.Z;
        victim.ManageContact(Part(eater, "jaw"), victim.Transform.Position, Normal);
        w.Runtime.RunFixedSteps(1);
        Assert.InRange(victim.body.Velocity.Z - vz, -0.005f, 0.005f);
        Assert.Empty(victim.Texts);
        Assert.Equal(25f, victim.lastHit); // held: nothing counts it down
    }

    /// <summary>
    /// The rock has no creature component, so the contact only stores the object and the point.
    /// Once the rock is objTGT, a second contact changes neither: objCOL stays null and posCOL
    /// keeps the earlier point instead of (9, 9, 9).
    /// </summary>
    [Fact]
    public void A_touched_thing_is_remembered_unless_it_is_the_target()
    {
        using var w = CreatureWorld.WithTerrain();
        var c = w.Hold(w.Spawn<DrivenCarn>(0f, 0f), kinematic: true);
        var rock = w.Box(new Vector3(0f, 61f, 3f), Vector3.One, name: "Rock");
        c.ManageContact(rock.GetComponent<Collider>()!, new Vector3(0f, 61f, 2.5f), Normal);
        Assert.Equal(rock, c.objCOL);
        Assert.Equal(new Vector3(0f, 61f, 2.5f), c.posCOL);

        c.objCOL = null;
        c.objTGT = rock;
        c.ManageContact(rock.GetComponent<Collider>()!, new Vector3(9f, 9f, 9f), Normal);
        Assert.Null(c.objCOL);
        Assert.Equal(new Vector3(0f, 61f, 2.5f), c.posCOL);
    }

    /// <summary>
    /// Two Carns end in a contest. The Rex row differs from that one in species alone and gives a
    /// battle on both sides; the Bary that cannot attack flees while the player still battles.
    /// </summary>
    [Theory]
    [InlineData("Carn", true, "Contest", "Contest")]
    [InlineData("Bary", false, "Battle", "ToFlee")]
    [InlineData("Rex", true, "Battle", "Battle")]
    public void A_biting_player_engages_what_it_touches(string species, bool otherCanAttack, string own, string others)
    {
        using var w = CreatureWorld.WithTerrain();
        var player = w.Spawn<DrivenCarn>(0f, 0f);
        Creature other = species switch
        {
            "Bary" => w.Spawn<DrivenBary>(0f, 6f),
            "Rex" => w.Spawn<DrivenRex>(0f, 6f),
            _ => w.Spawn<DrivenCarn>(0f, 6f),
        };
        w.Steps(1);
        player.Enabled = false;
        other.Enabled = false;
        // Besides handing the creature to the player this clears its targets, so the objTGT
        // checked below comes from the contact.
        player.SetAI(false);
        other.canAttack = otherCanAttack;
        player.onAttack = true;
        player.ManageContact(Part(other, "root"), player.Transform.Position, Normal);
        Assert.Equal((own, others), (player.behavior, other.behavior));
        Assert.Equal(other.SceneObject, player.objTGT);
        Assert.Equal(player.SceneObject, other.objTGT);
        Assert.Equal((500f, 500f), (player.behaviorCount, other.behaviorCount));
    }

    /// <summary>
    /// Here the contact comes from the physics steps and not from a direct call: the two creatures
    /// spawn so close that their bodies touch.
    /// </summary>
    [Fact]
    public void A_contact_that_ends_forgets_the_partner()
    {
        using var w = CreatureWorld.WithTerrain();
        var a = w.Spawn<DrivenCarn>(0f, 0f);
        var b = w.Spawn<DrivenCarn>(0.5f, 0.5f);
        w.Look(new Vector3(0f, 70f, -30f), new Vector3(0f, 62f, 0f));
        w.Steps(5);
        Assert.Equal(b.SceneObject, a.objCOL);
        // Kinematic and disabled, b stays where it is put 40 m away, so the touch cannot resume.
        b.body!.IsKinematic = true;
        b.Enabled = false;
        b.Transform.Position += new Vector3(40f, 0f, 0f);
        w.Steps(3);
        Assert.Null(a.objCOL);
    }
}

internal static class CreatureNames
{
    /// <summary>
    /// Renames the scene object, which is where the damage text takes its names from.
    /// </summary>
    public static void name(this Creature c, string n) => c.SceneObject.Name = n;
}
