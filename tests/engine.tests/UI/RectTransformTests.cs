/*
 * Checks how rectangles under a canvas turn anchors, pivot, offsets and scale into screen pixels,
 * and how those values stay in step with the Transform. Build sets up a named layout under the
 * canvas root and AssertRect compares the resulting screen rectangle. The canvas measures 1080
 * units in height by default, so pixel values are canvas units times the screen height over 1080.
 * Further tests cover screen resizing, hit containment, copied templates and the rule of one
 * rectangle per object.
 */
using System.Numerics;

namespace Evosaur.Engine.Tests;

public class RectTransformTests
{
    /// <summary>
    /// The expected values are written with three decimals, so comparisons need some slack; a
    /// hundredth of a pixel covers the rounding.
    /// </summary>
    private const float Tol = 0.01f;

    /// <summary>
    /// Compares position and size separately and reports the whole rectangle on failure, since a
    /// single wrong component says little about which layout rule broke.
    /// </summary>
    private static void AssertRect(Rect actual, float x, float y, float w, float h)
    {
        Assert.True(MathF.Abs(actual.X - x) < Tol && MathF.Abs(actual.Y - y) < Tol &&
                    MathF.Abs(actual.Width - w) < Tol && MathF.Abs(actual.Height - h) < Tol,
            $"expected (x {x}, y {y}, w {w}, h {h}), got {actual}");
    }

