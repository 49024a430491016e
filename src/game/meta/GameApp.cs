using System.Globalization;
using Evosaur.Engine;

/// <summary>
/// The long-lived game object: the coin and power counters, kept in the store at every change, the daily refill
/// of powers, and the first music and menu.
/// </summary>
public class GameApp : Component
{
    public const string CoinsKey = "Coins";
    public const string PowersKey = "Powers";
    public const string LastPowerResetTimeKey = "LastPowerResetTime";
    public const string GameLevelKey = "GameLevel";

    /// <summary>Powers after a refill.</summary>
    public const int DailyPowers = 5;

    /// <summary>Title and text of the one notice that progress cannot be saved.</summary>
    public const string SaveFailedTitle = "存档";
    public const string SaveFailedText = "存储空间不可用，进度暂时无法保存";

    /// <summary>Real seconds between attempts while saving fails.</summary>
    public const float SaveRetrySeconds = 5f;

    private float _nextSaveRetry;

    /// <summary>The one live game object; later copies remove themselves.</summary>
    public static GameApp? Instance { get; private set; }

    static GameApp() => ProcessWide.Register(() => Instance = null);

    private int _coins;
    private int _powers;

    /// <summary>How look input reaches the camera; the scene sets it.</summary>
    public InputMode inputMode = InputMode.Keyboard;

    private DateTime _lastPowerResetTime;

    public event Action<int>? OnCoinsChange;
    public event Action<int>? OnPowersChange;

    public int Coins
    {
        get => _coins;
        set
        {
            _coins = value;
            Runtime.Store.SetInt(CoinsKey, value);
            Runtime.Store.Save(); // a reward must not be lost to a crash before the next save
            OnCoinsChange?.Invoke(value);
        }
    }

    public int Powers
    {
        get => _powers;
        set
        {
            _powers = value;
            Runtime.Store.SetInt(PowersKey, value);
            Runtime.Store.Save();
            OnPowersChange?.Invoke(value);
        }
    }

    /// <summary>When powers were last refilled.</summary>
    public DateTime LastPowerResetTime => _lastPowerResetTime;

    protected override void Awake()
    {
        if (ProcessWide.LiveIn(Instance, Runtime) is { } live && live != this)
        {
            Destroy(SceneObject);
            return;
        }
        Instance = this;
        Runtime.MarkSurvivesSceneLoad(SceneObject);
        Runtime.Store.SavesFailingChanged += OnSavesFailingChanged;
        LoadData();
    }

    private void OnSavesFailingChanged(bool failing)
    {
        if (!failing) return;
        _nextSaveRetry = Runtime.Time.RealTime + SaveRetrySeconds;
        PromptManager.SetPrompt(SaveFailedTitle, SaveFailedText, false);
    }

    protected override void Update()
    {
        // The folder may be writable again (space freed, drive back): save what is only in memory.
        if (!Runtime.Store.SavesFailing || Runtime.Time.RealTime < _nextSaveRetry) return;
        _nextSaveRetry = Runtime.Time.RealTime + SaveRetrySeconds;
        SaveData();
    }

    protected override void Start()
    {
        var audio = AudioManager.Instance;
        if (audio is { IsDestroyed: false })
        {
            audio.Init();
            audio.PlayClip("BGM", true);
        }
        else
        {
            Log.Error("GameApp: no AudioManager; the music does not start.");
        }
        ShowMain();
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Runtime.Store.SavesFailingChanged -= OnSavesFailingChanged;
        Instance = null;
    }

    public void AddCoins(int num) => Coins += num;
    public void RemoveCoins(int num) => Coins -= num;
    public void ConsumePowers() => Powers -= 1;
    public void ResetPowers() => Powers = DailyPowers;

    /// <summary>Refills powers when today is a later calendar day than the last refill.</summary>
    public void ResetPowersAtMidnight()
    {
        var now = Runtime.GetSystem<GameClock>().Now;
        if (_lastPowerResetTime.Date - now.Date >= TimeSpan.FromDays(2))
        {
            // The last refill lies days ahead: the clock ran ahead then and was set back. Waiting for that date
            // would stop refills for days; today counts as refilled instead, so the next day refills again.
            Log.Warning($"体力补充时间 {FormatTime(_lastPowerResetTime)} 晚于现在 {FormatTime(now)}，从今天重新计算。");
            _lastPowerResetTime = now;
            Runtime.Store.SetString(LastPowerResetTimeKey, FormatTime(_lastPowerResetTime));
            Runtime.Store.Save();
            return;
        }
        if (now.Date <= _lastPowerResetTime.Date) return;
        Powers = DailyPowers;
        _lastPowerResetTime = now;
        Runtime.Store.SetString(LastPowerResetTimeKey, FormatTime(_lastPowerResetTime));
        Runtime.Store.Save();
    }

    public void LoadData()
    {
        var store = Runtime.Store;
        _coins = store.GetInt(CoinsKey, 0);
        _powers = store.GetInt(PowersKey, 0);
        _lastPowerResetTime = ParseTime(store.GetString(LastPowerResetTimeKey, FormatTime(DateTime.MinValue)));
        ResetPowersAtMidnight();
    }

    public void SaveData()
    {
        var store = Runtime.Store;
        store.SetInt(CoinsKey, _coins);
        store.SetInt(PowersKey, _powers);
        store.SetString(LastPowerResetTimeKey, FormatTime(_lastPowerResetTime));
        store.Save();
    }

    /// <summary>Back to a fresh start without raising the change events: screens showing the counters must refresh.</summary>
    public void ResetAllData()
    {
        _coins = 0;
        _powers = DailyPowers;
        _lastPowerResetTime = DateTime.MinValue;
        SaveData();
    }

    /// <summary>The level saved under "GameLevel" while the play scene is loaded; 0 otherwise.</summary>
    public int GetCurrentLevel() => Runtime.Scenes.IsLoaded(2) ? Runtime.Store.GetInt(GameLevelKey, 0) : 0;

    public void ReturnToMain()
    {
        UIManager.Instance?.HideAllUI();
        ShowMain();
    }

    private void ShowMain()
    {
        var ui = UIManager.Instance;
        if (ui is not { IsDestroyed: false })
        {
            Log.Error("GameApp: no UIManager; the main menu is not shown.");
            return;
        }
        try
        {
            ui.ShowUI<Main_UI>("Main_UI");
        }
        catch (InvalidOperationException e)
        {
            // Missing content: the game still starts, without its menu.
            Log.Error($"GameApp: {e.Message} The main menu is not shown.");
        }
    }

    /// <summary>The stored form: round-trip text that reads back the same on any locale.</summary>
    public static string FormatTime(DateTime time) => time.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the stored time: the round-trip form, else the locale's general form that earlier saves used.
    /// An unreadable text counts as "never refilled", so the player gets the day's powers instead of none.
    /// </summary>
    public DateTime ParseTime(string text)
    {
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var exact))
            return exact;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces, out var local))
            return local;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var invariant))
            return invariant;
        Log.Warning($"无法读取 {LastPowerResetTimeKey} 的值 \"{text}\"，按从未补充体力处理。");
        return DateTime.MinValue;
    }
}
