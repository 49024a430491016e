using Evosaur.Engine;

/// <summary>A label that shows something of the player's settings and follows them when they change.</summary>
public abstract class SettingsBoundText : Component
{
    protected Text? _text;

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

    /// <summary>Writes the label from the current settings.</summary>
    public abstract void Refresh();
}
