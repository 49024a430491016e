/*
 * Prepares and shows the startup screen, then leads to the game scene. Awake copies the company,
 * version and age texts from the advert asset, and OnShow needs them in place. GameEntry.Start
 * calls OnShow after storing the platform info, because server type and channel decide the route.
 * A development server goes to gameIn after the delay, while other servers get the channel's
 * layout and enter the vendor chain at StartAdInit. Both routes end in gameIn, which hands the
 * load to the registered SceneComponent.
 */
using Evosaur.Engine;
using Oru.ADParam;

namespace Oru;

/// <summary>
/// The channel startup screen on the boot object's child "Canvas": the advisory page with the company line and
/// age badge, the agreement page and, on HUAWEI, the login-failed page. When shown it chains advert
/// initialisation, game-centre initialisation and (HUAWEI) login through the channel's vendor component, then
/// loads the game scene.
/// </summary>
public sealed partial class UIComponent : Component, IStartupScreen
{
    public const string AgreeKey = "IsAgree";
    /// <summary>
    /// Build index, not a scene name, so gameIn uses the integer overload of LoadSceneAsync.
    /// </summary>
    public const int GameSceneIndex = 1;

    /// <summary>
    /// Holds the whole advert asset. The startup texts sit deeper, in the startAllData of its first
    /// entry.
    /// </summary>
    public AdParamScriptObject? startAllData;
    /// <summary>
    /// May stay null; SceneComponent then keeps its own root object alive instead.
    /// </summary>
    public SceneObject? mysdk { get; set; }
    public SceneObject? pag_Advise { get; set; }
    public SceneObject? pag_Protocol;
    public SceneObject? pag_hwlogin;
    public Button? btn_close;
    public Button? btn_ok;
    public Button? btn_no;
    public SceneObject? pag_btn;
    public RectTransform? rt_mask;
    public RectTransform? rt_content;
    public Text? text_protocol;
    public string? comp;
    public string? versionNum;
    public Text? adviseComp;
    public Text? adviseNUM;
    public int ageIndex;
    public Transform? age;
    /// <summary>
    /// Wait before gameIn, used by the development route and by ScheduleGameIn alike.
    /// </summary>
    public float delay = 3f;

    // Buttons are wired once, however often the screen is shown.
    private bool _hwLoginWired;
    private bool _closeWired;
    private bool _consentWired;

    protected override void Awake()
    {
        // A preset asset wins over loading. If none can be loaded, the texts keep their preset
        // values.
        if (startAllData == null)
        {
            startAllData = AdParamScriptObject.Load(Runtime);
            if (startAllData == null) return;
        }
        var texts = FirstTexts(startAllData);
        if (texts == null)
        {
            Log.Error("广告参数SO无效：第一个广告参数没有启动页文字");
            return;
        }
        versionNum = texts.accession;
        comp = texts.company;
        ageIndex = texts.age;
    }

    /// <summary>
    /// Gives null for an empty array, a null first entry or an entry without texts, so Awake needs
    /// just one check.
    /// </summary>
    private static StartAllData? FirstTexts(AdParamScriptObject asset) =>
        asset.adParams.Length > 0 ? asset.adParams[0]?.startAllData : null;

    public void OnShow()
    {
        ShowCompany();
        ShowAgeBadge();
        Runtime.Store.SetInt(AgreeKey, 1);
        Runtime.Store.Save();

        // A null server type, as when no platform info was read, does not match and takes the
        // channel route.
        if (PlatformMessage.mServertype == PlatformMessage.SERVER_DEV)
        {
            pag_Protocol?.SetActive(false);
            Invoke(nameof(gameIn), delay);
            return;
        }

        ChannelLayout();
        if (text_protocol != null)
        {
            text_protocol.Content = text_protocol.Content
                .Replace("@Pararm1", PlatformMessage.mCompany ?? "", StringComparison.Ordinal)
                .Replace("@Pararm2", PlatformMessage.mQQ ?? "", StringComparison.Ordinal);
        }
        if (btn_close != null && !_closeWired)
        {
            btn_close.OnClick.AddListener(OnClickBtnClose);
            _closeWired = true;
        }

        if (Runtime.Store.HasKey(AgreeKey))
        {
            pag_Protocol?.SetActive(false);
            pag_btn?.SetActive(false);
            btn_close?.SceneObject.SetActive(true);
            if (rt_mask != null) rt_mask.OffsetMin = MaskWithoutButtons;
            StartAdInit();
        }
        else
        {
            if (!_consentWired)
            {
                btn_ok?.OnClick.AddListener(OnClickBtnOK);
                btn_no?.OnClick.AddListener(OnClickBtnNO);
                _consentWired = true;
            }
            btn_close?.SceneObject.SetActive(false);
        }
        initoffcial();
    }

    /// <summary>Lower-left offset of the agreement's mask once the agree/refuse row is gone.</summary>
    public static readonly System.Numerics.Vector2 MaskWithoutButtons = new(20f, 10f);

    private void ShowCompany()
    {
        if (adviseComp == null) return;
        // Without a company the line is hidden and the version text is not written.
        if (string.IsNullOrEmpty(comp))
        {
            adviseComp.SceneObject.SetActive(false);
            return;
        }
        adviseComp.Content = comp;
        // The version text belongs to the first child of the company line. The count is checked
        // first because the line may have no children.
        var first = adviseComp.Transform.ChildCount > 0 ? adviseComp.Transform.GetChild(0) : null;
        adviseNUM = first?.SceneObject.GetComponent<Text>();
        if (adviseNUM != null) adviseNUM.Content = versionNum ?? "";
    }

