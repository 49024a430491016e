using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>What a <see cref="ScriptedWalker"/> does during one entry of its script.</summary>
public enum WalkerAction
{
    /// <summary>Move while keeping the walk: whenever the machine breaks into a run, fade back to walking.</summary>
    Walk,

    /// <summary>Move and let the machine break into its run.</summary>
    Run,

    /// <summary>Stand still.</summary>
    Stop,

    /// <summary>Turn the heading by <see cref="WalkerStep.Degrees"/> over the entry, keeping the previous pace.</summary>
    Turn,
}

/// <summary>One entry of a walker's script.</summary>
public readonly record struct WalkerStep(WalkerAction Action, float Seconds, float Degrees = 0f);

/// <summary>
/// A developer's puppeteer: drives a creature's animator "Move" and "Turn" through a timed script (walk, run,
/// turn, stop) so walking, turning, slopes and water can be watched without player input or AI. Put it on the
/// creature's root after the species component and switch the creature's own control off (useAI false; player
/// control writes nothing until it exists).
/// </summary>
public sealed class ScriptedWalker : Component
{
    private int _index;
    private float _elapsed;
    private float _heading;
    private float _turnFrom;
    private bool _moving;
    private Animator? _animator;
    private StateName _run;
    private string _walkState = "";

    public List<WalkerStep> Script { get; } = new();

    /// <summary>Start over after the last entry.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>The heading written to "Turn", in degrees.</summary>
    public float Heading => _heading;

    public int CurrentIndex => _index;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        var species = Transform.ChildCount > 0 ? Transform.GetChild(0).Name : "";
        _run = new StateName(species + "|Run");
        _walkState = species + "|Walk";
        _heading = Transform.EulerAngles.Y;
        _turnFrom = _heading;
    }

    protected override void FixedUpdate()
    {
        var a = _animator;
        if (a == null || Script.Count == 0) return;
        if (_index >= Script.Count)
        {
            if (!Loop) return;
            _index = 0;
        }
        var step = Script[_index];
        _elapsed += Time.DeltaTime;
        float share = step.Seconds > 0f ? Math.Clamp(_elapsed / step.Seconds, 0f, 1f) : 1f;

        switch (step.Action)
        {
            case WalkerAction.Walk:
            case WalkerAction.Run:
                _moving = true;
                break;
            case WalkerAction.Stop:
                _moving = false;
                break;
            case WalkerAction.Turn:
                _heading = _turnFrom + step.Degrees * share;
                break;
        }
        a.SetInteger("Move", _moving ? 2 : 0);
        a.SetInteger("Idle", 0);
        a.SetFloat("Turn", _heading);
        if (step.Action == WalkerAction.Walk && _run.Matches(a.GetCurrentStateInfo(0)) && !a.IsInTransition(0))
            a.CrossFade(_walkState, 0.3f);

        if (_elapsed >= step.Seconds)
        {
            _elapsed = 0f;
            _index++;
            _turnFrom = _heading;
        }
    }
}
