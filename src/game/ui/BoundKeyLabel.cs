using Evosaur.Engine;

/// <summary>The key label on an action button, kept to the key the player bound to that action.</summary>
public class BoundKeyLabel : Component
{
    public string action = "";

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
        var key = Runtime.GetSystem<GameSettings>().KeyFor(action);
        if (key != Key.None) _text.Content = GameSettings.KeyLabel(key);
    }
}
