using System.Numerics;
using Evosaur.Engine;

/// <summary>A short line at the top of the screen (a saved screenshot, for one), above everything, for a few seconds.</summary>
public class ScreenNotice : Component
{
    public const string CanvasName = "NoticeCanvas";

    /// <summary>Real seconds a notice stays.</summary>
    public const float Seconds = 4f;

    public Text? label;
    public Image? pill;
    private double _until;

    /// <summary>Shows <paramref name="text"/>; the notice's canvas is made on first use and kept for the whole game.</summary>
    public static ScreenNotice Show(Runtime runtime, string text)
    {
        var notice = runtime.Find(CanvasName)?.GetComponent<ScreenNotice>() ?? Create(runtime);
        notice.Set(text);
        runtime.Log.Info("Notice: " + text);
        return notice;
    }

    /// <summary>The text showing now, or null.</summary>
    public string? Current => pill is { SceneObject.ActiveSelf: true } && label != null ? label.Content : null;

    private static ScreenNotice Create(Runtime runtime)
    {
        var canvas = UI.Canvas(runtime, CanvasName, sortOrder: 300);
        runtime.MarkSurvivesSceneLoad(canvas.SceneObject);
        var pill = UI.Panel(canvas.Transform, "Pill", new Color(0.04f, 0.11f, 0.12f, 0.9f), 36f);
        pill.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(1100f, 96f), new Vector2(0.5f));
        pill.RaycastTarget = false;
        var label = UI.Text(pill.Transform, "Text", "", 28, TextAlignment.MiddleCenter, new Color(0.96f, 0.94f, 0.90f));
        label.RectTransform.Stretch(30f, 0f, 30f, 0f);
        var notice = canvas.SceneObject.AddComponent<ScreenNotice>();
        notice.pill = pill;
        notice.label = label;
        pill.SceneObject.SetActive(false);
        return notice;
    }

    private void Set(string text)
    {
        if (label != null) label.Content = text;
        pill?.SceneObject.SetActive(true);
        _until = Time.RealTimeAsDouble + Seconds;
    }

    protected override void Update()
    {
        if (pill is { SceneObject.ActiveSelf: true } && Time.RealTimeAsDouble >= _until) pill.SceneObject.SetActive(false);
    }
}