    /// <summary>Builds one of the named layouts under the canvas and returns the rectangle to measure.</summary>
    private static RectTransform Build(UIWorld world, string layout)
    {
        var o = world.Runtime.CreateObject(layout, world.Root);
        var rt = RectTransform.Of(o);
        switch (layout)
        {
            // Anchors and pivot keep their defaults, which centre the rectangle: (1920 - 200) / 2
            // = 860 and (1080 - 100) / 2 = 490.
            case "centre":
                rt.SizeDelta = new Vector2(200, 100);
                break;
            case "centre-scaled":
                rt.SizeDelta = new Vector2(200, 100);
                // Scaling works about the pivot, here the centre, so the rectangle shrinks to 100
                // by 50 and its corner moves in to (910, 515).
                rt.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
                break;
            case "bottom-left":
                rt.Place(Vector2.Zero, new Vector2(20, 30), new Vector2(300, 80));
                break;
            case "top-right":
                // The given point is both anchor and pivot, so the offset runs from corner to
                // corner: 1920 - 40 - 100 = 1780 and 1080 - 20 - 50 = 1010.
                rt.Place(Vector2.One, new Vector2(-40, -20), new Vector2(100, 50));
                break;
            case "stretch-margins":
                // With the anchors on opposite corners the offsets act as margins, and those at
                // the right and top are negative to point inwards: 1920 - 10 - 30 = 1880 wide,
                // 1080 - 20 - 40 = 1020 high.
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.OffsetMin = new Vector2(10, 20);
                rt.OffsetMax = new Vector2(-30, -40);
                break;
            case "top-bar":
                rt.AnchorMin = new Vector2(0, 1);
                rt.AnchorMax = new Vector2(1, 1);
                rt.Pivot = new Vector2(0.5f, 1);
                rt.AnchoredPosition = Vector2.Zero;
                // Across, the anchors span the full width, so the delta is added to it: 1920 - 100
                // = 1820, leaving 50 on each side. Vertically they coincide, so 120 is the height
                // itself, hanging down from the top: y = 960.
                rt.SizeDelta = new Vector2(-100, 120);
                break;
            case "nested-corner":
                // The parent ends at x = 1820 and starts at y = 100. The child's lower-right
                // corner sits at (1810, 110), which puts its left edge at 1760.
                rt.Stretch(100, 100, 100, 100);
                var child = RectTransform.Of(world.Runtime.CreateObject("child", o.Transform));
                child.Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(50, 50));
                return child;
            default:
                // A misspelled layout name in the test data fails at once instead of measuring a
                // default rectangle.
                throw new ArgumentException(layout);
        }
        return rt;
    }

    // Canvas units are 1920×1080 at 16:9 whatever the resolution (scale = height / 1080); 2560×1080 is wider.
    [Theory]
    [InlineData("centre", 1920, 1080, 860, 490, 200, 100)]
    [InlineData("centre", 1280, 720, 573.333f, 326.667f, 133.333f, 66.667f)]
    [InlineData("centre", 2560, 1080, 1180, 490, 200, 100)]
    [InlineData("centre-scaled", 1920, 1080, 910, 515, 100, 50)]
    [InlineData("centre-scaled", 1280, 720, 606.667f, 343.333f, 66.667f, 33.333f)]
    [InlineData("bottom-left", 1920, 1080, 20, 30, 300, 80)]
    [InlineData("bottom-left", 1280, 720, 13.333f, 20, 200, 53.333f)]
    [InlineData("top-right", 1920, 1080, 1780, 1010, 100, 50)]
    [InlineData("top-right", 1280, 720, 1186.667f, 673.333f, 66.667f, 33.333f)]
    [InlineData("top-right", 2560, 1080, 2420, 1010, 100, 50)]
    [InlineData("stretch-margins", 1920, 1080, 10, 20, 1880, 1020)]
    [InlineData("stretch-margins", 1280, 720, 6.667f, 13.333f, 1253.333f, 680)]
    [InlineData("stretch-margins", 2560, 1080, 10, 20, 2520, 1020)]
    [InlineData("top-bar", 1920, 1080, 50, 960, 1820, 120)]
    [InlineData("top-bar", 1280, 720, 33.333f, 640, 1213.333f, 80)]
    [InlineData("nested-corner", 1920, 1080, 1760, 110, 50, 50)]
    [InlineData("nested-corner", 1280, 720, 1173.333f, 73.333f, 33.333f, 33.333f)]
    [InlineData("nested-corner", 2560, 1080, 2400, 110, 50, 50)]
    public void Screen_rectangle_resolves_anchors_pivot_offsets_and_scale(string layout, int w, int h, float x, float y, float rw, float rh)
    {
        using var world = new UIWorld(w, h);
        var rt = Build(world, layout);
        AssertRect(rt.ScreenRect, x, y, rw, rh);
    }

    [Fact]
    public void Layout_follows_a_change_of_screen_size()
    {
        using var world = new UIWorld(1920, 1080);
        var stretched = Build(world, "stretch-margins");
        var corner = Build(world, "nested-corner");
        AssertRect(stretched.ScreenRect, 10, 20, 1880, 1020);

        world.Runtime.Screen.Width = 1280;
        world.Runtime.Screen.Height = 720;
        // No step has run since the size changed, so reading ScreenRect must itself bring the
        // layout up to date.
        AssertRect(stretched.ScreenRect, 6.667f, 13.333f, 1253.333f, 680);
        AssertRect(corner.ScreenRect, 1173.333f, 73.333f, 33.333f, 33.333f);

        // Without anyone asking, the Transforms are brought in line before drawing: the corner's pivot
        // (its lower-right corner) sits at its screen pixel.
        world.Runtime.Screen.Width = 2560;
        world.Runtime.Screen.Height = 1080;
        world.Runtime.Step(1f / 60f);
        // The parent's right edge is now 2560 - 100 = 2460, and the child's pivot lies 10 to its
        // left. Transform is read here, not ScreenRect, because only the step could have moved it.
        Assert.Equal(2450f, corner.Transform.Position.X, 2);
        Assert.Equal(110f, corner.Transform.Position.Y, 2);
    }

    [Theory]
    [InlineData(1280, 720, 1f, 0.6667f)]
    [InlineData(1920, 1080, 1f, 1f)]
    [InlineData(3840, 2160, 1f, 2f)]
    [InlineData(1000, 1080, 1f, 1f)]
    [InlineData(2560, 1440, 1f, 1.3333f)]
    [InlineData(960, 1080, 0f, 0.5f)]
    [InlineData(1920, 2160, 0.5f, 1.4142f)]
    public void Canvas_scale_follows_the_screen(int w, int h, float match, float expected)
    {
        using var world = new UIWorld(w, h);
        // 1 follows the height and 0 the width, against 1920 by 1080. Values between blend the two
        // ratios geometrically: 1920 by 2160 at 0.5 has ratios 1 and 2, giving the square root of
        // 2, or 1.4142.
        world.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, world.Canvas.ScaleFactor, 3);
        var size = world.Canvas.RectTransform.Rect.Size;
        // Compared in whole units because the expected scale has only four decimals: 1280 / 0.6667
        // is 1919.9, not quite 1920.
        Assert.Equal(w / expected, size.X, 0);
        Assert.Equal(h / expected, size.Y, 0);
    }

    [Theory]
    [InlineData(960, 540, true)]       // centre
    [InlineData(860, 490, true)]       // lower-left corner belongs to the rectangle
    [InlineData(1059.9f, 589.9f, true)]
    [InlineData(1060, 540, false)]     // right edge belongs to the neighbour
    [InlineData(960, 590, false)]      // top edge too
    [InlineData(859.9f, 540, false)]
    [InlineData(960, 489.9f, false)]
    public void Contains_tests_the_screen_point_against_the_rectangle(float x, float y, bool inside)
    {
        using var world = new UIWorld();
        var rt = Build(world, "centre");
        // The method and the static helper must agree at every point, including the edges, where
        // left and bottom are inside and right and top are outside. Adjacent rectangles thus never
        // both claim a point.
        Assert.Equal(inside, rt.Contains(new Vector2(x, y)));
        Assert.Equal(inside, RectTransform.RectangleContainsScreenPoint(rt, new Vector2(x, y)));
    }

    [Fact]
    public void Contains_is_exact_for_a_rotated_rectangle()
    {
        using var world = new UIWorld();
        var rt = Build(world, "centre"); // 200 wide, 100 tall around (960, 540)
        rt.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Assert.True(rt.Contains(new Vector2(960, 630)));   // inside once turned upright
        Assert.False(rt.Contains(new Vector2(1050, 540))); // inside the unturned rectangle only
        // The screen rectangle is the upright box around the turned shape: 100 wide and 200 tall
        // about (960, 540).
        AssertRect(rt.ScreenRect, 910, 440, 100, 200);
    }

    [Fact]
    public void Offsets_size_delta_and_anchored_position_stay_consistent()
    {
        using var world = new UIWorld();
        var rt = RectTransform.Of(world.Runtime.CreateObject("r", world.Root));
        // The anchors span 480 to 1440 across, 960 units, and meet on the line y = 540.
        rt.AnchorMin = new Vector2(0.25f, 0.5f);
        rt.AnchorMax = new Vector2(0.75f, 0.5f);
        rt.Pivot = new Vector2(0, 1);
        rt.OffsetMin = new Vector2(10, -60);
        rt.OffsetMax = new Vector2(-10, 40);

        // The size delta is OffsetMax minus OffsetMin: -10 - 10 = -20 and 40 + 60 = 100. The pivot
        // is the top-left corner, so the anchored position takes its x from OffsetMin and its y
        // from OffsetMax.
        Assert.Equal(new Vector2(-20, 100), rt.SizeDelta);
        Assert.Equal(new Vector2(10, 40), rt.AnchoredPosition);
        Assert.Equal(new Vector2(940, 100), rt.Rect.Size); // half of 1920, less 20; 100 tall
        AssertRect(rt.ScreenRect, 490, 480, 940, 100);

        // Width with the current anchors: the size delta takes the difference.
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 500);
        Assert.Equal(500 - 960, rt.SizeDelta.X, 3);
        Assert.Equal(500, rt.Width, 3);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, 30);
        // The vertical anchors coincide, so nothing is subtracted and the delta equals the height.
        Assert.Equal(30, rt.SizeDelta.Y, 3);
    }

    [Fact]
    public void Moving_the_Transform_moves_the_anchored_position_and_back()
    {
        using var world = new UIWorld(1280, 720);
        var stick = UI.Panel(world.Root, "Base", Color.White);
        // The explicit centre pivot overrides the anchor as pivot, so (250, 250) places the middle
        // of the base and not its corner.
        stick.RectTransform.Place(Vector2.Zero, new Vector2(250, 250), new Vector2(300, 300), new Vector2(0.5f));
        var knob = RectTransform.Of(world.Runtime.CreateObject("Knob", stick.Transform));
        knob.SizeDelta = new Vector2(80, 80);
        Assert.Equal(Vector3.Zero, knob.Transform.LocalPosition); // at the base's centre, which is its pivot

        knob.Transform.LocalPosition = new Vector3(30, -40, 0);
        Assert.Equal(new Vector2(30, -40), knob.AnchoredPosition);

        // A marker placed at a screen pixel in world space lands there on screen.
        knob.Transform.Position = new Vector3(700, 400, 0);
        Assert.Equal(700f, knob.ScreenRect.Center.X, 3);
        Assert.Equal(400f, knob.ScreenRect.Center.Y, 3);
        var scale = world.Canvas.ScaleFactor;
        var baseCentre = stick.RectTransform.ScreenRect.Center;
        // Position is in pixels but the anchored position is in canvas units, hence the division:
        // the base's centre is at 166.67, and (700 - 166.67) / 0.6667 gives 800.
        Assert.Equal((700 - baseCentre.X) / scale, knob.AnchoredPosition.X, 2);

        knob.AnchoredPosition = new Vector2(-10, 5);
        Assert.Equal(new Vector3(-10, 5, 0), knob.Transform.LocalPosition);

        // Resizing the parent keeps the anchored position, so the Transform follows the anchor.
        knob.AnchorMin = knob.AnchorMax = Vector2.One;
        // The anchor moves from the base's centre to its top-right corner, 150 units away on each
        // axis, while the anchored position (-10, 5) stays. The local position takes up the
        // difference.
        Assert.Equal(new Vector3(150 - 10, 150 + 5, 0), knob.Transform.LocalPosition);
        stick.RectTransform.SizeDelta = new Vector2(400, 300);
        Assert.Equal(new Vector3(200 - 10, 150 + 5, 0), knob.Transform.LocalPosition);
    }

    [Fact]
    public void A_template_copied_under_the_canvas_lays_out_by_its_anchors()
    {
        using var world = new UIWorld(1280, 720);
        var template = new Template("Window", rt =>
        {
            var root = rt.CreateObject("Window");
            // Stretching is set before the object has a canvas above it, so the margins can only
            // resolve once the copy is placed under the root.
            RectTransform.Of(root).Stretch(50, 50, 50, 50);
            var title = UI.Text(root.Transform, "Title", "提示", 40);
            // Anchored along the window's top edge and reaching 80 units down from it, so the
            // title keeps its height and follows the window's width.
            title.RectTransform.Stretch(new Vector2(0, 1), new Vector2(1, 1), 0, -80, 0, 0);
            return root;
        });
        var copy = world.Runtime.Instantiate(template, world.Root);
        var title = copy.Transform.Find("Title")!.SceneObject.GetComponent<RectTransform>()!;
        var s = 720f / 1080f;
        // All figures are in canvas units times 2/3: a margin of 50 becomes 33.33 pixels.
        AssertRect(copy.GetComponent<RectTransform>()!.ScreenRect, 50 * s, 50 * s, 1280 - 100 * s, 720 - 100 * s);
        AssertRect(title.ScreenRect, 50 * s, 720 - 50 * s - 80 * s, 1280 - 100 * s, 80 * s);
    }

    [Fact]
    public void A_second_rectangle_on_one_object_is_refused()
    {
        using var world = new UIWorld();
        var image = UI.Panel(world.Root, "Panel", Color.White);
        // The panel already has a rectangle. The extra one is destroyed at once and logged, and
        // lookups must go on returning the first.
        var extra = image.SceneObject.AddComponent<RectTransform>();
        Assert.True(extra.IsDestroyed);
        Assert.True(world.Runtime.Log.Contains("already has a RectTransform", LogLevel.Error));
        Assert.Same(image.RectTransform, image.SceneObject.GetComponent<RectTransform>());
        world.Runtime.Step(1f / 60f);
        // Counted after a step, by which time the refused component must also have left the
        // object's component list.
        Assert.Single(image.SceneObject.GetComponents<RectTransform>());
    }
}
