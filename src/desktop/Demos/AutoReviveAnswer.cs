using Evosaur.Engine;

namespace Evosaur.Desktop.Demos;

/// <summary>
/// Stands in for the player at the revive question in scenes nobody plays: a second after the panel opens it
/// asks to keep the experience (confirming the advert prompt), and if no video has answered eight seconds later
/// it revives without.
/// </summary>
internal sealed class AutoReviveAnswer : Component
{
    private const float AskAfter = 1f;
    private const float GiveUpAfter = 8f;

    private float _open;
    private bool _asked;

    public int Answers { get; private set; }

    protected override void Update()
    {
        var handler = RequestHandler.Instance;
        if (handler?.requestPanel is not { ActiveSelf: true })
        {
            if (_open > 0f) Answers++;
            _open = 0f;
            _asked = false;
            return;
        }
        _open += Time.UnscaledDeltaTime;
        if (!_asked && _open >= AskAfter)
        {
            _asked = true;
            handler.OnButtonClicked(true);
            PromptManager.WindowFor(RequestHandler.PromptTitle)?.ConfirmBtn?.OnClick.Invoke();
        }
        else if (_open >= AskAfter + GiveUpAfter) handler.OnButtonClicked(false);
    }
}
