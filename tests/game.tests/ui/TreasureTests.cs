/*
 * Tests the treasure chest's tap bar: how far a tap fills it, how it drains per frame, and what a
 * tap does once it is full. Open builds a menu world where the chest is offered; the last test
 * uses a plain MenuWorld, where it stays hidden. SetWidth puts the bar at an exact value, so a
 * test need not depend on the random size of a tap.
 */
using Evosaur.Engine;

namespace Evosaur.Game.Tests;

public class TreasureTests
{
    private static (MenuWorld, Treasure) Open()
    {
        var w = new MenuWorld(Assets.Make()); // adverts on, so the chest is offered
        var t = w.Runtime.FindObjectOfType<Treasure>(true)!;
        Assert.True(t.SceneObject.ActiveSelf);
        return (w, t);
    }

    [Fact]
    public void TheBarStartsEmptyAtSeventyPercentOfItsTrackAndATapAddsFortyToFiftyNine()
    {
        var (w, t) = Open();
        using var _ = w;
        var track = RectTransform.Of(t.Transform.Find(Treasure.SliderPath)!.SceneObject);
        Assert.Equal(0.7f * track.Width, t.maxWidth, 3);
        Assert.Equal(0f, t.Width, 3);

        var seen = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            // Emptying the bar first makes the width after the tap equal to the amount added.
            t.SetWidth(0f);
            t.OnTap();
            float added = t.Width;
            Assert.InRange(added, 40f, 59f);
            Assert.Equal(MathF.Round(added), added, 3);
            seen.Add((int)added);
        }
        // Sixty draws from twenty possible whole numbers should give far more than five different
        // ones, so a fixed amount fails here without making the test flaky.
        Assert.True(seen.Count > 5, "the taps should vary");
        Assert.True(t.SceneObject.ActiveSelf);
        Assert.DoesNotContain(MenuWorld.VideoId, w.World.Platform.SentIds());
    }

    [Fact]
    public void TheBarDrainsFifteenHundredthsPerFrameAndStopsAtZero()
    {
        var (w, t) = Open();
        using var _ = w;
        t.SetWidth(1f);
        w.Step();
        Assert.Equal(0.85f, t.Width, 4);
        // 0.85 - 5 * 0.15 = 0.1, still above zero.
        w.Step(5);
        Assert.Equal(0.1f, t.Width, 4);
        w.Step();
        // The last drain is not clamped: 0.1 - 0.15 leaves about -0.05, and from there the bar
        // must stay still.
        float below = t.Width;
        Assert.True(below <= 0f && below > -0.15f);
        w.Step(10);
        Assert.Equal(below, t.Width, 5);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void ATapOnABarAtSeventyPercentPlaysTheVideoAndTheChestIsGoneEitherWay(int answer, int morePowers)
    {
        var (w, t) = Open();
        using var _ = w;
        int powers = w.App.Powers;
        // The width is judged before the tap is added, so this click fills past the mark and still
        // plays nothing.
        t.SetWidth(t.maxWidth - 0.01f);
        w.Click(t.open!);
        Assert.True(t.SceneObject.ActiveSelf); // just short of the mark: only fills
        t.SetWidth(t.maxWidth);
        w.Click(t.open!);

        Assert.False(t.SceneObject.ActiveSelf);
        Assert.Equal(0f, t.Width, 3);
        Assert.True(w.World.Log.Contains("激励视频"));
        // An answer of 1 grants one power and 0 grants none; the chest is already hidden before
        // either arrives.
        w.AnswerVideo(answer);
        Assert.Equal(powers + morePowers, w.App.Powers);
        w.App.ReturnToMain();
        Assert.False(t.SceneObject.ActiveSelf); // never offered again in this process
    }

    [Fact]
    public void AWhiteBuildDoesNotOfferTheChest()
    {
        using var w = new MenuWorld();
        var t = w.Runtime.FindObjectOfType<Treasure>(true)!;
        Assert.False(t.SceneObject.ActiveSelf);
        Assert.True(w.World.Log.Contains("宝箱显示失败"));
    }
}
