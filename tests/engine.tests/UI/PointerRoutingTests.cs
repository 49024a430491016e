/*
 * Exercises how an event system routes pointer samples to UI objects: which graphic is hit, which
 * handler takes the press, and how clicks, drags, hover and button states follow from it. Each
 * test builds its own UIWorld, lays boxes or buttons on it, then plays pointer steps such as Down,
 * Move and Up at screen positions. Probes attached to the boxes write "Name:event" entries to a
 * shared journal, and the assertions compare that journal, or a click counter, with the expected
 * sequence. Two tests bypass those helpers: one hands samples straight to the event system, the
 * other lets runtime steps pull them from a scripted source.
 */
using System.Numerics;

namespace Evosaur.Engine.Tests;

public class PointerRoutingTests
{
    /// <summary>
    /// Probes in a test share one list, so entries from different objects stand in the order of
    /// delivery and a single comparison checks both who was called and when. The probe goes on the
    /// component's own scene object, whose name prefixes its entries.
    /// </summary>
    private static PointerProbe ProbeOn(Component c, List<string> journal)
    {
        var p = c.SceneObject.AddComponent<PointerProbe>();
        p.Journal = journal;
        return p;
    }

    [Fact]
    public void The_last_drawn_graphic_under_the_pointer_takes_the_press()
    {
        using var world = new UIWorld();
        var journal = new List<string>();
        // A covers 100 to 300 and B 150 to 350 on both axes, so (175, 175) lies in both and (120,
        // 120) in A alone.
        var a = world.Box(world.Root, "A", 100, 100, 200, 200);
        var b = world.Box(world.Root, "B", 150, 150, 200, 200);
        ProbeOn(a, journal);
        ProbeOn(b, journal);

        world.Down(0, 175, 175);
        world.Up(0, 175, 175);
        world.Down(0, 120, 120); // only A there
        world.Up(0, 120, 120);
        // Sibling order is draw order, so this puts A over B and the same overlapping point must
        // now go to A.
        a.Transform.SetAsLastSibling();
        world.Down(0, 175, 175);
        world.Up(0, 175, 175);

        // Hover entries are filtered out because the test is only about who takes the press; what
        // remains must still match in order.
        Assert.Equal(new[] { "B:down", "B:up", "B:click", "A:down", "A:up", "A:click", "A:down", "A:up", "A:click" },
            journal.Where(e => !e.EndsWith("enter") && !e.EndsWith("exit")));
    }

