/*
 * Connects the panel's controls to GameSettings in both directions. Awake finds the controls by
 * path and gives them listeners that write straight to the settings; when the settings raise
 * Changed, Refresh redraws every control from them, so the panel keeps no copy of the values.
 * Rebinding a key takes two steps: a click on a row calls BeginRebind, which stores the action in
 * Rebinding, and Update then offers the next pressed key to GameSettings.Bind.
 */
using System.Globalization;
using Evosaur.Engine;

/// <summary>
/// The desktop settings panel, shown over the menu or the pause screen: volumes, window mode, mouse look, input
/// mode and key bindings. Every change goes straight into <see cref="GameSettings"/>, which saves it.
/// </summary>
public class SettingsUI : UIBase
{
    /// <summary>
    /// Serves both as the template name below "UI/" and as the name UIManager finds the made screen
    /// by, so the template must carry the same name.
    /// </summary>
    public const string ScreenName = "SettingsUI";
    public const string ListPath = "Panel/KeyList";

    /// <summary>
    /// Awake fills these controls by path; one missing from the template stays null, and the code
    /// using it skips it.
    /// </summary>
    public Slider? musicSlider;
    public Slider? effectsSlider;
    public Slider? sensitivitySlider;
    public Text? musicValue;
    public Text? effectsValue;
    public Text? sensitivityValue;
    public Button? windowButton;
    public Button? invertButton;
    public Button? inputModeButton;
    public Button? reflectionButton;
    public Button? resetButton;
    public Button? closeButton;
    public Transform? keyList;

    /// <summary>The action waiting for its new key, or none.</summary>
    public string? Rebinding { get; private set; }

    /// <summary>The input frame in which the panel last took a key for a binding (so Esc there only cancels it).</summary>
    public long KeyTakenFrame { get; private set; } = -1;

    private GameSettings Settings => Runtime.GetSystem<GameSettings>();

    /// <summary>Shows the panel above every other screen.</summary>
    public static SettingsUI? Open(Runtime runtime)
    {
        // Null when no manager is live or the live one belongs to another world, so a click cannot
        // open the panel in the wrong one.
        var ui = UIManager.Instance;
        if (ui == null || ui.Runtime != runtime) return null;
        return ui.ShowUI<SettingsUI>(ScreenName) as SettingsUI;
    }

    /// <summary>Whether the panel is showing in this world.</summary>
    public static bool IsOpen(Runtime runtime) =>
        UIManager.Instance is { } ui && ui.Runtime == runtime && ui.Find(ScreenName) is { SceneObject.ActiveSelf: true };

    protected override void Awake()
    {
        musicSlider = Get<Slider>("Panel/Music/Slider");
        effectsSlider = Get<Slider>("Panel/Effects/Slider");
        sensitivitySlider = Get<Slider>("Panel/Sensitivity/Slider");
        musicValue = Get<Text>("Panel/Music/Value");
        effectsValue = Get<Text>("Panel/Effects/Value");
        sensitivityValue = Get<Text>("Panel/Sensitivity/Value");
        windowButton = Get<Button>("Panel/Window/Button");
        invertButton = Get<Button>("Panel/Invert/Button");
        inputModeButton = Get<Button>("Panel/InputMode/Button");
        reflectionButton = Get<Button>("Panel/Reflection/Button");
        resetButton = Get<Button>("Panel/Reset");
        closeButton = Get<Button>("Panel/Close");
        keyList = Transform.Find(ListPath);

        // Sliders give floats and the settings hold whole numbers. MathF.Round takes halves to the
        // even neighbour: 62.5 is stored as 62, 63.5 as 64.
        musicSlider?.OnValueChanged.AddListener(v => Settings.MusicVolume = (int)MathF.Round(v));
        effectsSlider?.OnValueChanged.AddListener(v => Settings.EffectsVolume = (int)MathF.Round(v));
        sensitivitySlider?.OnValueChanged.AddListener(v => Settings.MouseSensitivity = (int)MathF.Round(v));
        windowButton?.OnClick.AddListener(() => Settings.Fullscreen = !Settings.Fullscreen);
        invertButton?.OnClick.AddListener(() => Settings.InvertLook = !Settings.InvertLook);
        inputModeButton?.OnClick.AddListener(ToggleInputMode);
        reflectionButton?.OnClick.AddListener(() => Settings.WaterReflection =
            Settings.WaterReflection == GameSettings.SharpReflection ? GameSettings.StandardReflection : GameSettings.SharpReflection);
        resetButton?.OnClick.AddListener(() => Settings.ResetToDefaults());
        closeButton?.OnClick.AddListener(Hide);
        // Rows and actions are paired by position, so the template's rows must follow the order of
        // GameSettings.Actions. The shorter side ends the loop: with 8 rows and 10 actions, the
        // last two get no row.
        if (keyList != null)
            for (int i = 0; i < keyList.ChildCount && i < GameSettings.Actions.Length; i++)
            {
                // Declared inside the loop so each listener keeps its own action; capturing i
                // would leave them all with its final value.
                var action = GameSettings.Actions[i];
                keyList.GetChild(i).Find("Key")?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(() => BeginRebind(action));
            }
        Settings.Changed += Refresh;
        OnShow += Refresh;
    }

