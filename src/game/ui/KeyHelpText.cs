using Evosaur.Engine;

/// <summary>The key help line of a screen, kept true to the player's key bindings.</summary>
public class KeyHelpText : Component
{
    private Text? _text;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        Runtime.GetSystem<GameSettings>().Changed += Refresh;
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy()
    {
        var s = Runtime.FindSystem<GameSettings>();
        if (s != null) s.Changed -= Refresh;
    }

    public void Refresh()
    {
        if (_text == null) return;
        var s = Runtime.GetSystem<GameSettings>();
        string Move() => string.Concat(new[] { "Forward", "Left", "Back", "Right" }.Select(a => GameSettings.KeyLabel(s.KeyFor(a))));
        _text.Content = s.InputMode == InputMode.Keyboard
            ? $"{Move()} 移动 · 鼠标 转动视角 · {GameSettings.KeyLabel(s.KeyFor("Attack"))} 撕咬 · Esc 暂停 · F11 全屏 · F12 截图"
            : "摇杆 移动 · 右侧拖动 转动视角 · Esc 暂停 · F11 全屏 · F12 截图";
    }
}