    [Fact]
    public void A_child_is_above_its_parent_and_a_plain_child_passes_events_to_the_nearest_handler_above()
    {
        using var world = new UIWorld();
        var journal = new List<string>();
        var panel = world.Box(world.Root, "Panel", 0, 0, 400, 400);
        var button = UI.Button(panel.Transform, "Button", "OK");
        // Anchored at the bottom-left, the button spans 50 to 150 on both axes: (100, 100) is on
        // its label, (300, 300) on the panel alone.
        button.RectTransform.Place(Vector2.Zero, new Vector2(50, 50), new Vector2(100, 100));
        button.GetComponentInChildren<Text>()!.RaycastTarget = true; // the label catches the pointer itself
        ProbeOn(panel, journal);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The label is the topmost hit but handles no press, so the event climbs its ancestors and
        // stops at the button. The panel is also an ancestor with a handler, yet must stay silent
        // because the button is nearer.
        world.Down(0, 100, 100);
        world.Up(0, 100, 100);
        Assert.Equal(1, clicks);
        Assert.DoesNotContain("Panel:down", journal);

        world.Down(0, 300, 300);
        // Read between down and up, while the pointer is still tracked: a released touch is
        // dropped from Pointers.
        Assert.Equal("Panel", world.Events.Pointers[0].PointerPress!.Name);
        world.Up(0, 300, 300);
        Assert.Contains("Panel:click", journal);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_higher_sort_order_canvas_is_on_top_whatever_the_creation_order()
    {
        using var world = new UIWorld();
        var journal = new List<string>();
        var popupCanvas = UI.Canvas(world.Runtime, "Popups", sortOrder: 10);
        ProbeOn(world.Box(popupCanvas.Transform, "Popup", 0, 0, 500, 500), journal);
        ProbeOn(world.Box(world.Root, "Under", 0, 0, 500, 500), journal);
        var later = UI.Canvas(world.Runtime, "Later"); // same order as CanvasUI, enabled after it: above it
        ProbeOn(world.Box(later.Transform, "Later", 400, 400, 500, 500), journal);

        // (250, 250) lies in both Popup and Under, so the sort order decides it. (700, 700) lies
        // only in Later, which spans 400 to 900; the order of the two canvases with equal sort
        // order is checked by the list below.
        world.Down(0, 250, 250);
        world.Down(1, 700, 700);
        Assert.Equal(new[] { "Popup:down", "Later:down" }, journal.Where(e => e.EndsWith("down")));
        var order = new List<Canvas>();
        // The list runs from bottom to top: the last canvas is drawn last and is asked first for a
        // hit.
        world.Events.GetCanvasesInDrawOrder(order);
        Assert.Equal(new[] { "CanvasUI", "Later", "Popups" }, order.Select(c => c.Name));
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("not a raycast target")]
    [InlineData("graphic disabled")]
    [InlineData("group lets rays through")]
    [InlineData("parent group lets rays through")]
    public void A_top_graphic_that_cannot_be_hit_lets_the_pointer_reach_the_one_beneath(string how)
    {
        using var world = new UIWorld();
        var journal = new List<string>();
        var under = world.Box(world.Root, "Under", 0, 0, 300, 300);
        // Gives Top a parent other than the canvas root, so the last case can put its group on an
        // ancestor instead of on Top itself.
        var holder = UI.Rect(world.Root, "Holder");
        var top = world.Box(holder.Transform, "Top", 0, 0, 300, 300);
        ProbeOn(under, journal);
        ProbeOn(top, journal);
        // Each case takes Top out of the hit test by a different route while its rectangle stays
        // over the pointer.
        switch (how)
        {
            case "inactive": top.SceneObject.SetActive(false); break;
            case "not a raycast target": top.RaycastTarget = false; break;
            case "graphic disabled": top.Enabled = false; break;
            case "group lets rays through": UI.Group(top).BlocksRaycasts = false; break;
            case "parent group lets rays through": holder.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
        }

        world.Down(0, 100, 100);
        world.Up(0, 100, 100);
        // Under must get the whole sequence, click included, and Top nothing, since any Top entry
        // would break the equality.
        Assert.Equal(new[] { "Under:down", "Under:up", "Under:click" }, journal.Where(e => !e.EndsWith("enter") && !e.EndsWith("exit")));
    }

    [Fact]
    public void A_group_that_blocks_but_is_not_interactable_swallows_clicks()
    {
        using var world = new UIWorld();
        var journal = new List<string>();
        ProbeOn(world.Box(world.Root, "Under", 0, 0, 300, 300), journal);
        var button = UI.Button(world.Root, "Button", "OK");
        // The button covers exactly the same 300 by 300 area as Under, so every press here has
        // both beneath it.
        button.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 300));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var group = UI.Group(button);
        // Only Interactable is cleared. The group still blocks rays, so the press ends at the
        // disabled button instead of falling through to Under.
        group.Interactable = false;

        world.Down(0, 100, 100);
        world.Up(0, 100, 100);
        Assert.Equal(0, clicks);
        // Enter and exit entries for Under are tolerated; a down, up or click would mean that the
        // press leaked through.
        Assert.DoesNotContain(journal, e => e.StartsWith("Under:") && !e.EndsWith("enter") && !e.EndsWith("exit"));
        Assert.Equal(SelectionState.Disabled, button.State);

        // The two flags swap roles: the group now allows interaction while the button itself
        // refuses it. Either one being off is enough to stop the click.
        group.Interactable = true;
        button.Interactable = false;
        world.Down(0, 100, 100);
        world.Up(0, 100, 100);
        Assert.Equal(0, clicks);

