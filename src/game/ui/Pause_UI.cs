using Evosaur.Engine;
using Oru.ADParam;

/// <summary>The pause screen of a run: resume, or go back to the main menu through the loading screen.</summary>
public class Pause_UI : UIBase
{
    public const string ResumePath = "Panel/ResumeButton";
    public const string ReturnPath = "Panel/ReturnToMainButton";

    /// <summary>Build index of the menu scene.</summary>
    public const int MenuSceneIndex = 1;

    /// <summary>Game seconds the loading screen shows before the menu comes back.</summary>
    public const float LoadingDelay = 2f;

    public Button? resumeButton;
    public Button? returnToMainButton;

    protected override void Awake()
    {
        resumeButton = Transform.Find(ResumePath)?.SceneObject.GetComponent<Button>();
        returnToMainButton = Transform.Find(ReturnPath)?.SceneObject.GetComponent<Button>();
        if (resumeButton == null || returnToMainButton == null) Log.Error("Pause_UI: a button is missing from the template.");
        resumeButton?.OnClick.AddListener(ResumeGame);
        returnToMainButton?.OnClick.AddListener(ReturnToMain);
        OnShow += HandleOnShow;
    }

    protected override void Start() => HandleOnShow();

    /// <summary>
    /// The pause placement's native advert. The desktop's white build shows none: the placement skips the
    /// display rules, and on some channels it is an inserted advert over the pause card.
    /// </summary>
    public void HandleOnShow()
    {
        if (!ADSDK.BlackWhiteOpen) return;
        Main_UI.Ads(Runtime)?.ShowNativeAd(NativeType.Pause);
    }

    public void ResumeGame()
    {
        GameStateManager.ResumeGame(Time);
        Hide();
    }

    /// <summary>Time runs again first, or the loading screen's timed hide would never come.</summary>
    public void ReturnToMain()
    {
        Time.TimeScale = 1f;
        var ui = UIManager.Instance;
        if (ui == null)
        {
            Log.Error("Pause_UI: no UIManager; cannot go back to the menu.");
            return;
        }
        ui.ShowUI<LoadingUI>("LoadingUI", MenuSceneIndex, LoadingDelay, () => GameApp.Instance?.ReturnToMain());
    }
}
