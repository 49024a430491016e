/*
 * Checks how one control step turns stick, keys and buttons into animator values, vitals and
 * behaviour. Most tests get a player from Held, set the fields that matter, call Control and read
 * the result at once. Because the player component is disabled there, counters it would advance by
 * itself have to be set by the test. The sleep test is the exception: it leaves the player
 * running, since it measures healing over physics steps.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Tests;

/// <summary>One control step at a time on the real player rig (its own pipeline held), with scripted devices.</summary>
[Collection(GameCollection.Name)]
public class PlayerControlTests
{
    /// <summary>
    /// These numbers are handed to GetUserInputs and come back as the animator's Idle value, which
    /// is how the tests recognise the chosen pose.
    /// </summary>
    private const int Eat = 5, Drink = 6, Sleep = 7;

    /// <summary>
    /// The two steps run while the player is still enabled; disabling it afterwards makes each
    /// Control call the only control step. The caller disposes the world.
    /// </summary>
    private static (PlayerWorld W, Creature P) Held()
    {
        var w = PlayerWorld.Create();
        w.Steps(2);
        var p = w.Player;
        p.Enabled = false;
        return (w, p);
    }

    private static void Control(Creature p) => p.GetUserInputs(1, 2, 3, 4, Eat, Drink, Sleep, 0);

    /// <summary>
    /// The heading is the camera's yaw plus the stick's angle clockwise from forward: right is 90,
    /// so with yaw 30 it is 120. Back is 180, and with yaw 90 it gives 270, not wrapped to -90. The
    /// 0.1 case shows that a slight push still yields Move 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 30f, 120f)]
    [InlineData(0f, 1f, 30f, 30f)]
    [InlineData(-1f, 0f, 0f, -90f)]
    [InlineData(0f, -1f, 90f, 270f)]
    [InlineData(0.1f, 0.1f, 0f, 45f)]
    public void The_stick_steers_relative_to_the_camera(float h, float v, float cameraYaw, float turn)
    {
        var (w, p) = Held();
        using var _ = w;
        w.Runtime.Input.SimulateTouchWithMouse = true; // touch play: the stick counts
        p.joyStick = new SceneObjectStick(w.Runtime).Stick;
        p.joyStick.m_HorizontalVirtualAxis = h;
        p.joyStick.m_VerticalVirtualAxis = v;
        // A separate camera object fixes the yaw, which the follow camera could otherwise change.
        p.camera = w.Runtime.CreateObject("Cam").Transform;
        p.camera.Rotation = Angles.FromEuler(0f, cameraYaw, 0f);
        Control(p);
        Assert.Equal(2, p.anm!.GetInteger("Move"));
        Assert.Equal(turn, p.anm.GetFloat("Turn"), 2);
    }

    [Fact]
    public void Keys_steer_relative_to_the_camera_and_no_input_leaves_the_heading_alone()
    {
        var (w, p) = Held();
        using var _ = w;
        p.camera = w.Runtime.CreateObject("Cam").Transform;
        p.camera.Rotation = Angles.FromEuler(0f, 30f, 0f);
        w.Input.Press(Key.D);
        // The press needs a frame to reach the input before Control reads it.
        w.Runtime.Step(0.02f);
        Control(p);
        Assert.Equal(120f, p.anm!.GetFloat("Turn"), 2);
        w.Input.Release(Key.D);
        // A second passes after the release so that no trace of the key is left. The 77 set next
        // is an arbitrary heading that must survive.
        w.Runtime.RunFor(1f, 0.02f);
        p.anm.SetFloat("Turn", 77f);
        Control(p);
        Assert.Equal(0, p.anm.GetInteger("Move"));
        Assert.Equal(77f, p.anm.GetFloat("Turn"));
    }

    [Fact]
    public void Biting_hunts_for_500_steps_and_does_nothing_for_a_dinosaur_that_cannot_bite()
    {
        var (w, p) = Held();
        using var _ = w;
        w.Buttons.SetButtonDownStay("Attack");
        p.audioTimer_attack = 1f;
        Control(p);
        Assert.True(p.anm!.GetBool("Attack"));
        Assert.Equal("Hunt", p.behavior);
        Assert.Equal(500f, p.behaviorCount);
        Assert.Equal(0f, p.audioTimer_attack);

        // The first half left the attack flag and the hunt behind, so they are reset by hand;
        // otherwise the checks below would see old values.
        p.canAttack = false;
        p.anm.SetBool("Attack", false);
        p.behavior = "Player";
        p.behaviorCount = 0f;
        Control(p);
        Assert.False(p.anm.GetBool("Attack"));
        Assert.Equal("Player", p.behavior);
    }

    [Fact]
    public void Evolving_ignores_the_four_buttons()
    {
        var (w, p) = Held();
        using var _ = w;
        p.isEvolving = true;
        foreach (var b in new[] { "Attack", "Eat", "Growl", "Sleep" }) w.Buttons.SetButtonDownStay(b);
        // The target position and the idle pose start out non-zero, so the checks show that
        // evolving clears them as well as ignoring the buttons.
        p.posTGT = new Vector3(1f, 2f, 3f);
        p.anm!.SetInteger("Idle", 5);
        for (int i = 0; i < 120; i++) Control(p);
        Assert.False(p.anm.GetBool("Attack"));
        Assert.Equal(0, p.anm.GetInteger("Idle"));
        Assert.Equal(Vector3.Zero, p.posTGT);
        Assert.Equal(0, p.rndIdle);
        Assert.Empty(w.Texts());
    }

    [Fact]
    public void Nothing_to_eat_is_said_once_every_eleven_steps_and_changes_no_vital()
    {
        var (w, p) = Held();
        using var _ = w;
        w.Buttons.SetButtonDownStay("Eat");
        p.food = 50f;
        p.water = 40f;
        int said = 0;
        for (int step = 0; step < 110; step++)
        {
            // The held player does not advance this counter, so the test does. One message every
            // 11 steps makes 10 in 110.
            p.loop_action = Math.Min(p.loop_action + 1f, 1000f);
            Control(p);
            // A frame of zero length runs the engine without moving game time on.
            w.Runtime.Step(0f);
        }
        foreach (var t in w.Texts()) if (t == Creature.NothingToEatText) said++;
        Assert.Equal(10, said);
        Assert.Equal(50f, p.food);
        Assert.Equal(40f, p.water);
    }

    /// <summary>
    /// The gain is the smallest of four numbers, the body's bited value included: with 4, 30, a cap
    /// of 5 and 100 to go, it is 4. At 97.5 of 100 only 2.5 is taken and 27.5 stays on the body.
    /// Past the goal, at 120 of 100, the gain is 0, not negative, and the body loses nothing.
    /// </summary>
    [Theory]
    // bited, still, bite cap, current, next → gain, still after
    [InlineData(10f, 3f, 5, 0f, 100f, 3f, 0f)]
    [InlineData(10f, 30f, 5, 0f, 100f, 5f, 25f)]
    [InlineData(4f, 30f, 5, 0f, 100f, 4f, 26f)]
    [InlineData(10f, 30f, 50, 97.5f, 100f, 2.5f, 27.5f)]
    [InlineData(10f, 30f, 5, 100f, 100f, 0f, 30f)]
    [InlineData(10f, 30f, 5, 120f, 100f, 0f, 30f)]
    public void An_eating_tick_takes_the_smallest_of_bite_cap_distance_to_the_level_and_what_is_left(
        float bited, float still, int cap, float current, float next, float gain, float stillAfter)
    {
        var (w, p) = Held();
        using var _ = w;
        var e = w.DeadEnemy(0f, 2.5f);
        e.bitedExperience = bited;
        e.stillExperience = still;
        var pm = w.Manager;
        pm.bitePerExperience = cap;
        pm.currentExperience = current;
        pm.nextLevelExperience = next;
        p.food = 50f;
        p.water = 20f;
        // High enough for an eating tick to happen in this very step; the tick then sets the
        // counter back to 0.
        p.loop_action = 101f;
        w.Buttons.SetButtonDownStay("Eat");
        Control(p);
        Assert.Equal("Food", p.behavior);
        Assert.Equal(Eat, p.anm!.GetInteger("Idle"));
        Assert.Equal(current + gain, pm.currentExperience, 3);
        Assert.Equal(stillAfter, e.stillExperience, 3);
        Assert.Equal(60f, p.food);
        // Water gains 5 because it started at 20, below the 25 mark; food gains its 10 regardless,
        // even when no experience is gained.
        Assert.Equal(25f, p.water);
        w.Runtime.Step(0f);
        var texts = w.Texts();
        Assert.Contains("获得进化点数: " + gain.ToString(System.Globalization.CultureInfo.InvariantCulture), texts);
        Assert.Contains("吃了点东西，食物 + 10", texts);
        Assert.Contains("吃了点东西，水分 + 5 (水分 < 25%)", texts);
        Assert.Equal(Vector3.Zero, p.posTGT);
        Assert.Equal(0f, p.loop_action);
    }

    [Fact]
    public void A_dead_dinosaur_out_of_reach_of_the_head_is_not_found()
    {
        var (w, p) = Held();
        using var _ = w;
        w.DeadEnemy(0f, 40f);
        Assert.False(p.FindPlayerFood());
        Assert.Null(p.objTGT);
        var near = w.DeadEnemy(0f, 2.5f);
        Assert.True(p.FindPlayerFood());
        Assert.Same(near.SceneObject, p.objTGT);
    }

    /// <summary>
    /// Water stops at 100, so 95 gains only 5 although the text still says 10, and full water gives
    /// no text. Food gains 5 only from below 25: 24.9 becomes 29.9, while 50 stays.
    /// </summary>
    [Theory]
    // water, food before → water, food after, water text, food text
    [InlineData(95f, 50f, 100f, 50f, true, false)]
    [InlineData(100f, 50f, 100f, 50f, false, false)]
    [InlineData(100f, 20f, 100f, 25f, false, true)]
    [InlineData(60f, 24.9f, 70f, 29.9f, true, true)]
    public void Drinking_fills_water_by_ten_and_hungry_food_by_five(float water, float food, float waterAfter, float foodAfter,
        bool waterText, bool foodText)
    {
        var (w, p) = Held();
        using var _ = w;
        // The Eat button serves for drinking too; standing on water makes the difference.
        p.isOnWater = true;
        p.water = water;
        p.food = food;
        p.loop_action = 101f;
        w.Buttons.SetButtonDownStay("Eat");
        Control(p);
        Assert.Equal(Drink, p.anm!.GetInteger("Idle"));
        Assert.Equal(waterAfter, p.water, 3);
        Assert.Equal(foodAfter, p.food, 3);
        w.Runtime.Step(0f);
        var texts = w.Texts();
        Assert.Equal(waterText, texts.Contains("喝了口水，水分 + 10"));
        Assert.Equal(foodText, texts.Contains("喝了口水，食物 + 5 (食物 < 25%)"));
        // Between ticks it only shows the pose.
        p.loop_action = 50f;
        Control(p);
        Assert.Equal(waterAfter, p.water, 3);
    }

    [Fact]
    public void The_rest_question_asks_once_for_as_long_as_sleep_is_held()
    {
        var (w, p) = Held();
        using var _ = w;
        var prompts = UI.Canvas(w.Runtime, "Prompts");
        // The tag marks this canvas as the parent for prompts, so counting its children counts the
        // questions opened.
        prompts.SceneObject.Tag = PromptManager.ParentTag;
        w.Buttons.SetButtonDownStay("Sleep");
        for (int i = 0; i < 20; i++) Control(p);
        w.Runtime.Step(0f);
        var wnd = PromptManager.WindowFor(Creature.RestTitle);
        Assert.NotNull(wnd);
        Assert.Single(prompts.Transform.Children);
    }

    /// <summary>
    /// Healing per step is not a fixed share of the pool: 0.1 for 100, 0.5 for 800 and 2.5 for
    /// 3000.
    /// </summary>
    [Theory]
    [InlineData(100f, 0.1f)]
    [InlineData(800f, 0.5f)]
    [InlineData(3000f, 2.5f)]
    public void Sleeping_regenerates_by_the_size_of_the_health_pool(float max, float perStep)
    {
        var w = PlayerWorld.Create();
        using var _ = w;
        w.Steps(2);
        var p = w.Player;
        p.health_max = max;
        p.health = max / 2f;
        // As the rest reward does it: between physics steps, so the animator sees one frame of the sleep code.
        p.anm!.SetInteger("Idle", Sleep);
        w.Runtime.Step(0.001f);
        // The limit of 600 steps turns a sleep that never starts into a failed assertion instead
        // of an endless loop.
        int guard = 0;
        while (p.OnAnm.FullName != p.specie + "|Sleep" && guard++ < 600) w.Steps(1);
        Assert.Equal("Carn|Sleep", p.OnAnm.FullName);
        Assert.Equal(0, p.anm.GetInteger("Idle")); // the control step cleared it; the rest holds anyway
        float before = p.health;
        w.Steps(10);
        Assert.Equal("Repose", p.behavior);
        // The lower bound forgives one missed healing step, and the upper one allows one percent
        // of the pool on top. For a pool of 800, ten steps should give 5, and 4.495 to 13 passes.
        Assert.InRange(p.health - before, perStep * 10f - perStep * 1.01f, perStep * 10f + 0.01f * max);
    }

    /// <summary>A joystick component on an object of its own.</summary>
    private sealed class SceneObjectStick
    {
        public SceneObjectStick(Runtime rt) => Stick = rt.CreateObject("Stick").AddComponent<Joystick>();

        public Joystick Stick { get; }
    }
}
