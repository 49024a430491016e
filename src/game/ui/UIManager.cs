using System.Collections;
using Evosaur.Engine;

/// <summary>
/// Shows and hides the screens by name. Screens are made on first use from the templates under "UI/" + name,
/// as children of the persistent canvas, and are then reused by switching them on and off.
/// </summary>
public class UIManager : Component
{
    public const string CanvasName = "CanvasUI";
    public const string TemplateFolder = "UI/";

    /// <summary>The live screen manager; the first one stays, later copies remove themselves.</summary>
    public static UIManager? Instance { get; private set; }

    static UIManager() => ProcessWide.Register(() => Instance = null);

    /// <summary>Screens hidden by <see cref="ShowExclusiveUI{T}"/> before it shows its own.</summary>
    public List<UIBase?> exclusiveUIs = new();

    /// <summary>Where screens are made; the object named "CanvasUI" unless the scene sets it.</summary>
    public Transform? canvasTf;

    /// <summary>Every screen made by <see cref="ShowUI{T}"/>, in order of creation.</summary>
    public List<UIBase> uiList = new();

    /// <summary>The screen most recently passed through <see cref="ShowUI{T}"/>.</summary>
    public UIBase? previousUI;

    protected override void Awake()
    {
        if (ProcessWide.LiveIn(Instance, Runtime) is { } live && live != this)
        {
            Destroy(SceneObject);
            return;
        }
        canvasTf ??= Runtime.Find(CanvasName)?.Transform;
        if (canvasTf == null) Log.Error($"UIManager: no \"{CanvasName}\" to put screens on.");
        Instance = this;
        Runtime.MarkSurvivesSceneLoad(SceneObject);
        // The screens live on the canvas, so it has to outlast the scene as well.
        if (canvasTf != null) Runtime.MarkSurvivesSceneLoad(canvasTf.SceneObject);
        uiList = new List<UIBase>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Shows the screen <paramref name="uiName"/>, making it from its template the first time. A loading screen
    /// also hides itself <paramref name="delay"/> game seconds later, then runs <paramref name="onShowCallback"/>,
    /// and loads build index <paramref name="index"/> unless it is −1.
    /// </summary>
    public UIBase ShowUI<T>(string uiName, int index = -1, float delay = 0f, Action? onShowCallback = null) where T : UIBase, new()
    {
        var screen = Find(uiName);
        if (screen == null)
        {
            var template = Runtime.Resources.Load<Template>(TemplateFolder + uiName)
                ?? throw new InvalidOperationException($"No screen template at \"{TemplateFolder}{uiName}\".");
            var copy = Runtime.Instantiate(template, canvasTf);
            copy.Name = uiName;
            screen = copy.AddComponent<T>();
            uiList.Add(screen);
        }
        else
        {
            screen.Show();
        }
        previousUI = screen;
        if (screen is LoadingUI loading)
        {
            StartTask(DelayHidePreviousUI(delay, loading, onShowCallback));
            if (index != -1)
            {
                try
                {
                    loading.SetSceneIndex(index);
                }
                catch (Exception e)
                {
                    Log.Error("未定义LoadingUI界面，无法设置场景索引。" + e.Message);
                }
            }
        }
        return screen;
    }

    /// <summary>Hides the screens listed in <see cref="exclusiveUIs"/>, then shows this one.</summary>
    public UIBase ShowExclusiveUI<T>(string uiName) where T : UIBase, new()
    {
        foreach (var ui in exclusiveUIs)
            if (ui is { IsDestroyed: false }) ui.Hide();
        return ShowUI<T>(uiName);
    }

    public T? GetUI<T>(string uiName) where T : class => Find(uiName)?.GetComponent<T>();

    /// <summary>The first screen of that exact name, or none.</summary>
    public UIBase? Find(string uiName)
    {
        // A screen destroyed behind the manager's back is forgotten, so the next show makes it anew.
        uiList.RemoveAll(static ui => ui.IsDestroyed);
        foreach (var ui in uiList)
            if (ui.Name == uiName) return ui;
        return null;
    }

    public void HideUI(string uiName) => Find(uiName)?.Hide();

    public void HideAllUI()
    {
        foreach (var ui in uiList.ToArray())
            if (!ui.IsDestroyed) ui.Hide();
    }

    public void CloseUI(string uiName)
    {
        var ui = Find(uiName);
        if (ui == null) return;
        uiList.Remove(ui);
        Destroy(ui.SceneObject);
    }

    public void CloseAllUI()
    {
        for (int i = uiList.Count - 1; i >= 0; i--) Destroy(uiList[i].SceneObject);
        uiList.Clear();
    }

    /// <summary>The screens that are switched on, in order of creation.</summary>
    public List<UIBase> GetActiveUIs()
    {
        var list = new List<UIBase>();
        foreach (var ui in uiList)
            if (!ui.IsDestroyed && ui.SceneObject.ActiveSelf) list.Add(ui);
        return list;
    }

    /// <summary>Waits <paramref name="delay"/> seconds of game time, hides the screen, then runs the callback.</summary>
    public IEnumerator DelayHidePreviousUI(float delay, UIBase uiToHide, Action? onShowCallback)
    {
        yield return Wait.GameSeconds(delay);
        uiToHide.Hide();
        onShowCallback?.Invoke();
    }
}
