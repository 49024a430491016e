using System.Collections;
using System.Globalization;
using Evosaur.Engine;

/// <summary>
/// The loading screen: loads a scene in the background, shows its progress and lets it switch in once it is ready.
/// </summary>
public class LoadingUI : UIBase
{
    public const string DoneText = "加载完成";

    public Text? progress_value_text;
    public Slider? progress_slider;

    /// <summary>Build index of the scene to load; −1 for none.</summary>
    public int sceneIndex = -1;

    /// <summary>The load now running, if any.</summary>
    public SceneLoadOperation? Operation { get; private set; }

    protected override void Awake()
    {
        // Our own labels come first; the scene-wide search is what older layouts relied on.
        progress_value_text = ScenePath.Find(Runtime, Transform, "Background/Value")?.GetComponent<Text>();
        progress_slider = ScenePath.Find(Runtime, Transform, "Background/Slider")?.GetComponent<Slider>();
        if (progress_value_text == null || progress_slider == null)
            Log.Error("LoadingUI: \"Background/Value\" or \"Background/Slider\" is missing; progress is not shown.");
    }

    // The screen is opaque: while it shows, the renderer warms the new scene up instead of drawing it.
    protected override void OnEnable() => Runtime.RenderSettings.ViewCovered = true;

    protected override void OnDisable() => Runtime.RenderSettings.ViewCovered = false;

    /// <summary>Starts loading build index <paramref name="index"/>.</summary>
    public void SetSceneIndex(int index)
    {
        if (Runtime.Scenes.Get(index) == null)
            throw new ArgumentException($"No scene with build index {index}.", nameof(index));
        sceneIndex = index;
        // The screen may hide itself before the switch; the load must still get there, so it runs on
        // the manager, which stays on for the whole game.
        Component host = ProcessWide.LiveIn(UIManager.Instance, Runtime) is { SceneObject.ActiveInHierarchy: true } m ? m : this;
        host.StartTask(LoadSceneAsync());
    }

    public IEnumerator LoadSceneAsync()
    {
        var op = Runtime.Scenes.LoadAsync(sceneIndex);
        if (op == null) yield break;
        Operation = op;
        op.AllowSceneActivation = false;
        while (!op.IsDone)
        {
            SetSlider(op.Progress);
            SetText((op.Progress * 100f).ToString("G7", CultureInfo.CurrentCulture) + "%");
            if (op.Progress >= 0.9f)
            {
                SetSlider(1f);
                SetText(DoneText);
                yield return Wait.GameSeconds(0.5f);
                op.AllowSceneActivation = true;
            }
            yield return null;
        }
        if (Operation == op) Operation = null;
    }

    private void SetSlider(float value)
    {
        if (progress_slider is { IsDestroyed: false }) progress_slider.Value = value;
    }

    private void SetText(string text)
    {
        if (progress_value_text is { IsDestroyed: false }) progress_value_text.Content = text;
    }
}