    /// <summary>Badge k (1-based) shows when (age − 4) / 4 = k: 8 → first, 12 → second, 16 → third, 9 → first.</summary>
    public static int BadgeFor(int ageIndex) => (ageIndex - 4) / 4;

    private void ShowAgeBadge()
    {
        if (age == null) return;
        // Integer division drops the remainder: age 7 gives 3 / 4 = 0 and age 0 gives -4 / 4 = -1.
        // Neither equals a k from 1 up, so every badge is turned off.
        int shown = BadgeFor(ageIndex);
        for (int k = 1; k <= age.ChildCount; k++) age.GetChild(k - 1).SceneObject.SetActive(shown == k);
    }

    /// <summary>
    /// Swaps the advisory page's child 0 for child 1 on VIVO and child 2 on HUAWEI; other channels
    /// keep the page as it is. The children are picked by position, so reordering them in the scene
    /// changes what is shown.
    /// </summary>
    private void ChannelLayout()
    {
        var advise = pag_Advise?.Transform;
        switch (PlatformMessage.mChannel)
        {
            case PlatformMessage.PLATFORM_VIVO:
                SetChild(advise, 0, false);
                SetChild(advise, 1, true);
                break;
            case PlatformMessage.PLATFORM_HUAWEI:
                SetChild(advise, 0, false);
                SetChild(advise, 2, true);
                if (pag_hwlogin != null && !_hwLoginWired)
                {
                    // Leaving from the login-failed page quits the game through the same handler
                    // as the refuse button.
                    pag_hwlogin.Transform.FindDeep("BtnExit")?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(OnClickBtnNO);
                    pag_hwlogin.Transform.FindDeep("BtnEnter")?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(RetryLogin);
                    // Set only when the page exists, so a page assigned later can still be wired
                    // at the next show.
                    _hwLoginWired = true;
                }
                break;
        }
    }

    private static void SetChild(Transform? parent, int index, bool active)
    {
        // An index past the last child is ignored, so a page with fewer children is left
        // unchanged. Callers must not pass a negative index.
        if (parent == null || index >= parent.ChildCount) return;
        parent.GetChild(index).SceneObject.SetActive(active);
    }

    /// <summary>Shows the channel's vendor image on the advisory page and its protocol text in the agreement.</summary>
    public void initoffcial()
    {
        (string pro, string image)? pair = PlatformMessage.mChannel switch
        {
            PlatformMessage.PLATFORM_OPPO => ("oppopro", "oppoImage"),
            PlatformMessage.PLATFORM_VIVO => ("vivopro", "vivoImage"),
            PlatformMessage.PLATFORM_HUAWEI => ("huaweipro", "hwImage"),
            PlatformMessage.PLATFORM_Ohayoo => ("ohayoopro", "ohayooImage"),
            PlatformMessage.PLATFORM_XiaoMi => ("xiaomipro", "xiaomiImage"),
            _ => null,
        };
        // The editor channel has no vendor texts, so the general protocol text with the filled-in
        // placeholders stays in use.
        if (pair == null) return;
        text_protocol?.SceneObject.SetActive(false);
        // Image and protocol are found by child name, each on its own, so a missing one is skipped
        // without affecting the other.
        pag_Advise?.Transform.Find(pair.Value.image)?.SceneObject.SetActive(true);
        rt_content?.Transform.Find(pair.Value.pro)?.SceneObject.SetActive(true);
    }

    public void OnClickBtnOK()
    {
        Runtime.Store.SetInt(AgreeKey, 1);
        Runtime.Store.Save();
        pag_Protocol?.SetActive(false);
        pag_btn?.SetActive(false);
        btn_close?.SceneObject.SetActive(true);
        if (rt_mask != null) rt_mask.OffsetMin = MaskWithoutButtons;
        // Moves the agreement's content back to its zero position, as closing the page does.
        if (rt_content != null) rt_content.AnchoredPosition = System.Numerics.Vector2.Zero;
        // Ohayoo too: otherwise an agreeing Ohayoo player would wait for ever.
        StartAdInit();
    }

    public void OnClickBtnNO() => Runtime.Quit();

    /// <summary>
    /// Hides the agreement and resets its content position, so the next opening does not begin
    /// where the reader stopped. The initialisation chain is not touched.
    /// </summary>
    public void OnClickBtnClose()
    {
        pag_Protocol?.SetActive(false);
        if (rt_content != null) rt_content.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    /// <summary>Loads the game scene; the advisory page stays up while it loads.</summary>
    public void gameIn()
    {
        // Checked before the loader is called, because LoadSceneAsync turns the advisory page on
        // first and leaves it on when the scene cannot be loaded.
        if (Runtime.Scenes.Get(GameSceneIndex) == null)
        {
            Log.Warning($"No scene is registered at build index {GameSceneIndex}; the start screen stays.");
            return;
        }
        // GameEntry.Awake fills this from its child "SceneMgr"; it is null when that child or its
        // component is absent.
        var loader = GameEntry.Scene;
        if (loader == null)
        {
            Log.Error("UIComponent: no SceneComponent in the registry; the game scene cannot load.");
            return;
        }
        loader.LoadSceneAsync(GameSceneIndex);
    }
}
