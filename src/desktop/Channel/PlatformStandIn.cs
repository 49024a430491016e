using System.Globalization;
using System.Text.Json;
using Evosaur.Engine;
using Oru;

namespace Evosaur.Desktop.Channel;

/// <summary>
/// Stands in for the Android channel side on the desktop: answers "getInfo" from the command line and answers
/// bridge requests the way a vendor SDK would — initialisation and login after a short delay, reward videos after
/// they were watched (or skipped) on an on-screen advert, banners and the like as closable placeholders.
/// Requests are only queued when they arrive; the answers go out from the per-frame update, never inside the
/// request call.
/// </summary>
public sealed class PlatformStandIn : IPlatformBridge
{
    public const string ObjectName = "PlatformStandIn";

    private readonly Queue<VendorRequest> _requests = new();
    private readonly List<(double Due, int Id, int Code)> _pending = new();
    private readonly List<int> _received = new();
    private readonly List<(int Id, int Code)> _answered = new();
    private Runtime? _runtime;
    private int _logins;
    private double _videoBusyUntil = double.NegativeInfinity;

    public PlatformStandIn(StandInOptions options) => Options = options;

    public StandInOptions Options { get; }

    /// <summary>The advert overlay, when adverts are shown as UI.</summary>
    public AdvertOverlay? Overlay { get; private set; }

    /// <summary>The object that carries the per-frame driver and the overlay; it survives scene loads.</summary>
    public SceneObject? Root { get; private set; }

    public bool IsAvailable => Options.Channel != PlatformMessage.PLATFORM_EDITOR;

    /// <summary>Ids of every request, in arrival order.</summary>
    public IReadOnlyList<int> Received => _received;

    /// <summary>Every answer posted to the game, in order.</summary>
    public IReadOnlyList<(int Id, int Code)> Answered => _answered;

    /// <summary>Makes the surviving driver object (and the overlay) in <paramref name="runtime"/>; call before the first scene.</summary>
    public void Attach(Runtime runtime)
    {
        if (_runtime != null) throw new InvalidOperationException("The stand-in is attached already.");
        _runtime = runtime;
        Root = runtime.CreateObject(ObjectName);
        runtime.MarkSurvivesSceneLoad(Root);
        Root.AddComponent<StandInDriver>().StandIn = this;
        if (Options.BuildUi && IsAvailable) Overlay = new AdvertOverlay(Root.Transform);
        runtime.ReportSections["channel"] = () => new
        {
            channel = StandInOptions.ChannelNames[Options.Channel],
            server = Options.ServerType,
            requests = _received.ToArray(),
            answers = _answered.Select(a => new { id = a.Id, code = a.Code }).ToArray(),
        };
    }

    public void Call(string method, params object[] args)
    {
        if (method != "SendVeloMessageToPlatform" || args.Length < 1 || args[0] is not int id)
        {
            _runtime?.Log.Warning($"Channel stand-in: no such call \"{method}\".");
            return;
        }
        if (!IsAvailable) return;
        _requests.Enqueue(VendorRequest.Of(id));
    }

    public string? CallString(string method, params object[] args)
    {
        if (method != "getInfo") return null;
        if (!IsAvailable) return null;
        return JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["mServertype"] = Options.ServerType,
            ["mChannel"] = Options.Channel,
            ["mCompany"] = Options.Company,
            ["mQQ"] = Options.Contact,
        });
    }

    /// <summary>One frame: take the queued requests, run the adverts on screen, post what is due.</summary>
    internal void Tick()
    {
        var rt = _runtime!;
        double now = rt.Time.RealTimeAsDouble;
        while (_requests.TryDequeue(out var r)) Handle(r, now);
        Overlay?.Tick(now);
        for (int i = 0; i < _pending.Count; i++)
        {
            var (due, id, code) = _pending[i];
            if (due > now) continue;
            _pending.RemoveAt(i--);
            _answered.Add((id, code));
            rt.Log.Info($"Channel stand-in: answered {id} with {code}.");
            rt.PostMessage(CommonSDKComponent.ReceiverName, "OnMessageFromPlatform2Velo",
                string.Create(CultureInfo.InvariantCulture, $$"""{"iMsgId":{{id}},"iPararm1":{{code}}}"""));
        }
    }

    private void Handle(VendorRequest r, double now)
    {
        var log = _runtime!.Log;
        _received.Add(r.Id);
        log.Info($"Channel stand-in: request {r.Id} ({r.Vendor} {r.Kind}).");
        switch (r.Kind)
        {
            case RequestKind.AdInit:
            case RequestKind.GameCenterInit:
                Answer(now + Options.AnswerSeconds, r.Id, 1);
                break;
            case RequestKind.Login:
                _logins++;
                bool fails = Options.LoginFailsAlways || _logins <= Options.LoginFailures;
                Answer(now + Options.AnswerSeconds, r.Id, fails ? 0 : 1);
                break;
            case RequestKind.RewardVideo:
            case RequestKind.InsertedVideo:
                PlayVideo(r, now);
                break;
            case RequestKind.Unsupported:
                log.Info($"Channel stand-in: request {r.Id} is not simulated; no answer.");
                break;
            default:
                if (Overlay != null) Overlay.Show(r, now);
                else log.Info($"Channel stand-in: {r.Vendor} {r.Kind} advert would show now.");
                break;
        }
    }

    private void PlayVideo(VendorRequest r, double now)
    {
        if (now < _videoBusyUntil || Overlay?.VideoPlaying == true)
        {
            // One video at a time, as on the phone: the second one fails at once.
            Answer(now + Options.AnswerSeconds, r.Id, 0);
            return;
        }
        if (Overlay != null)
        {
            Overlay.PlayVideo(r, now, Options.AdSeconds, watched => Answer(_runtime!.Time.RealTimeAsDouble, r.Id, watched ? 1 : 0));
            return;
        }
        if (Options.SkipAds)
        {
            Answer(now + Options.AnswerSeconds, r.Id, 0);
            return;
        }
        _videoBusyUntil = now + Options.AdSeconds;
        Answer(_videoBusyUntil, r.Id, 1);
    }

    private void Answer(double due, int id, int code) => _pending.Add((due, id, code));
}

/// <summary>Runs the stand-in once a frame from its surviving object.</summary>
internal sealed class StandInDriver : Component
{
    public PlatformStandIn? StandIn;

    protected override void Update() => StandIn?.Tick();
}
