using Evosaur.Engine;

/// <summary>Opens the settings panel when its button is clicked.</summary>
public class OpenSettingsButton : Component
{
    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(() => SettingsUI.Open(Runtime));
}
