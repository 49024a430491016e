using System.Globalization;
using Evosaur.Engine;
using Oru.ADParam;

/// <summary>
/// The main menu: the coin and power counters, the start of a run for one power, and reward videos for one
/// power or 100 coins.
/// </summary>
public class Main_UI : UIBase
{
    public const string GameStartPath = "Background/GameStart";
    public const string CoinTextPath = "Background/CoinPanel/CoinText";
    public const string PowerTextPath = "Background/PowerPanel/PowerText";
    public const string AddPowerPath = "Background/PowerPanel/Add";
    public const string AddCoinPath = "Background/CoinPanel/Add";
    public const string TreasurePath = "Background/Treasure";

    public const string PromptTitle = "提示";
    public const string NoPowerText = "没有足够的体力！";
    public const string AskPowerText = "确定要观看广告获取体力吗？";
    public const string AskCoinText = "确定要观看广告获取金币吗？";

    /// <summary>Coins a watched coin video gives.</summary>
    public const int CoinReward = 100;

    /// <summary>Build index of the play scene; a run always loads it.</summary>
    public const int PlaySceneIndex = 2;

    /// <summary>Game seconds the loading screen covers the menu before the menu hides.</summary>
    public const float LoadingDelay = 3f;

    public Button? gameStart_btn;
    public int sceneIndex = PlaySceneIndex;
    public Text? coinText;
    public Text? powerText;
    public Button? addPower_btn;
    public Button? addCoin_btn;
    public SceneObject? TreasureGO;

    private GameApp? _app;

    protected override void Awake()
    {
        gameStart_btn = Child<Button>(GameStartPath);
        coinText = Child<Text>(CoinTextPath);
        powerText = Child<Text>(PowerTextPath);
        addPower_btn = Child<Button>(AddPowerPath);
        addCoin_btn = Child<Button>(AddCoinPath);
        TreasureGO = Transform.Find(TreasurePath)?.SceneObject;
        gameStart_btn?.OnClick.AddListener(GameStart);
        addPower_btn?.OnClick.AddListener(AddPowerFromAd);
        addCoin_btn?.OnClick.AddListener(AddCoinFromAd);
        OnShow += HandleOnShow;
        // Counters reset without change events (a fresh start) must not show stale values when the menu returns.
        OnShow += RefreshCounters;
    }

    protected override void Start()
    {
        _app = App;
        if (_app != null)
        {
            _app.OnCoinsChange += OnCoinsChange;
            _app.OnPowersChange += OnPowersChange;
            RefreshCounters();
        }
        Invoke(nameof(HandleOnShow), 1f);
    }

    protected override void OnDestroy()
    {
        if (_app == null) return;
        _app.OnCoinsChange -= OnCoinsChange;
        _app.OnPowersChange -= OnPowersChange;
    }

    /// <summary>Starts a run for one power; without power it offers a video for one instead.</summary>
    public void GameStart()
    {
        Runtime.Resources.UnloadUnused();
        var app = App;
        if (app == null) return;
        if (app.Powers <= 0)
        {
            PromptManager.SetPrompt(PromptTitle, NoPowerText, true, () => Reward(() => app.Powers += 1));
            return;
        }
        app.Powers -= 1;
        var ui = UIManager.Instance;
        if (ui == null)
        {
            Log.Error("Main_UI: no UIManager; the run cannot start.");
            return;
        }
        ui.ShowUI<LoadingUI>("LoadingUI", PlaySceneIndex, LoadingDelay, Hide);
    }

    public void AddPowerFromAd()
    {
        var app = App;
        if (app == null) return;
        PromptManager.SetPrompt(PromptTitle, AskPowerText, true, () => Reward(() => app.Powers += 1));
    }

    public void AddCoinFromAd()
    {
        var app = App;
        if (app == null) return;
        PromptManager.SetPrompt(PromptTitle, AskCoinText, true, () => Reward(() => app.Coins += CoinReward));
    }

    public void HandleOnShow()
    {
        var ads = Ads(Runtime);
        if (ads == null) return;
        ads.ShowNativeAd(NativeType.Other);
        ads.ShowBannerAd();
    }

    public void OnCoinsChange(int num)
    {
        if (App is { } app && coinText != null) coinText.Content = app.Coins.ToString(CultureInfo.InvariantCulture);
    }

    public void OnPowersChange(int num)
    {
        if (App is { } app && powerText != null) powerText.Content = app.Powers.ToString(CultureInfo.InvariantCulture);
    }

    public void RefreshCounters()
    {
        OnCoinsChange(0);
        OnPowersChange(0);
    }

    /// <summary>The ad policy of this world; a missing one is logged, so a tap never throws.</summary>
    public static ADSDK? Ads(Runtime runtime)
    {
        var ads = ADSDK.Instance;
        if (ads is { IsDestroyed: false } && ads.Runtime == runtime) return ads;
        runtime.Log.Error("No ADSDK in this world; the advert is not requested.");
        return null;
    }

    private void Reward(Action action) => Ads(Runtime)?.Reward(action);

    private GameApp? App
    {
        get
        {
            var app = GameApp.Instance;
            return app is { IsDestroyed: false } && app.Runtime == Runtime ? app : null;
        }
    }

    private T? Child<T>(string path) where T : class
    {
        var found = Transform.Find(path)?.SceneObject.GetComponent<T>();
        if (found == null) Log.Error($"Main_UI: no {typeof(T).Name} at \"{path}\".");
        return found;
    }
}