        // With both flags on, the same press gives the first click, which shows that the earlier
        // zeros came from the flags and not from a missed position.
        button.Interactable = true;
        world.Down(0, 100, 100);
        world.Up(0, 100, 100);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_pressed_object()
    {
        using var world = new UIWorld();
        var journal = new List<string>();
        // X spans 0 to 100 and Y 200 to 300 horizontally, so (50, 50) is on X, (250, 50) on Y and
        // (500, 500) on neither.
        var x = world.Box(world.Root, "X", 0, 0, 100, 100);
        var y = world.Box(world.Root, "Y", 200, 0, 100, 100);
        ProbeOn(x, journal);
        ProbeOn(y, journal);

        world.Down(0, 50, 50);
        world.Move(0, 250, 50);
        world.Up(0, 250, 50);            // released over Y: X gets its up, nobody a click
        Assert.Equal(new[] { "X:down", "X:up" }, journal.Where(e => e.EndsWith("down") || e.EndsWith("up") || e.EndsWith("click")));

        journal.Clear();
        world.Down(0, 50, 50);
        world.Move(0, 500, 500);         // out over nothing and back
        world.Move(0, 60, 60);
        world.Up(0, 60, 60);
        // Only the release position counts: leaving the object on the way does not cancel the
        // click. The drag entries that the moves may add are filtered out here.
        Assert.Equal(new[] { "X:down", "X:up", "X:click" }, journal.Where(e => e.EndsWith("down") || e.EndsWith("up") || e.EndsWith("click")));

        journal.Clear();
        world.Down(0, 500, 500);         // pressed on nothing, released on X
        world.Up(0, 50, 50);
        // A release alone gives neither an up nor a click, because no object was recorded as
        // pressed when the pointer went down.
        Assert.DoesNotContain(journal, e => e.EndsWith("down") || e.EndsWith("up") || e.EndsWith("click"));
    }

    [Fact]
    public void Drags_and_their_end_go_to_the_pressed_object_after_the_pointer_leaves_it()
    {
        using var world = new UIWorld();
        var journal = new List<string>();
        var knob = world.Box(world.Root, "Knob", 0, 0, 100, 100);
        var other = world.Box(world.Root, "Other", 400, 0, 100, 100);
        var probe = ProbeOn(knob, journal);
        ProbeOn(other, journal);

        world.Down(3, 50, 50);
        // A frame with an unchanged position must add nothing to the journal, so the first begin
        // comes only with the next move.
        world.Frame();                   // held still: no drag
        world.Move(3, 80, 60);
        world.Move(3, 450, 50);          // over Other now
        world.Move(3, 900, 900);         // over nothing
        world.Up(3, 450, 50);

        // Three moves give three drags, with begin just ahead of the first. The pointer is over
        // Other at the end, so Knob gets up and end but no click.
        Assert.Equal(new[] { "Knob:down", "Knob:begin", "Knob:drag", "Knob:drag", "Knob:drag", "Knob:up", "Knob:end" },
            journal.Where(e => e.StartsWith("Knob:") && !e.EndsWith("enter") && !e.EndsWith("exit")));
        Assert.DoesNotContain(journal, e => e is "Other:down" or "Other:up" or "Other:click" or "Other:drag");
        var drags = probe.Received.Where(r => r.What == "drag").Select(r => r.Data).ToList();
        // From (50, 50) to (80, 60) is (30, 10). The data is inspected after all the events, so
        // each entry must hold its own values; one object reused for every event would show the
        // last move here.
        Assert.Equal(new Vector2(30, 10), drags[0].Delta);
        Assert.Equal(new Vector2(900, 900), drags[2].Position);
        Assert.All(probe.Received, r => Assert.Equal(3, r.Data.PointerId));
        // The press position stays at the point of the down event while Position moves on, so a
        // handler can measure the whole drag from it.
        Assert.All(drags, e => Assert.Equal(new Vector2(50, 50), e.PressPosition));
    }

    [Fact]
    public void Two_pointers_are_routed_independently()
    {
        using var world = new UIWorld();
        var journal = new List<string>();
        var stick = world.Box(world.Root, "Stick", 0, 0, 300, 300);
        var stickProbe = ProbeOn(stick, journal);
        var attack = UI.Button(world.Root, "Attack", "A");
        // The bottom-right anchor also serves as pivot, so on the 1920 wide canvas the button
        // spans 1670 to 1820 across and 100 to 250 up, with its centre at (1745, 175).
        attack.RectTransform.Place(new Vector2(1, 0), new Vector2(-100, 100), new Vector2(150, 150));
        int attacks = 0;
        attack.OnClick.AddListener(() => attacks++);

        world.Down(0, 150, 150);         // finger 0 on the stick
        world.Move(0, 200, 150);
        world.Down(1, 1745, 175);        // finger 1 taps the button meanwhile
        // Checked while finger 0 is still dragging the stick: the second press must neither wait
        // for the first nor replace it.
        Assert.Equal(SelectionState.Pressed, attack.State);
        world.Move(0, 250, 180);
        world.Up(1, 1745, 175);
        world.Move(0, 260, 190);
        world.Up(0, 260, 190);

        Assert.Equal(1, attacks);
        // Finger 0 is released inside the 300 by 300 stick, so a click follows in spite of the
        // drag. The order at release is up, click, end.
        Assert.Equal(new[] { "Stick:down", "Stick:begin", "Stick:drag", "Stick:drag", "Stick:drag", "Stick:up", "Stick:click", "Stick:end" },
            journal.Where(e => !e.EndsWith("enter") && !e.EndsWith("exit")));
        Assert.All(stickProbe.Received, r => Assert.Equal(0, r.Data.PointerId));
        // Both pointers were lifted, so neither may leave an entry behind.
        Assert.Empty(world.Events.Pointers);
    }

