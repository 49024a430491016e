/*
 * Awake copies the texts and age from the ad parameters into fields, and Start writes those fields
 * into the panel, so Awake has to run first. Start also wires the buttons and, when InAdvise is
 * set, schedules finish or YSshow by name, depending on the stored consent number. The timer and
 * the agree button both end in finish, which hides the panel and loads the scene. With InAdvise
 * off, the panel is only prepared and hidden, and finish loads nothing.
 */
using Evosaur.Engine;

namespace Oru.ADParam;

/// <summary>
/// A self-contained start panel: an advisory part for three seconds, then either the game scene (consent on
/// record) or its privacy panel (no consent on record; the saved game is cleared first). It keeps its own
/// consent key.
/// </summary>
public sealed class StartAll : Component
{
    public const int GameSceneIndex = 1;

    public bool InAdvise;
    public SceneObject? StartAllPanel;
    public AdParamScriptObject? startAllData;
    /// <summary>
    /// These initial values stay in use when Awake finds no ad parameters or no texts in the first
    /// entry.
    /// </summary>
    public string? YSCompany = new StartAllData().YSCompany;
    public string? company = new StartAllData().company;
    public string? accession = new StartAllData().accession;
    public int age = new StartAllData().age;
    public string StorageKey = "kelp";

    public SceneObject? advise;
    public SceneObject? YS;
    public Button? ysok;
    public Button? ysno;
    public Button? ysknow;
    public Transform? ageP;

    protected override void Awake()
    {
        if (startAllData == null)
        {
            startAllData = AdParamScriptObject.Load(Runtime);
            if (startAllData == null) return;
        }
        // An empty array and a null first entry both end as null here, so neither throws.
        var texts = startAllData.adParams.Length > 0 ? startAllData.adParams[0]?.startAllData : null;
        if (texts == null)
        {
            Log.Error("广告参数SO无效：第一个广告参数没有启动页文字");
            return;
        }
        YSCompany = texts.YSCompany;
        company = texts.company;
        accession = texts.accession;
        age = texts.age;
    }

    protected override void Start()
    {
        if (StartAllPanel == null) return;
        var panel = StartAllPanel.Transform;
        advise = panel.Find("advise")?.SceneObject;
        YS = panel.Find("YS")?.SceneObject;
        if (advise == null || YS == null)
        {
            Log.Error("StartAll: the panel needs the children \"advise\" and \"YS\".");
            return;
        }
        ysok = ButtonAt(YS.Transform, "ysok");
        ysno = ButtonAt(YS.Transform, "ysno");
        ysknow = ButtonAt(YS.Transform, "ysknow");
        ageP = advise.Transform.Find("age");

        ShowBadge();

        ysok?.OnClick.AddListener(Agree);
        ysno?.OnClick.AddListener(() => { }); // refusing has no effect: the panel stays until agreed
        ysknow?.OnClick.AddListener(Acknowledge);

        var privacy = PrivacyText(YS.Transform);
        // Replaces the placeholder inside the text already on the panel; a null company name
        // removes the word COMPANY.
        if (privacy != null) privacy.Content = privacy.Content.Replace("COMPANY", YSCompany ?? "", StringComparison.Ordinal);
        SetText(advise.Transform, "accession", accession);
        SetText(advise.Transform, "company", company);

        // This exit comes after the wiring, so the buttons already work if YSshow opens the panel
        // later. The store is left untouched.
        if (!InAdvise)
        {
            StartAllPanel.SetActive(false);
            return;
        }
        advise.SetActive(true);
        YS.SetActive(false);
        // A missing key reads as 0 and counts as no consent; Agree and Acknowledge store 1.
        if (Runtime.Store.GetInt(StorageKey, 0) > 0)
        {
            Invoke(nameof(finish), 3f);
        }
        else
        {
            // Clears the whole store, not just the consent key, before the player has answered.
            // Leaving without agreeing therefore clears it again on the next start.
            Runtime.Store.DeleteAll();
            Runtime.Store.Save();
            Invoke(nameof(YSshow), 3f);
        }
    }

    /// <summary>Only the badge whose name is exactly the age shows; any other age shows none.</summary>
    private void ShowBadge()
    {
        if (ageP == null) return;
        foreach (var name in BadgeNames)
        {
            var badge = ageP.Find(name);
            // All badges go off first, so one left active in the scene cannot remain beside the
            // right one.
            badge?.SceneObject.SetActive(false);
        }
        if (age is 16 or 12 or 8) ageP.Find(age.ToString(System.Globalization.CultureInfo.InvariantCulture))?.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Must match the ages tested in ShowBadge: a name added only here would be hidden and never
    /// shown.
    /// </summary>
    public static readonly string[] BadgeNames = { "8", "12", "16" };

    private static Button? ButtonAt(Transform parent, string name) => parent.FindDeep(name)?.SceneObject.GetComponent<Button>();

    private static void SetText(Transform parent, string name, string? content)
    {
        var t = parent.FindDeep(name)?.SceneObject.GetComponent<Text>();
        if (t != null) t.Content = content ?? "";
    }

    /// <summary>"Scroll View" → its first child → that one's first child → "Text".</summary>
    private static Text? PrivacyText(Transform ys)
    {
        var scroll = ys.Find("Scroll View");
        // GetChild(0) needs a child, so both levels are counted first; a null result makes Start
        // skip the replacement.
        if (scroll == null || scroll.ChildCount == 0) return null;
        var viewport = scroll.GetChild(0);
        if (viewport.ChildCount == 0) return null;
        return viewport.GetChild(0).Find("Text")?.SceneObject.GetComponent<Text>();
    }

    public void YSshow()
    {
        StartAllPanel?.SetActive(true);
        advise?.SetActive(false);
        YS?.SetActive(true);
    }

    /// <summary>Sends id -2 to the Android side, which may show its own privacy page again.</summary>
    public void YSAgain() => GameEntry.CommonSDK?.SendVeloMessageToPlatform(-2, null);

    private void Agree()
    {
        Runtime.Store.SetInt(StorageKey, 1);
        Runtime.Store.Save();
        StartAllPanel?.SetActive(false);
        finish();
    }

    /// <summary>
    /// Unlike Agree, this records consent and closes the panel without calling finish, so no scene
    /// loads.
    /// </summary>
    private void Acknowledge()
    {
        Runtime.Store.SetInt(StorageKey, 1);
        Runtime.Store.Save();
        StartAllPanel?.SetActive(false);
    }

    public void finish()
    {
        // Agree has already hidden the panel, but the timer path from Start relies on this line.
        StartAllPanel?.SetActive(false);
        if (!InAdvise) return;
        Log.Info("页面跳转");
        if (Runtime.Scenes.Get(GameSceneIndex) == null)
        {
            Log.Warning($"No scene is registered at build index {GameSceneIndex}; the start panel closes without a load.");
            return;
        }
        Runtime.Scenes.LoadAsync(GameSceneIndex);
    }
}
