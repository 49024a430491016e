using System.Collections;
using Evosaur.Engine;

/// <summary>A message box: title, text and either confirm, cancel and close buttons or none (a fading notice).</summary>
public class PromptWnd : Component
{
    /// <summary>How long a notice stays before it fades, in real seconds.</summary>
    public const float NoticeSeconds = 1.5f;

    /// <summary>Opacity taken off per frame while fading, in hundredths.</summary>
    public float fadeSpeed = 5f;
    public CanvasGroup? thisGroup;
    public bool isFading;
    public Text? titleText;
    public Text? contentText;
    public Button? closeBtn;
    public Button? ConfirmBtn;
    public Button? CancleBtn;

    // Counts fills, so a pending hide can tell that the window now shows another message.
    private int _fills;

    protected override void Awake()
    {
        thisGroup = GetComponent<CanvasGroup>();
        CancleBtn?.OnClick.AddListener(ClosePromptWnd);
        closeBtn?.OnClick.AddListener(ClosePromptWnd);
    }

    public void SetPrompt(string _title, string _content, bool _hasBtn,
        Action? _callBack = null, Action? _confirmCallBack = null, Action? _fadeEndCallBack = null)
    {
        // A window refilled while it closes or counts down must not be closed by what was pending for the old message.
        StopAllTasks();
        isFading = false;
        _fills++;

        if (titleText != null) titleText.Content = _title;
        if (contentText != null) contentText.Content = _content;
        closeBtn?.SceneObject.SetActive(_hasBtn);
        ConfirmBtn?.SceneObject.SetActive(_hasBtn);
        CancleBtn?.SceneObject.SetActive(_hasBtn);

        Transform.SetAsLastSibling();
        SceneObject.SetActive(true);

        thisGroup ??= GetComponent<CanvasGroup>();
        if (thisGroup != null) thisGroup.Alpha = 1f;

        if (!_hasBtn)
        {
            StartTask(NoticeCountdown(_fadeEndCallBack));
            return;
        }
        if (ConfirmBtn == null) return;
        ConfirmBtn.OnClick.RemoveAllListeners();
        if (_callBack != null) ConfirmBtn.OnClick.AddListener(_callBack);
        ConfirmBtn.OnClick.AddListener(ClosePromptWnd);
        ConfirmBtn.OnClick.AddListener(() => _confirmCallBack?.Invoke());
    }

    public void ClosePromptWnd() => StartTask(OnHideAnimation(null));

    private IEnumerator NoticeCountdown(Action? fadeEndCallBack)
    {
        isFading = true;
        yield return Wait.RealSeconds(NoticeSeconds);
        StartTask(OnHideAnimation(fadeEndCallBack));
    }

    /// <summary>Fades one step per rendered frame while a notice is fading, then switches the window off.</summary>
    public IEnumerator OnHideAnimation(Action? fadeEndCallBack)
    {
        int fill = _fills;
        while (isFading)
        {
            if (thisGroup != null) thisGroup.Alpha += fadeSpeed * -0.01f;
            yield return null;
            if ((thisGroup?.Alpha ?? 0f) <= 0.1f)
            {
                // Cleared before the action runs, so an action that shows a new message here keeps it.
                isFading = false;
                fadeEndCallBack?.Invoke();
                if (fill != _fills) yield break;
            }
        }
        yield return Wait.Until(() => !isFading);
        SceneObject.SetActive(isFading);
    }
}