    [Fact]
    public void A_pointer_missing_from_the_list_is_released_where_it_was_last_seen()
    {
        using var world = new UIWorld();
        var journal = new List<string>();
        ProbeOn(world.Box(world.Root, "X", 0, 0, 100, 100), journal);
        world.Down(5, 50, 50);
        // The pointer vanishes without a sample that reports a release. The system must finish the
        // press itself, or X would stay pressed for good.
        world.Forget(5);
        // The last known position (50, 50) is still over X, so the release counts as a click. Exit
        // comes last, once the press is settled.
        Assert.Equal(new[] { "X:enter", "X:down", "X:up", "X:click", "X:exit" }, journal);
        Assert.False(world.Events.IsPointerOverUI(5));
    }

    [Fact]
    public void Hover_and_press_drive_the_button_state()
    {
        using var world = new UIWorld();
        var button = UI.Button(world.Root, "B", "B");
        button.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        // A negative id must work like a finger's, but this pointer also reports positions while
        // not pressed, which is what makes highlighting possible.
        const int mouse = -1;

        world.Hover(mouse, 500, 500);
        Assert.Equal(SelectionState.Normal, button.State);
        world.Hover(mouse, 50, 50);
        Assert.Equal(SelectionState.Highlighted, button.State);
        Assert.True(world.Events.IsPointerOverUI(mouse));
        world.Down(mouse, 50, 50);
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.Equal(button.PressedColor, button.TintColor);
        var background = button.GetComponent<Image>()!;
        // The button tints its image without touching the image's own colour: DrawColor is the
        // product of Color and the tint, so both factors can be checked apart.
        Assert.Same(button, background.TintedBy);
        Assert.Equal(background.Color * button.PressedColor, background.DrawColor);
        // Still held but off the button, it looks normal; moving back while held restores the
        // pressed look, because the press still belongs to it.
        world.Move(mouse, 500, 500);
        Assert.Equal(SelectionState.Normal, button.State);
        world.Move(mouse, 60, 60);
        Assert.Equal(SelectionState.Pressed, button.State);
        world.Hover(mouse, 60, 60);       // released, still over it
        Assert.Equal(SelectionState.Highlighted, button.State);
        world.Hover(mouse, 500, 500);
        Assert.Equal(SelectionState.Normal, button.State);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_routing_goes_on()
    {
        // With rethrow off, a handler's exception is expected to end up in the log and the counter
        // instead of failing the test.
        using var world = new UIWorld(rethrow: false);
        var journal = new List<string>();
        var bad = ProbeOn(world.Box(world.Root, "Bad", 0, 0, 100, 100), journal);
        bad.ThrowOnDown = true;
        var good = UI.Button(world.Root, "Good", "G");
        good.RectTransform.Place(Vector2.Zero, new Vector2(300, 0), new Vector2(100, 100));
        int clicks = 0;
        good.OnClick.AddListener(() => clicks++);

        // Both fingers land in the same frame; the first handler throws.
        world.Events.Process(new[] { new PointerSample(0, new Vector2(50, 50), true), new PointerSample(1, new Vector2(350, 50), true) });
        // Both fingers lift together. Bad still counts as pressed although its down handler threw,
        // so it receives up and click as usual.
        world.Events.Process(new[] { new PointerSample(0, new Vector2(50, 50), false), new PointerSample(1, new Vector2(350, 50), false) });

        Assert.Equal(1, clicks);
        Assert.Contains("Bad:up", journal);
        Assert.Contains("Bad:click", journal);
        Assert.True(world.Runtime.Log.Contains("probe failure", LogLevel.Error));
        // Exactly one: the failure is counted once, and the later up and click handlers run
        // without another.
        Assert.Equal(1, world.Runtime.CallbackExceptions);
    }

    [Fact]
    public void Frames_feed_the_event_system_from_its_pointer_source()
    {
        using var world = new UIWorld(1280, 720);
        var source = new ScriptedSource();
        // From here samples reach the event system only through this source, read during
        // Runtime.Step; the test never calls Process itself.
        world.Events.Source = source;
        var screen = UI.Panel(world.Root, "Screen", Color.Black);
        var close = UI.Button(screen.Transform, "Close", "X");
        close.RectTransform.Place(Vector2.One, new Vector2(-20, -20), new Vector2(120, 120)); // top-right corner
        var order = new List<string>();
        close.OnClick.AddListener(() => order.Add("first"));
        // Hides the button's own parent in the middle of the invocation. The third listener must
        // still run, so the list is not cut short when the object goes inactive.
        close.OnClick.AddListener(() => { order.Add("hide"); screen.SceneObject.SetActive(false); });
        close.OnClick.AddListener(() => order.Add("third"));

        // Canvas units 1920×1080 on a 1280×720 screen: the button's centre is at (1900-60, 1060-60) × 2/3.
        var centre = new Vector2(1840, 1000) * (720f / 1080f);
        Assert.Equal(centre.X, close.RectTransform.ScreenRect.Center.X, 2);
        // One step with the pointer down, one with it up at the same place, then one with no
        // pointer: press, click, and a frame after the screen has been hidden.
        source.Now = new[] { new PointerSample(0, centre, true) };
        world.Runtime.Step(1f / 60f);
        source.Now = new[] { new PointerSample(0, centre, false) };
        world.Runtime.Step(1f / 60f);
        source.Now = [];
        world.Runtime.Step(1f / 60f);

        Assert.Equal(new[] { "first", "hide", "third" }, order);
        Assert.False(screen.SceneObject.ActiveSelf);
        // Hidden now: the same spot hits nothing.
        Assert.Null(world.Events.Raycast(centre));
    }

    [Fact]
    public void A_world_space_canvas_is_hit_along_the_camera_ray()
    {
        using var world = new UIWorld(1280, 720);
        var camObject = world.Runtime.CreateObject("Main Camera");
        camObject.Tag = "MainCamera";
        camObject.AddComponent<Camera>();
        var dino = world.Runtime.CreateObject("Dino");
        dino.Transform.Position = new Vector3(0, 0, 10);
        // 200×50 units at 1 cm each: a 2 m × 0.5 m tag centred 1 m above the creature.
        var tag = UI.WorldCanvas(dino.Transform, "Canvas", new Vector2(200, 50), 0.01f, new Vector3(0, 1, 0));
        var name = UI.Text(tag.Transform, "Name", "Rex", 30);
        name.RaycastTarget = true;

        var cam = camObject.GetComponent<Camera>()!;
        // The tag spans x from -1 to 1 and y from 0.75 to 1.25 at depth 10. (0.9, 1.2) is just
        // inside its upper right corner and (1.1, 1) is 0.1 past its right edge.
        var above = cam.WorldToScreenPoint(new Vector3(0.9f, 1.2f, 10));
        var beside = cam.WorldToScreenPoint(new Vector3(1.1f, 1f, 10));
        Assert.Same(name, world.Events.RaycastGraphic(new Vector2(above.X, above.Y)));
        Assert.Null(world.Events.RaycastGraphic(new Vector2(beside.X, beside.Y)));

        Span<Vector3> corners = stackalloc Vector3[4];
        name.RectTransform.GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the upper right. 200 by 50 units at 0.01 give
        // half extents of 1 and 0.25 around (0, 1, 10), so the text fills the whole canvas.
        Assert.True(Vector3.Distance(new Vector3(-1, 0.75f, 10), corners[0]) < 1e-4f, corners[0].ToString());
        Assert.True(Vector3.Distance(new Vector3(1, 1.25f, 10), corners[2]) < 1e-4f, corners[2].ToString());
        var onScreen = name.RectTransform.ScreenRect;
        Assert.True(onScreen.Contains(new Vector2(above.X, above.Y)));
        // The world canvas does not scale with the screen: 1280 by 720 would give a screen canvas
        // 0.667.
        Assert.Equal(1.0f, tag.ScaleFactor);
    }

    private sealed class ScriptedSource : IPointerSource
    {
        public PointerSample[] Now { get; set; } = [];
        /// <summary>
        /// Appends the current samples and leaves Now as it is, so the same set is reported on each
        /// read until the test replaces it.
        /// </summary>
        public void GetPointers(List<PointerSample> into) => into.AddRange(Now);
    }
}
