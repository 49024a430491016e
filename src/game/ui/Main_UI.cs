using Evosaur.Engine;

/// <summary>The main menu; for now it shows the coin and power counters and keeps them current.</summary>
public class Main_UI : UIBase
{
    public const string CoinsValuePath = "TopBar/Coins/Value";
    public const string PowersValuePath = "TopBar/Powers/Value";
    public const string EnterWorldPath = "EnterWorld";

    /// <summary>Build index of the play scene the enter button loads.</summary>
    public const int PlaySceneIndex = 2;

    public Text? coinsText;
    public Text? powersText;
    public Button? enterWorld;

    private GameApp? _app;

    protected override void Awake()
    {
        coinsText = Transform.Find(CoinsValuePath)?.SceneObject.GetComponent<Text>();
        powersText = Transform.Find(PowersValuePath)?.SceneObject.GetComponent<Text>();
        enterWorld = Transform.Find(EnterWorldPath)?.SceneObject.GetComponent<Button>();
        enterWorld?.OnClick.AddListener(EnterWorld);
        OnShow += Refresh;
    }

    protected override void Start()
    {
        _app = GameApp.Instance;
        if (_app is { IsDestroyed: false } && _app.Runtime == Runtime)
        {
            _app.OnCoinsChange += ShowCoins;
            _app.OnPowersChange += ShowPowers;
        }
        else
        {
            _app = null;
        }
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_app == null) return;
        _app.OnCoinsChange -= ShowCoins;
        _app.OnPowersChange -= ShowPowers;
    }

    /// <summary>Leaves the menu for the play scene through the loading screen.</summary>
    public void EnterWorld()
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        SceneObject.SetActive(false);
        ui.ShowUI<LoadingUI>("LoadingUI", PlaySceneIndex, 1f);
    }

    /// <summary>Shows the counters as they are now (after a reset, which raises no change events).</summary>
    public void Refresh()
    {
        var app = _app ?? GameApp.Instance;
        if (app == null || app.IsDestroyed || app.Runtime != Runtime) return;
        ShowCoins(app.Coins);
        ShowPowers(app.Powers);
    }

    private void ShowCoins(int coins)
    {
        if (coinsText != null) coinsText.Content = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void ShowPowers(int powers)
    {
        if (powersText != null) powersText.Content = powers.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
