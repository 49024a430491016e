/*
 * Plays the touch controls with simulated fingers and checks which control each finger drives.
 * Touch builds a player world with the joystick HUD, and the tests then begin, move and end
 * touches at screen positions taken from the controls' own rectangles. Steps run between the moves
 * so that the HUD can take in each one before it is read.
 */
using System.Numerics;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

/// <summary>The touch HUD driven by scripted fingers through the engine's pointer events.</summary>
[Collection(GameCollection.Name)]
public class HudTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it; the tests do so through a using on
    /// the tuple's first part.
    /// </summary>
    private static (PlayerWorld W, PlayHud Hud) Touch()
    {
        var w = PlayerWorld.Create();
        w.Runtime.Input.SimulateTouchWithMouse = true;
        // Pointer events now come from the same input model that the scripted fingers write to.
        w.Runtime.GetSystem<UIEventSystem>().Source = new InputPointerSource(w.Runtime.Input);
        var hud = PlayHud.Build(w.Runtime, InputMode.Joystick);
        w.Steps(2);
        return (w, hud);
    }

    /// <summary>
    /// Takes the middle of the on-screen rectangle: one at (100, 40) sized 60 by 20 gives (130,
    /// 50).
    /// </summary>
    private static Vector2 Centre(Component c)
    {
        var r = RectTransform.Of(c.SceneObject).ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    /// <summary>
    /// The finger slides over in ten equal moves, and the look values are read after each one, so
    /// even a brief jump as it enters the look area would fail the test. The button must also let
    /// go although the touch ends away from it.
    /// </summary>
    [Fact]
    public void A_touch_that_starts_on_a_button_and_ends_on_the_look_area_neither_sticks_nor_looks()
    {
        var (w, hud) = Touch();
        using var _ = w;
        var button = hud.Buttons["Attack"];
        int f = w.Input.BeginTouch(Centre(button));
        w.Steps(2);
        Assert.True(InputSimulation.GetButtonState("Attack"));
        var look = Centre(hud.LookArea) + new Vector2(0f, 60f);
        for (int i = 1; i <= 10; i++)
        {
            w.Input.MoveTouch(f, Vector2.Lerp(Centre(button), look, i / 10f));
            w.Steps(1);
            Assert.Equal(0f, hud.LookArea.GetHorizontal());
            Assert.Equal(0f, hud.LookArea.GetVertical());
        }
        w.Input.EndTouch(f);
        w.Steps(3);
        Assert.False(InputSimulation.GetButtonState("Attack"));
        Assert.False(hud.LookArea.isPressed);
    }

    [Fact]
    public void The_stick_and_the_look_area_work_with_two_fingers_at_once()
    {
        var (w, hud) = Touch();
        using var _ = w;
        var knob = Centre(hud.Joystick);
        int stick = w.Input.BeginTouch(knob);
        var lookAt = Centre(hud.LookArea);
        int look = w.Input.BeginTouch(lookAt);
        w.Steps(2);
        // Both fingers move before each step: the stick finger ends 120 units up, the look finger
        // 72 to the right.
        for (int i = 1; i <= 6; i++)
        {
            w.Input.MoveTouch(stick, knob + new Vector2(0f, 20f * i));
            w.Input.MoveTouch(look, lookAt + new Vector2(12f * i, 0f));
            w.Steps(1);
            Assert.True(hud.LookArea.GetHorizontal() > 0f, $"frame {i}: the look finger does not turn the view ({hud.LookArea.isPressed}, {hud.LookArea.forceEndDrag}, {hud.LookArea.currentPointerID}, {lookAt}, {w.Runtime.Input.TouchCount})");
        }
        Assert.True(hud.Joystick.GetVertical() > 0.5f);
        // The look finger's sideways travel must not leak into the stick.
        Assert.Equal(0f, hud.Joystick.GetHorizontal(), 3);
        w.Input.EndTouch(stick);
        w.Input.EndTouch(look);
        w.Steps(3);
        Assert.Equal(0f, hud.Joystick.GetVertical());
        Assert.Equal(0f, hud.LookArea.GetHorizontal());
    }
}
