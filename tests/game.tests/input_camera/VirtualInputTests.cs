/*
 * Checks the on-screen controls: named virtual buttons, the movement joystick and the look area.
 * Buttons, Stick and Look each build one control in a fresh world; the tests then send pointer
 * events straight to it or move scripted touches and step the world. The two ways matter because
 * the controls react to both: events press and drag, while per-frame touch readings give continued
 * motion and notice a lifted finger. Button states are static and belong to the newest
 * InputSimulation, so they are read through the class and not the instance.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Tests;

/// <summary>
/// The button table is static, so tests that replace or press it must not overlap; xunit runs the
/// tests of one collection one after another.
/// </summary>
[Collection(GameCollection.Name)]
public class VirtualInputTests
{
    private static (CreatureWorld World, InputSimulation Sim) Buttons()
    {
        var w = CreatureWorld.WithTerrain();
        var sim = w.Runtime.CreateObject("InputSimulation").AddComponent<InputSimulation>();
        return (w, sim);
    }

    [Fact]
    public void A_new_table_has_the_eight_buttons_released_and_forgets_the_old_presses()
    {
        var (w, sim) = Buttons();
        using var _ = w;
        sim.SetButtonDownStay("Sleep");
        // Pressing a name outside the standard set adds it to the table. That makes it a good mark
        // of the old table, and reading it after the replacement has to throw.
        sim.SetButtonDownStay("Extra");
        Assert.True(InputSimulation.GetButtonState("Sleep"));
        w.Runtime.CreateObject("Second").AddComponent<InputSimulation>();
        // The comparison covers the order of the names as well as the names themselves.
        Assert.Equal(new[] { "Action", "Attack", "Pause", "Cancel", "Eat", "Growl", "Crouch", "Sleep" }, InputSimulation.buttonStates.Keys);
        Assert.All(InputSimulation.buttonStates.Values, Assert.False);
        Assert.Throws<KeyNotFoundException>(() => InputSimulation.GetButtonState("Extra"));
    }

    [Fact]
    public void A_tap_releases_after_a_tenth_of_game_time_and_not_while_time_stands_still()
    {
        var (w, sim) = Buttons();
        using var _ = w;
        sim.SetButtonDown("Attack");
        Assert.True(InputSimulation.GetButtonState("Attack"));
        // With the time scale at 0 the thirty frames (0.6 s) add no game time, so the tap stays
        // pressed.
        w.Runtime.Time.TimeScale = 0f;
        for (int i = 0; i < 30; i++) w.Runtime.Step(0.02f);
        Assert.True(InputSimulation.GetButtonState("Attack"));
        w.Runtime.Time.TimeScale = 1f;
        // Four steps are 0.08 s, still under the tenth; two more make 0.12 s and the button is
        // released.
        w.Steps(4);
        Assert.True(InputSimulation.GetButtonState("Attack"));
        w.Steps(2);
        Assert.False(InputSimulation.GetButtonState("Attack"));

        sim.SetButtonDownStay("Sleep");
        // A full second passes without a release: a button pressed this way waits for SetButtonUp.
        w.Steps(50);
        Assert.True(InputSimulation.GetButtonState("Sleep"));
        sim.SetButtonUp("Sleep");
        Assert.False(InputSimulation.GetButtonState("Sleep"));
    }

    /// <summary>A stick whose base sits at screen (300, 300) on a canvas of one unit per pixel.</summary>
    private static Joystick Stick(CreatureWorld w, int range, float sensitivity)
    {
        // Assigned inside the template's builder, which has run by the time Instantiate returns.
        Joystick? stick = null;
        w.Runtime.Instantiate(new Template("Stick", r =>
        {
            var canvas = UI.Canvas(r, "HUD");
            canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            var b = UI.Panel(canvas.Transform, "Base", Color.White);
            b.RectTransform.Place(Vector2.Zero, new Vector2(300f, 300f), new Vector2(200f, 200f), new Vector2(0.5f, 0.5f));
            var knob = UI.Panel(b.Transform, "Knob", Color.White);
            knob.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));
            stick = knob.SceneObject.AddComponent<Joystick>();
            stick.MovementRange = range;
            // MovementRange limits the knob in pixels, while the sensitivities scale just the axis
            // values.
            stick.sensitivityX = stick.sensitivityY = sensitivity;
            return canvas.SceneObject;
        }));
        // One step runs before the stick is handed out, so a test's first drag meets a component
        // that has already taken part in a frame.
        w.Steps(1);
        return stick!;
    }

    /// <summary>
    /// The offset is shortened to the range with its direction kept, and an axis is offset / range
    /// × sensitivity. (300, 400) has length 500 and shrinks to (60, 80), giving 0.6 and 0.8. In the
    /// last row the pointer at (330.9, 289.1) is cut to (330, 289), so the offset is (30, -11) and
    /// the axes 30 / 50 = 0.6 and -11 / 50 = -0.22.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 100, 1f, 50f, 0f, 0.5f, 0f)]
    [InlineData(300f, 0f, 100, 1f, 100f, 0f, 1f, 0f)]
    [InlineData(0f, -300f, 100, 1f, 0f, -100f, 0f, -1f)]
    [InlineData(300f, 400f, 100, 1f, 60f, 80f, 0.6f, 0.8f)]
    [InlineData(60f, 80f, 100, 1f, 60f, 80f, 0.6f, 0.8f)] // exactly the range: unchanged
    [InlineData(100f, 0f, 100, 0.1f, 100f, 0f, 0.1f, 0f)] // default sensitivities give a tenth
    [InlineData(30.9f, -10.9f, 50, 1f, 30f, -11f, 0.6f, -0.22f)] // the pointer is cut to whole screen pixels
    public void The_knob_stays_in_its_circle_and_the_axes_follow_it(float dx, float dy, int range, float sens,
        float knobX, float knobY, float h, float v)
    {
        using var w = CreatureWorld.WithTerrain();
        var stick = Stick(w, range, sens);
        stick.OnDrag(new PointerEventData { Position = new Vector2(300f + dx, 300f + dy) });
        var knob = stick.Transform.LocalPosition;
        Assert.Equal(knobX, knob.X, 3);
        Assert.Equal(knobY, knob.Y, 3);
        Assert.Equal(h, stick.GetHorizontal(), 3);
        Assert.Equal(v, stick.GetVertical(), 3);

        // Releasing sets both the knob and the axes back to zero at once, with no step in between.
        stick.OnPointerUp(new PointerEventData());
        Assert.Equal(Vector3.Zero, stick.Transform.LocalPosition);
        Assert.Equal(0f, stick.GetHorizontal());
        Assert.Equal(0f, stick.GetVertical());
    }

    [Fact]
    public void A_stick_dragged_far_away_or_to_no_number_stays_whole_and_lifting_every_finger_recentres_it()
    {
        using var w = CreatureWorld.WithTerrain();
        var stick = Stick(w, 100, 1f);
        var input = ScriptedInput.AttachTo(w.Runtime);
        // A touch has to be down first, so that lifting it later is a change the stick can notice.
        int f = input.BeginTouch(new Vector2(300f, 300f));
        w.Steps(1);
        stick.OnDrag(new PointerEventData { Position = new Vector2(1e9f, -1e9f) });
        Assert.Equal(100f, stick.Transform.LocalPosition.Length(), 2);
        stick.OnDrag(new PointerEventData { Position = new Vector2(float.NaN, 5f) });
        Assert.True(float.IsFinite(stick.GetHorizontal()) && float.IsFinite(stick.GetVertical()));
        // The knob still lies on its circle after the NaN position, so that drag neither moved it
        // to NaN nor recentred it.
        Assert.Equal(100f, stick.Transform.LocalPosition.Length(), 2);
        // No OnPointerUp is sent; the stick has to recentre because no touches are left.
        input.EndTouch(f);
        w.Steps(3);
        Assert.Equal(Vector3.Zero, stick.Transform.LocalPosition);
        Assert.Equal(0f, stick.GetHorizontal());
    }

    /// <summary>A look area covering the right half of a 1280×720 screen.</summary>
    private static MoveCamera Look(CreatureWorld w)
    {
        // Filled in by the builder below while Instantiate runs.
        MoveCamera? look = null;
        w.Runtime.Instantiate(new Template("Look", r =>
        {
            var canvas = UI.Canvas(r, "HUD");
            canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            var area = UI.Panel(canvas.Transform, "Area", new Vector2(0.5f, 0f), new Vector2(1f, 1f), Color.White);
            look = area.SceneObject.AddComponent<MoveCamera>();
            look.touchArea = area.RectTransform;
            // Different factors for x and y, so that swapped axes would give wrong numbers.
            look._sensitivityX = 0.5f;
            look._sensitivityY = 2f;
            return canvas.SceneObject;
        }));
        return look!;
    }

    [Fact]
    public void The_look_area_gives_the_finger_motion_cancels_outside_and_ignores_the_finger_until_it_lifts()
    {
        using var w = CreatureWorld.WithTerrain();
        var input = ScriptedInput.AttachTo(w.Runtime);
        var look = Look(w);
        int f = input.BeginTouch(new Vector2(900f, 300f));
        w.Steps(1);
        // The event carries the id of the scripted touch, which lets the look area find the same
        // finger again in later frames.
        look.OnPointerDown(new PointerEventData { Position = new Vector2(900f, 300f), PointerId = f });
        look.OnDrag(new PointerEventData { Position = new Vector2(910f, 304f), PointerId = f });
        // The drag of (10, 4) times the sensitivities 0.5 and 2 gives 5 and 8.
        Assert.Equal(5f, look.GetHorizontal(), 3);
        Assert.Equal(8f, look.GetVertical(), 3);

        // Per frame: the finger's movement since the previous reading.
        input.MoveTouch(f, new Vector2(920f, 300f));
        w.Steps(1);
        Assert.True(look.isPressed);
        // The frame reading goes from 900 to 920, so 20 × 0.5 = 10. The drag event to 910 did not
        // move the touch itself and is not subtracted.
        Assert.Equal(10f, look.GetHorizontal(), 3);
        w.Steps(1); // held still
        Assert.Equal(0f, look.GetHorizontal());
        Assert.Equal(0f, look.GetVertical());

        // x = 100 is left of the area, which begins at 640. Leaving it ends the press and sets
        // forceEndDrag.
        look.OnDrag(new PointerEventData { Position = new Vector2(100f, 300f), PointerId = f });
        Assert.False(look.isPressed);
        Assert.True(look.forceEndDrag);
        Assert.Equal(0f, look.GetHorizontal());
        // The same finger comes back inside, but neither a drag nor a new press is taken while
        // forceEndDrag is set.
        look.OnDrag(new PointerEventData { Position = new Vector2(950f, 300f), PointerId = f });
        look.OnPointerDown(new PointerEventData { Position = new Vector2(950f, 300f), PointerId = f });
        Assert.False(look.isPressed);
        Assert.Equal(0f, look.GetHorizontal());

        input.EndTouch(f);
        // With the finger gone the block is cleared during these steps, and a new press is
        // accepted again.
        w.Steps(3);
        Assert.False(look.forceEndDrag);
        look.OnPointerDown(new PointerEventData { Position = new Vector2(950f, 300f), PointerId = 0 });
        Assert.True(look.isPressed);
    }

    [Fact]
    public void A_look_finger_keeps_its_own_reading_when_an_earlier_finger_lifts()
    {
        using var w = CreatureWorld.WithTerrain();
        var input = ScriptedInput.AttachTo(w.Runtime);
        var look = Look(w);
        // A finger outside the area goes down first, so the look finger is second in the list of
        // touches.
        int stick = input.BeginTouch(new Vector2(100f, 100f));
        int f = input.BeginTouch(new Vector2(900f, 300f));
        w.Steps(1);
        look.OnPointerDown(new PointerEventData { Position = new Vector2(900f, 300f), PointerId = f });
        input.MoveTouch(f, new Vector2(930f, 300f));
        w.Steps(1);
        // The finger moved 30, and 30 × 0.5 = 15.
        Assert.Equal(15f, look.GetHorizontal(), 3);
        // Lifting the first finger shifts the look finger to the front. A reading taken by list
        // position would mix two fingers, and the jump between them would turn the view.
        input.EndTouch(stick);
        w.Steps(2);
        // The look finger is still and now first in the list: the view must stop, not keep turning.
        Assert.Equal(0f, look.GetHorizontal());
        input.MoveTouch(f, new Vector2(940f, 300f));
        w.Steps(1);
        // Moving on from 930 to 940 gives 10 × 0.5 = 5, so the reading continued from the finger's
        // own last position.
        Assert.Equal(5f, look.GetHorizontal(), 3);
    }
}
