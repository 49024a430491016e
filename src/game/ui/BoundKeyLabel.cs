using Evosaur.Engine;

/// <summary>The key label on an action button, kept to the key the player bound to that action.</summary>
public class BoundKeyLabel : SettingsBoundText
{
    public string action = "";


    public override void Refresh()
    {
        if (_text == null) return;
        var key = Runtime.GetSystem<GameSettings>().KeyFor(action);
        if (key != Key.None) _text.Content = GameSettings.KeyLabel(key);
    }
}
