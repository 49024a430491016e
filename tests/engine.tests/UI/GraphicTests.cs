/*
 * Checks the numbers that UI drawing rests on: fill rectangles and arcs, slider values, group
 * alpha and the order of graphics. Each test builds a small world, sets properties and reads the
 * derived values straight back, without running a frame. Anything computed from a parent or a
 * range must therefore be up to date as soon as the property is set.
 */
using System.Numerics;

namespace Evosaur.Engine.Tests;

public class GraphicTests
{
    /// <summary>
    /// NaN fails every comparison, so a plain min and max could let it through; it has to end as 0,
    /// an empty bar. Infinity clamps to 1 like any other value that is too large.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_clamped(float set, float expected)
    {
        using var world = new UIWorld();
        var bar = world.Box(world.Root, "Bar", 0, 0, 200, 20);
        bar.Type = ImageType.Filled;
        bar.FillAmount = set;
        Assert.Equal(expected, bar.FillAmount);
        Assert.True(bar.TryGetFillRect(out var local, out var uv));
        // The local rectangle and the texture share shrink together: at 0.25 the bar is 50 wide
        // and shows a quarter of its image, cut off rather than squeezed.
        Assert.Equal(200 * expected, local.Width, 3);
        Assert.Equal(expected, uv.Width, 5);
    }

    [Fact]
    public void Fill_rect_grows_from_its_origin()
    {
        using var world = new UIWorld();
        var bar = world.Box(world.Root, "Bar", 0, 0, 200, 20); // local rect x from 0 (pivot at lower left)
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.25f;
        bar.TryGetFillRect(out var fromLeft, out _);
        Assert.Equal(new Rect(0, 0, 50, 20), fromLeft);
        // Origin 1 fills from the right: a quarter of 200 is 50, so the rectangle starts at 150
        // and the texture at 0.75.
        bar.FillOrigin = 1;
        bar.TryGetFillRect(out var fromRight, out var uv);
        Assert.Equal(new Rect(150, 0, 50, 20), fromRight);
        Assert.Equal(0.75f, uv.X);
        bar.FillMethod = FillMethod.Radial360;
        // A radial fill is no rectangle, so the method returns false and the arc has to be asked
        // for instead.
        Assert.False(bar.TryGetFillRect(out _, out _));
        bar.FillOrigin = 2;
        bar.GetRadialArc(out var start, out var sweep);
        Assert.Equal(90f, start);
        // The fill amount is still 0.25, and a quarter of 360 degrees gives the 90; the minus sign
        // is the direction of the sweep.
        Assert.Equal(-90f, sweep);
    }

