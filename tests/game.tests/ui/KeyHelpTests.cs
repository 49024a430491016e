/*
 * Checks that the key help in the menu and in the play HUD is built from the current bindings. The
 * test reads both texts, starts a run, rebinds two keys in GameSettings and steps once to see the
 * labels change.
 */
using Evosaur.Engine;

namespace Evosaur.Game.Tests;

public class KeyHelpTests
{
    private static string Content(Transform t) => t.SceneObject.GetComponent<Text>()!.Content;

    [Fact]
    public void TheHelpLinesSayEscPausesAndFollowTheBindings()
    {
        using var w = new MenuWorld();
        var menuLine = w.Menu.Transform.Find("Background/KeyHelp")!;
        Assert.Contains("Esc 暂停", Content(menuLine));
        Assert.StartsWith("WASD 移动", Content(menuLine));

        w.Click(w.Menu.gameStart_btn!);
        // The HUD is looked up only after the three-second loading screen has passed.
        w.Seconds(3.2f);
        var hud = w.Runtime.Find("PlayHUD")!.Transform;
        var hint = hud.Find("Hint")!;
        Assert.Contains("Esc 暂停", Content(hint));
        Assert.DoesNotContain("释放鼠标", Content(hint));
        Assert.Equal("J", Content(hud.Find("Attack/Key")!));

        var s = w.Runtime.GetSystem<GameSettings>();
        Assert.True(s.Bind("Attack", Key.K));
        Assert.True(s.Bind("Forward", Key.I));
        w.Step();
        Assert.Equal("K", Content(hud.Find("Attack/Key")!));
        // Only the forward key was rebound, so just the first of the four letters changes.
        Assert.StartsWith("IASD 移动", Content(hint));
        Assert.Contains("K 撕咬", Content(menuLine));
    }
}
