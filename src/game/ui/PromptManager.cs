using Evosaur.Engine;

/// <summary>
/// The one entry point for message boxes. Windows are made from the template "UI/Wnd/PromptWnd" under the
/// object tagged "PromptParent" and recycled: first the oldest closed window, else the one made for the same title.
/// </summary>
public static class PromptManager
{
    public const string TemplatePath = "UI/Wnd/PromptWnd";
    public const string ParentTag = "PromptParent";
    public const string MissingText = "没有获取到 Prompt 预制体";

    private static Runtime? _runtime;
    private static Template? template;
    private static Transform? promptParent;
    private static readonly Queue<PromptWnd> promptQueue = new();
    private static readonly Dictionary<string, PromptWnd> PromptWndDict = new(StringComparer.Ordinal);

    static PromptManager() => ProcessWide.Register(Reset);

    /// <summary>Points the prompts at a world; windows and lookups of an earlier world are forgotten.</summary>
    public static void Use(Runtime runtime)
    {
        if (ReferenceEquals(_runtime, runtime)) return;
        Reset();
        _runtime = runtime;
    }

    private static void Reset()
    {
        _runtime = null;
        template = null;
        promptParent = null;
        promptQueue.Clear();
        PromptWndDict.Clear();
    }

    /// <summary>Windows waiting in the recycling queue (some may be showing).</summary>
    public static int QueuedCount => promptQueue.Count;

    /// <summary>The window remembered for a title, if any.</summary>
    public static PromptWnd? WindowFor(string title) => PromptWndDict.GetValueOrDefault(title);

    /// <summary>
    /// Shows a message. With buttons it waits for the player: confirm runs <paramref name="_callBack"/>, closes,
    /// then runs <paramref name="_confirmCallBack"/>; cancel and close only close. Without buttons it is a notice
    /// that stays 1.5 s of real time, fades, then runs <paramref name="_fadeEndCallBack"/>.
    /// </summary>
    public static void SetPrompt(string _title, string _content, bool _hasBtn,
        Action? _callBack = null, Action? _confirmCallBack = null, Action? _fadeEndCallBack = null)
    {
        var runtime = _runtime;
        if (runtime == null) return; // no world to show anything in
        template ??= runtime.Resources.Load<Template>(TemplatePath);
        if (promptParent is { SceneObject.IsDestroyed: true }) promptParent = null;
        promptParent ??= runtime.FindWithTag(ParentTag)?.Transform;
        if (template == null || promptParent == null)
        {
            runtime.Log.Error(MissingText);
            return;
        }

        PromptWnd? wnd = null;
        if (promptQueue.Count > 0 && promptQueue.Peek() is { IsDestroyed: false } head && !head.SceneObject.ActiveSelf)
        {
            wnd = promptQueue.Dequeue();
        }
        else if (PromptWndDict.TryGetValue(_title, out var byTitle) && !byTitle.IsDestroyed)
        {
            wnd = byTitle;
        }
        else
        {
            var copy = runtime.Instantiate(template, promptParent);
            var created = copy.GetComponent<PromptWnd>();
            if (created == null)
            {
                runtime.Destroy(copy);
                runtime.Log.Error(MissingText);
                return;
            }
            created.SetPrompt(_title, _content, _hasBtn, _callBack, _confirmCallBack, _fadeEndCallBack);
            PromptWndDict[_title] = created;
            promptQueue.Enqueue(created);
            return;
        }
        wnd.SetPrompt(_title, _content, _hasBtn, _callBack, _confirmCallBack, _fadeEndCallBack);
    }
}
