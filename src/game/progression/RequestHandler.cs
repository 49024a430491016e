using Evosaur.Engine;
using Oru.ADParam;

/// <summary>
/// The revive question of the play scene: opens the panel, and turns its two buttons into a one-shot answer.
/// Keeping the experience costs a reward video, confirmed first in a prompt.
/// </summary>
public class RequestHandler : Component
{
    public const string PromptTitle = "提示";
    public const string PromptContent = "要观看广告来保留经验复活吗？";

    public static RequestHandler? Instance;

    public SceneObject? requestPanel;
    public Button? button1;
    public Button? button2;
    public TaskCompletionSource<bool>? tcs;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        button1?.OnClick.AddListener(() => OnButtonClicked(true));
        button2?.OnClick.AddListener(() => OnButtonClicked(false));
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Opens a new request (replacing an open one) and shows the panel.</summary>
    public Task<bool> SendReBornRequest()
    {
        tcs = new TaskCompletionSource<bool>();
        requestPanel?.SetActive(true);
        return tcs.Task;
    }

    public void OnButtonClicked(bool result)
    {
        if (result)
        {
            var context = new AnswerContext(this, tcs);
            PromptManager.SetPrompt(PromptTitle, PromptContent, true, context.Confirm);
            return;
        }
        Log.Info("不保留经验");
        if (!Answer(tcs, false)) return;
        requestPanel?.SetActive(false);
    }

    /// <summary>Answers <paramref name="request"/>; a second answer is refused with an error and the first stands.</summary>
    private bool Answer(TaskCompletionSource<bool>? request, bool value)
    {
        if (request == null)
        {
            Log.Error("复活请求：没有待回答的请求");
            return false;
        }
        if (request.TrySetResult(value)) return true;
        Log.Error("复活请求已经回答过了，这次回答（" + value + "）被拒绝");
        return false;
    }

    /// <summary>One press of the keep-experience button: its request and its one reward action.</summary>
    private sealed class AnswerContext
    {
        private readonly RequestHandler _handler;
        private readonly TaskCompletionSource<bool>? _request;
        private readonly Action _reward;

        public AnswerContext(RequestHandler handler, TaskCompletionSource<bool>? request)
        {
            _handler = handler;
            _request = request;
            _reward = Rewarded;
        }

        public void Confirm()
        {
            if (ADSDK.Instance is { } ads) ads.Reward(_reward);
            else _handler.Log.Warning("没有广告组件，无法观看广告");
        }

        private void Rewarded()
        {
            _handler.Log.Info("广告观看成功");
            if (!_handler.Answer(_request, true)) return;
            _handler.requestPanel?.SetActive(false);
        }
    }
}