    /// <summary>
    /// OnShow is not raised when the screen is first made, so the first drawing happens here.
    /// </summary>
    protected override void Start() => Refresh();

    protected override void OnDestroy()
    {
        // Takes back the subscription made in Awake, or the settings would go on calling a
        // destroyed panel. The null check covers settings that are already gone.
        var s = Runtime.FindSystem<GameSettings>();
        if (s != null) s.Changed -= Refresh;
    }

    /// <summary>
    /// Hiding the panel drops a waiting rebind, so reopening it does not capture a key for the old
    /// row.
    /// </summary>
    protected override void OnDisable() => Rebinding = null;

    /// <summary>The next key pressed goes to <paramref name="action"/>; Esc keeps the old one.</summary>
    public void BeginRebind(string action)
    {
        Rebinding = action;
        Refresh();
    }

    protected override void Update()
    {
        if (Rebinding == null) return;
        var input = Runtime.Input;
        // Noted before the key is judged, so Esc and refused keys count as taken too.
        if (input.AnyKeyDown) KeyTakenFrame = input.FrameCount;
        // Tested before the loop, which would otherwise offer Esc to Bind as a new key.
        if (input.GetKeyDown(Key.Escape))
        {
            Rebinding = null;
            Refresh();
            return;
        }
        // Keys are tried in ascending enum value; if two go down in one frame, the first one ends
        // the search.
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None || !input.GetKeyDown(key)) continue;
            if (!Settings.Bind(Rebinding, key))
            {
                // Rebinding stays set after a refusal, so the row goes on waiting for another key.
                Log.Info($"按键 {key} 留给暂停、全屏和截图，不能绑定。");
                return;
            }
            // Cleared before Refresh, which would otherwise still draw the waiting prompt on this
            // row.
            Rebinding = null;
            Refresh();
            return;
        }
    }

    private void ToggleInputMode()
    {
        var s = Settings;
        s.InputMode = s.InputMode == InputMode.Keyboard ? InputMode.Joystick : InputMode.Keyboard;
        // GameApp holds its own input mode, so the running game is updated along with the setting.
        if (GameApp.Instance is { IsDestroyed: false } app && app.Runtime == Runtime) app.inputMode = s.InputMode;
    }

    /// <summary>Shows the settings as they are now.</summary>
    public void Refresh()
    {
        var s = Settings;
        // Set without notifying, or redrawing would fire the slider listeners and write to the
        // settings again.
        musicSlider?.SetValueWithoutNotify(s.MusicVolume);
        effectsSlider?.SetValueWithoutNotify(s.EffectsVolume);
        sensitivitySlider?.SetValueWithoutNotify(s.MouseSensitivity);
        SetText(musicValue, s.MusicVolume.ToString(CultureInfo.InvariantCulture));
        SetText(effectsValue, s.EffectsVolume.ToString(CultureInfo.InvariantCulture));
        SetText(sensitivityValue, s.MouseSensitivity.ToString(CultureInfo.InvariantCulture) + "%");
        SetLabel(windowButton, s.Fullscreen ? "全屏" : "窗口");
        SetLabel(invertButton, s.InvertLook ? "开" : "关");
        SetLabel(inputModeButton, s.InputMode == InputMode.Keyboard ? "键盘鼠标" : "触屏");
        SetLabel(reflectionButton, s.WaterReflection == GameSettings.SharpReflection ? "清晰" : "标准");
        if (keyList == null) return;
        for (int i = 0; i < keyList.ChildCount && i < GameSettings.Actions.Length; i++)
        {
            var action = GameSettings.Actions[i];
            var button = keyList.GetChild(i).Find("Key")?.SceneObject.GetComponent<Button>();
            SetLabel(button, action == Rebinding ? "按下新按键…" : GameSettings.KeyLabel(s.KeyFor(action)));
        }
    }

    private static void SetText(Text? t, string text)
    {
        if (t != null) t.Content = text;
    }

    private static void SetLabel(Button? b, string text) => SetText(b?.Transform.Find("Text")?.SceneObject.GetComponent<Text>(), text);

    private T? Get<T>(string path) where T : class
    {
        var found = Transform.Find(path)?.SceneObject.GetComponent<T>();
        if (found == null) Log.Error($"SettingsUI: no {typeof(T).Name} at \"{path}\".");
        return found;
    }
}