    /// <summary>
    /// The share is (value - min) / (max - min), taken after clamping: 15 in 10 to 20 gives 5 / 10
    /// = 0.5, while 0 is first raised to 10 and gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.25f, 0.25f, 0.25f)]
    [InlineData(0f, 1f, 1.5f, 1f, 1f)]
    [InlineData(0f, 1f, -2f, 0f, 0f)]
    [InlineData(10f, 20f, 15f, 15f, 0.5f)]
    [InlineData(10f, 20f, 0f, 10f, 0f)]
    public void Slider_value_is_clamped_and_drives_the_fill(float min, float max, float set, float value, float share)
    {
        using var world = new UIWorld(1280, 720);
        var slider = UI.Slider(world.Root, "Slider");
        slider.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(600, 30));
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Value = set;
        Assert.Equal(value, slider.Value, 5);
        Assert.Equal(share, slider.NormalizedValue, 5);
        // The fill is sized through its anchors: the left one stays at 0 and the right one moves
        // to the share, so it follows the bar's width.
        Assert.Equal(share, slider.FillRect!.AnchorMax.X, 5);
        Assert.Equal(0f, slider.FillRect.AnchorMin.X);
        // On screen the fill is that share of the bar (600 units at scale 2/3).
        Assert.Equal(600 * share * (720f / 1080f), slider.FillRect.ScreenRect.Width, 2);
        // The left edge does not depend on the value: 100 units at scale 2/3 land at about 66.7
        // pixels.
        Assert.Equal(100 * (720f / 1080f), slider.FillRect.ScreenRect.X, 2);
    }

    [Fact]
    public void Slider_reports_changes_only()
    {
        using var world = new UIWorld();
        var slider = UI.Slider(world.Root, "Slider");
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.Value = 0.5f;
        slider.Value = 0.5f;
        slider.Value = 7f;
        // Moves the value to 0.2 without an event, so 0.2 is missing from the list below. Lowering
        // the maximum to 0.1 then pushes the value down and does raise one.
        slider.SetValueWithoutNotify(0.2f);
        slider.MaxValue = 0.1f; // clamps the value down, which is a change
        // The repeated 0.5 is reported once, and 7 arrives as 1, since listeners get the clamped
        // value.
        Assert.Equal(new[] { 0.5f, 1f, 0.1f }, seen);
        // The value 0.1 is now also the maximum, so the fill is full although the number is small.
        Assert.Equal(1f, slider.FillRect!.AnchorMax.X);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_through_nesting()
    {
        using var world = new UIWorld();
        var window = UI.Panel(world.Root, "Window", new Color(1, 1, 1, 0.8f));
        var outer = UI.Group(window, 0.5f);
        var inner = UI.Panel(window.Transform, "Inner", Color.White);
        var innerGroup = UI.Group(inner, 0.4f);
        var label = UI.Text(inner.Transform, "Label", "hi", 20, color: new Color(1, 0, 0, 0.5f));
        var outside = UI.Text(world.Root, "Outside", "x", 20);

        Assert.Equal(0.4f, window.DrawColor.A, 5);        // 0.8 × 0.5
        Assert.Equal(0.2f, inner.DrawColor.A, 5);         // 1 × 0.5 × 0.4
        Assert.Equal(0.1f, label.DrawColor.A, 5);         // 0.5 × 0.5 × 0.4
        Assert.Equal(1f, label.DrawColor.R);
        Assert.Equal(1f, outside.DrawColor.A);

        // Cuts the chain at the inner group: its own alpha still counts, but nothing above it
        // does.
        innerGroup.IgnoreParentGroups = true;
        Assert.Equal(0.2f, label.DrawColor.A, 5);         // 0.5 × 0.4
        innerGroup.IgnoreParentGroups = false;
        // A disabled group multiplies by nothing, which here gives the same result as ignoring it
        // from below.
        outer.Enabled = false;
        Assert.Equal(0.2f, label.DrawColor.A, 5);         // 0.5 × 0.4
        outer.Enabled = true;
        outer.Alpha = 7f;                                  // clamped to 1
        Assert.Equal(0.2f, label.DrawColor.A, 5);
        outer.Alpha = -1f;
        Assert.Equal(0f, label.DrawColor.A);
    }

    [Fact]
    public void Canvas_collects_active_graphics_in_drawing_order()
    {
        using var world = new UIWorld();
        var back = UI.Panel(world.Root, "Back", Color.Black);
        var button = UI.Button(back.Transform, "Go", "Go");
        var front = UI.Panel(world.Root, "Front", Color.White);
        var hidden = UI.Panel(world.Root, "Hidden", Color.White);
        hidden.SceneObject.SetActive(false);
        var list = new List<Graphic>();
        world.Canvas.CollectGraphics(list);
        // Parents come before their children and siblings go in order, so later entries are drawn
        // over earlier ones. "Text" is the button's label, and the inactive panel is left out.
        Assert.Equal(new[] { "Back", "Go", "Text", "Front" }, list.Select(g => g.Name));

        // Moving a panel takes its whole subtree along. The same list is passed again and must
        // hold only the new result, so collecting replaces the old entries.
        back.Transform.SetAsLastSibling();
        world.Canvas.CollectGraphics(list);
        Assert.Equal(new[] { "Front", "Back", "Go", "Text" }, list.Select(g => g.Name));
    }
}
