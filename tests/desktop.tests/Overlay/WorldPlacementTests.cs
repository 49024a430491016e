/*
 * Checks WorldPlacement.TryScreenRect, which turns the four corners of a card in the world into a
 * screen rectangle, or refuses. Eye supplies a camera on a 1280x720 screen and CardFacing a card
 * turned towards it; expected sizes come from the perspective formula, with 30° as half the
 * vertical view angle.
 */
using System.Numerics;
using Evosaur.Desktop.Overlay;
using Evosaur.Engine;

namespace Evosaur.Desktop.Tests;

public class WorldPlacementTests
{
    /// <summary>A 2 m × 0.5 m card at <paramref name="at"/>, turned to face the eye as the name tags are.</summary>
    private static Vector3[] CardFacing(Camera cam, Vector3 at)
    {
        var rot = Angles.LookRotation(cam.Transform.Position - at, Vector3.UnitY) * Angles.FromEuler(0f, 180f, 0f);
        Vector3 P(float x, float y) => at + Vector3.Transform(new Vector3(x, y, 0f), rot);
        // Corners go round the outline, so 0 and 2 are diagonal opposites and their midpoint is
        // the card's centre, as the side-view test uses.
        return new[] { P(-1f, -0.25f), P(-1f, 0.25f), P(1f, 0.25f), P(1f, -0.25f) };
    }

    /// <summary>
    /// The caller must dispose the runtime. A fresh store path per call keeps tests from reading
    /// each other's saved state.
    /// </summary>
    private static (Runtime Rt, Camera Cam) Eye()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1, StorePath = Path.Combine(Path.GetTempPath(), $"evosaur-test-{Guid.NewGuid():N}.json") });
        rt.Screen.Width = 1280;
        rt.Screen.Height = 720;
        var cam = rt.CreateObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 2f, 0f);
        return (rt, cam);
    }

    [Fact]
    public void ACardAheadIsCentredOnItsMiddleAndSizedByItsDistance()
    {
        var (rt, cam) = Eye();
        using var owned = rt;
        var at = cam.Transform.Position + cam.Transform.Forward * 10f;
        Assert.True(WorldPlacement.TryScreenRect(cam, CardFacing(cam, at), out var r));
        // Pixels per metre at 10 m: 720 / (20 * tan 30°) is about 62.35, so the card measures
        // about 124.7 by 31.2 pixels.
        float ppm = 720f / (2f * 10f * MathF.Tan(30f * Angles.Deg2Rad));
        Assert.Equal(2f * ppm, r.Width, 2);
        Assert.Equal(0.5f * ppm, r.Height, 2);
        Assert.Equal(640f, r.Center.X, 1);
        Assert.Equal(360f, r.Center.Y, 1);
    }

    [Theory]
    // degrees to the side of the view, metres from the eye
    [InlineData(25f, 3f)]
    [InlineData(40f, 2f)]
    [InlineData(55f, 1.5f)]
    [InlineData(70f, 1.5f)]
    public void ACardBesideTheEyeIsNoBiggerThanTheSameCardAheadAtThatDistance(float sideDegrees, float metres)
    {
        var (rt, cam) = Eye();
        using var owned = rt;
        var dir = Vector3.Transform(cam.Transform.Forward, Angles.FromEuler(0f, sideDegrees, 0f));
        var card = CardFacing(cam, cam.Transform.Position + dir * metres - new Vector3(0f, 0.3f, 0f));
        // Uses the straight distance to the centre, not the depth along the view. Plain projection
        // divides by depth and would enlarge a card 70° to the side nearly three times, since 1 /
        // cos 70° is about 2.9.
        float ahead = 0.5f * 720f / (2f * Vector3.Distance(cam.Transform.Position, (card[0] + card[2]) * 0.5f) * MathF.Tan(30f * Angles.Deg2Rad));

        Assert.True(WorldPlacement.TryScreenRect(cam, card, out var r));
        Assert.Equal(ahead, r.Height, 1);
        Assert.Equal(4f * r.Height, r.Width, 1);
    }

    [Fact]
    public void ACardBehindTheEyeIsNotPlaced()
    {
        var (rt, cam) = Eye();
        using var owned = rt;
        Assert.False(WorldPlacement.TryScreenRect(cam, CardFacing(cam, cam.Transform.Position - cam.Transform.Forward * 5f), out _));
        // Being in front is not enough: at 0.1 m the card is refused as well.
        Assert.False(WorldPlacement.TryScreenRect(cam, CardFacing(cam, cam.Transform.Position + cam.Transform.Forward * 0.1f), out _));
    }
}
