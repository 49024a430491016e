using Evosaur.Engine;

/// <summary>The key help line of a screen, kept true to the player's key bindings and input mode.</summary>
public class KeyHelpText : SettingsBoundText
{

    /// <summary>The line under the play HUD (camera keys) instead of the menu's overview.</summary>
    public bool inPlay;

    public override void Refresh()
    {
        if (_text == null) return;
        _text.Content = Line(Runtime.GetSystem<GameSettings>(), inPlay);
    }

    /// <summary>What the keys do now: Esc pauses (and gives the pointer back); the action keys follow the bindings.</summary>
    public static string Line(GameSettings s, bool inPlay)
    {
        string Key(string action) => GameSettings.KeyLabel(s.KeyFor(action));
        string move = string.Concat(new[] { "Forward", "Left", "Back", "Right" }.Select(Key));
        if (inPlay)
            return s.InputMode == InputMode.Keyboard ? $"{move} 移动   鼠标 转动视角   右键 转身   滚轮 缩放   Esc 暂停" : "";
        return s.InputMode == InputMode.Keyboard
            ? $"{move} 移动 · 鼠标 转动视角 · {Key("Attack")} 撕咬 · {Key("Eat")} 进食 · Esc 暂停 · F11 全屏 · F12 截图"
            : "摇杆 移动 · 右侧拖动 转动视角 · Esc 暂停 · F11 全屏 · F12 截图";
    }
}
