/*
 * Tests the runtime's Input: axes, key and mouse button edges, mouse movement and touches.
 * ScriptedInput takes the place of the devices: a test queues presses, moves and touches on it,
 * and they become visible through Input only after the next step. So each test follows the pattern
 * of script, Frames, then assert, and the number of frames is part of what is tested. Steps last
 * 1/60 s unless a test says otherwise, which moves an axis by 3/60 = 0.05.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Engine.Tests;

public sealed class InputTests : IDisposable
{
    private const float Frame60 = 1f / 60f;
    private readonly Runtime _rt;
    private readonly ScriptedInput _keys;

    public InputTests()
    {
        _rt = new Runtime(new RuntimeOptions
        {
            StorePath = TestFiles.NewStorePath(),
            RethrowExceptions = true,
        });
        _keys = ScriptedInput.AttachTo(_rt);
    }

    public void Dispose() => _rt.Dispose();

    private Input In => _rt.Input;

    private void Frames(int n, float seconds = Frame60)
    {
        for (int i = 0; i < n; i++) _rt.Step(seconds);
    }

    // Rule: the value moves 3 units per second towards the held direction, clamped to 1.
    [Theory]
    [InlineData(1, 0.05f)]
    [InlineData(12, 0.6f)]
    [InlineData(20, 1f)]
    [InlineData(30, 1f)] // 0.5 s at 60 fps would be 1.5: held at 1
    public void Holding_a_key_ramps_the_axis_at_the_sensitivity(int frames, float expected)
    {
        _keys.Press(Key.D);
        Frames(frames);
        Assert.Equal(expected, In.GetAxis(Input.Horizontal), 5);
        // The raw value goes straight to the full direction, without the ramp.
        Assert.Equal(1f, In.GetAxisRaw(Input.Horizontal));
    }

    [Fact]
    public void Releasing_returns_to_zero_at_the_gravity_and_reversing_snaps()
    {
        _keys.Press(Key.D);
        // The ramp is full after 20 frames; the other 10 show that it does not build up beyond 1,
        // or the fall below would start late.
        Frames(30);
        _keys.Release(Key.D);
        Frames(10);
        // Falls at the same 3 per second: 1 - 10 x 0.05 = 0.5. After ten more frames the value
        // must be exactly 0, so the fall has to stop there and leave no rounding remainder.
        Assert.Equal(0.5f, In.GetAxis("Horizontal"), 5);
        Assert.Equal(0f, In.GetAxisRaw("Horizontal"));
        Frames(10);
        Assert.Equal(0f, In.GetAxis("Horizontal"));

        _keys.Press(Key.RightArrow);
        Frames(12);
        Assert.Equal(0.6f, In.GetAxis("Horizontal"), 5);
        _keys.Release(Key.RightArrow).Press(Key.LeftArrow);
        Frames(1);
        Assert.Equal(-0.05f, In.GetAxis("Horizontal"), 5); // jumped to 0 first, then one step of −3/s
        Assert.Equal(-1f, In.GetAxisRaw("Horizontal"));

        // Left is still held, so the raw directions cancel to 0 and the axis counts as released:
        // -0.05 + 0.05 = 0.
        _keys.Press(Key.D); // both sides held: pulled back to 0 by gravity
        Frames(1);
        Assert.Equal(0f, In.GetAxisRaw("Horizontal"));
        Assert.Equal(0f, In.GetAxis("Horizontal"));
    }

    [Theory]
    [InlineData(Key.W, 1f)]
    [InlineData(Key.UpArrow, 1f)]
    [InlineData(Key.S, -1f)]
    [InlineData(Key.DownArrow, -1f)]
    public void Vertical_follows_w_s_and_the_arrows(Key key, float direction)
    {
        _keys.Press(key);
        Frames(4);
        Assert.Equal(direction * 0.2f, In.GetAxis("Vertical"), 5);
        Assert.Equal(0f, In.GetAxis("Horizontal"));
    }

    [Fact]
    public void Axes_respond_while_the_game_is_paused()
    {
        _rt.Time.TimeScale = 0f;
        _keys.Press(Key.A);
        // Axes run on the real length of the step, not on scaled game time: 6 x 0.05 = 0.3 even at
        // time scale 0.
        Frames(6);
        Assert.Equal(-0.3f, In.GetAxis("Horizontal"), 5);
    }

    [Fact]
    public void Down_and_up_last_exactly_one_frame()
    {
        var seen = new List<string>();
        // Writes one row per frame with the held, down and up states of a key and a mouse button,
        // so an edge that lasts too long or comes late shows as a wrong row.
        void Record() => seen.Add(
            $"{(In.GetKey(Key.Keypad1) ? "held" : "-")}/{(In.GetKeyDown(Key.Keypad1) ? "down" : "-")}/{(In.GetKeyUp(Key.Keypad1) ? "up" : "-")}" +
            $" {(In.GetMouseButton(1) ? "held" : "-")}/{(In.GetMouseButtonDown(1) ? "down" : "-")}/{(In.GetMouseButtonUp(1) ? "up" : "-")}");

        Frames(1);
        Record();
        _keys.Press(Key.Keypad1).PressMouse(1);
        for (int i = 0; i < 3; i++) { Frames(1); Record(); }
        _keys.Release(Key.Keypad1).ReleaseMouse(1);
        for (int i = 0; i < 2; i++) { Frames(1); Record(); }

        Assert.Equal(new[]
        {
            "-/-/- -/-/-",
            "held/down/- held/down/-",
            "held/-/- held/-/-",
            "held/-/- held/-/-",
            "-/-/up -/-/up",
            "-/-/- -/-/-",
        }, seen);
    }

    [Fact]
    public void A_tap_is_down_for_one_frame_and_a_component_sees_it_once()
    {
        var counter = _rt.CreateObject("Counter").AddComponent<KeyCounter>();
        // Lets the counter start before the tap, so that it is sure to see the frame of the press.
        Frames(2);
        // Press and release both come before one step, yet they must not cancel out: the first
        // frame reports down, and the release waits for the second.
        _keys.Tap(Key.Keypad2);
        Frames(1);
        Assert.True(In.GetKeyDown(Key.Keypad2));
        Assert.True(In.AnyKeyDown);
        Frames(1);
        Assert.True(In.GetKeyUp(Key.Keypad2));
        Assert.False(In.GetKey(Key.Keypad2));
        // Further frames would raise the counts if an edge were reported again.
        Frames(5);
        Assert.Equal(1, counter.Downs);
        Assert.Equal(1, counter.Ups);
    }

    private sealed class KeyCounter : Component
    {
        public int Downs, Ups;

        protected internal override void Update()
        {
            // Polls in Update as game code does, which shows that the edges are visible during the
            // frame and not only after the step.
            if (Runtime.Input.GetKeyDown(Key.Keypad2)) Downs++;
            if (Runtime.Input.GetKeyUp(Key.Keypad2)) Ups++;
        }
    }

    [Fact]
    public void Mouse_axes_are_the_movement_times_the_sensitivity()
    {
        _keys.SetMousePosition(new Vector2(100, 200));
        // Takes in the starting position first, so that the next frame's movement comes only from
        // the two moves.
        Frames(1);
        _keys.MoveMouse(25, -10).MoveMouse(5, 0);
        Frames(1);
        // Moves within a frame add up: 25 + 5 = 30 units, times a sensitivity of 0.1, is 3. The
        // frame's length plays no part, and the raw axis is scaled in the same way.
        Assert.Equal(3.0f, In.GetAxis("Mouse X"), 5);
        Assert.Equal(-1.0f, In.GetAxis("Mouse Y"), 5);
        Assert.Equal(3.0f, In.GetAxisRaw("Mouse X"), 5);
        Assert.Equal(new Vector2(130, 190), In.MousePosition);
        Assert.Equal(new Vector2(30, -10), In.MouseDelta);
        Frames(1);
        Assert.Equal(0f, In.GetAxis("Mouse X"));
        Assert.Equal(new Vector2(130, 190), In.MousePosition);
    }

    [Fact]
    public void An_unknown_axis_reads_zero_and_warns_once()
    {
        Frames(1);
        int before = _rt.Log.WarningCount;
        // Both getters share the memory of names already warned about, so two reads of the same
        // unknown axis add one warning.
        Assert.Equal(0f, In.GetAxis("Jump"));
        Assert.Equal(0f, In.GetAxisRaw("Jump"));
        Assert.Equal(before + 1, _rt.Log.WarningCount);
        Assert.True(_rt.Log.Contains("\"Jump\"", LogLevel.Warning));
    }

    [Fact]
    public void With_no_source_nothing_is_held_and_axes_are_zero()
    {
        _keys.Press(Key.D).PressMouse(0).MoveMouse(10, 10);
        _keys.BeginTouch(new Vector2(5, 5));
        Frames(3);
        // Losing the source must look like letting everything go: the key gives its up edge and
        // the touch ends, so game code waiting for either is not left hanging.
        In.Source = null;
        Frames(1);
        Assert.True(In.GetKeyUp(Key.D));
        Assert.False(In.GetKey(Key.D));
        Assert.False(In.MousePresent);
        Assert.Equal(0f, In.GetAxis("Mouse X"));
        Assert.Equal(TouchPhase.Ended, In.GetTouch(0).Phase);
        // Three frames of holding gave 0.15, which gravity takes back in about 3 frames; 20 is
        // ample.
        Frames(20);
        Assert.Equal(0f, In.GetAxis("Horizontal"));
        Assert.Equal(0, In.TouchCount);
    }

    [Fact]
    public void Touches_keep_their_ids_through_began_moved_stationary_ended()
    {
        var log = new List<string>();
        // One line per frame, each touch as id:phase@position+movement, in list order. The order
        // is tested too: the touch that ended is listed after the one still down.
        void Record() => log.Add(string.Join(" ", In.Touches.Select(t => $"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}+{t.DeltaPosition.X},{t.DeltaPosition.Y}")));

        int a = _keys.BeginTouch(new Vector2(10, 20));
        Frames(1); Record();
        int b = _keys.BeginTouch(new Vector2(300, 40));
        _keys.MoveTouch(a, new Vector2(15, 22));
        Frames(1); Record();
        // Nothing was scripted for this frame, so both touches must turn Stationary with zero
        // movement and not repeat the last one.
        Frames(1); Record();
        _keys.MoveTouch(b, new Vector2(290, 40)).EndTouch(a);
        Frames(1); Record();
        _keys.EndTouch(b);
        Frames(1); Record();
        Frames(1); Record();

        Assert.Equal((0, 1), (a, b));
        Assert.Equal(new[]
        {
            "0:Began@10,20+0,0",
            "0:Moved@15,22+5,2 1:Began@300,40+0,0",
            "0:Stationary@15,22+0,0 1:Stationary@300,40+0,0",
            "1:Moved@290,40+-10,0 0:Ended@15,22+0,0",
            "1:Ended@290,40+0,0",
            "",
        }, log);
    }

    [Fact]
    public void A_touch_that_begins_and_ends_between_frames_still_reads_began_then_ended()
    {
        int id = _keys.BeginTouch(new Vector2(50, 60));
        // As with a tapped key, the end is held back one frame, so game code sees both phases.
        _keys.EndTouch(id);
        Frames(1);
        Assert.Equal(TouchPhase.Began, In.GetTouch(0).Phase);
        Frames(1);
        Assert.Equal(1, In.TouchCount);
        Assert.Equal(TouchPhase.Ended, In.GetTouch(0).Phase);
        Frames(1);
        Assert.Equal(0, In.TouchCount);
        // The argument is an index into the current touches, not a finger id, so with none left
        // even 0 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => In.GetTouch(0));
        Assert.Equal(0, _keys.BeginTouch(new Vector2(1, 1))); // the id is free again
    }

    [Fact]
    public void A_canceled_touch_reads_canceled_once_and_is_gone()
    {
        int id = _keys.BeginTouch(new Vector2(50, 60));
        Frames(1);
        _keys.CancelTouch(id);
        // A canceled touch has its own phase and does not pass through Ended, so a game can tell
        // it from a finger lifted.
        Frames(1);
        Assert.Equal(TouchPhase.Canceled, In.GetTouch(0).Phase);
        Frames(1);
        Assert.Equal(0, In.TouchCount);
    }

    [Fact]
    public void The_mouse_can_stand_in_for_a_finger()
    {
        In.SimulateTouchWithMouse = true;
        _keys.SetMousePosition(new Vector2(40, 40)).PressMouse(0);
        Frames(1);
        // The whole value is compared: the finger id reserved for the mouse, the position, no
        // movement yet, and Began.
        Assert.Equal(new Touch(Input.MouseFingerId, new Vector2(40, 40), default, TouchPhase.Began), In.GetTouch(0));
        _keys.MoveMouse(3, 4);
        Frames(1);
        Assert.Equal(TouchPhase.Moved, In.GetTouch(0).Phase);
        Assert.Equal(new Vector2(3, 4), In.GetTouch(0).DeltaPosition);
        _keys.ReleaseMouse(0);
        Frames(1);
        Assert.Equal(TouchPhase.Ended, In.GetTouch(0).Phase);
        // Like a real touch, it stays one frame as Ended and is then gone.
        Frames(1);
        Assert.Equal(0, In.TouchCount);
    }
}
