/*
 * Shows adverts on one canvas and times the two that end by themselves, the splash and the video.
 * PlatformStandIn calls Show or PlayVideo for a request and Tick once a frame, passing the current
 * real time in seconds, so no clock is read here. A video ends in FinishVideo, reached from Tick
 * when its time is up or from the skip button, and the stored callback hears the result.
 */
using System.Numerics;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Desktop.Channel;

/// <summary>
/// The stand-in's adverts as UI on a canvas above everything: a reward video with a countdown and a skip
/// button, and closable placeholders for banner, native, icon, splash, inserted adverts and the more-games page.
/// </summary>
public sealed class AdvertOverlay
{
    public const int SortOrder = 30000;
    /// <summary>
    /// AdvertViews.Splash prints this number in its note, so the text and the timer change
    /// together.
    /// </summary>
    public const float SplashSeconds = 3f;

    private readonly Canvas _canvas;
    private readonly AdvertViews.Placeholder _banner, _native, _icon, _splash, _inserted, _more;
    private readonly AdvertViews.Video _video;
    private Action<bool>? _videoDone;
    private double _videoStart, _videoSeconds;
    /// <summary>
    /// Last whole second written to the countdown; -1 matches no running second, so the first Tick
    /// of a video writes the text.
    /// </summary>
    private int _shownSecond = -1;
    private double _splashUntil;

    public AdvertOverlay(Transform parent)
    {
        var runtime = parent.SceneObject.Runtime;
        var o = runtime.CreateObject("AdvertCanvas", parent);
        RectTransform.Of(o);
        _canvas = o.AddComponent<Canvas>();
        _canvas.SortOrder = SortOrder;
        var t = o.Transform;
        // Sibling order is drawing order: the small placeholders first, the video on top.
        _banner = AdvertViews.Banner(t);
        _native = AdvertViews.Native(t);
        _icon = AdvertViews.Icon(t);
        _splash = AdvertViews.Splash(t);
        _inserted = AdvertViews.Inserted(t);
        _more = AdvertViews.MoreGames(t);
        _video = AdvertViews.RewardVideo(t);
        _video.Skip.OnClick.AddListener(() => FinishVideo(false));
    }

    public Canvas Canvas => _canvas;
    public bool VideoPlaying => _videoDone != null;
    public AdvertViews.Video Video => _video;
    public AdvertViews.Placeholder Banner => _banner;
    public AdvertViews.Placeholder Native => _native;
    public AdvertViews.Placeholder Icon => _icon;
    public AdvertViews.Placeholder Splash => _splash;
    public AdvertViews.Placeholder Inserted => _inserted;
    public AdvertViews.Placeholder MoreGames => _more;

    /// <summary>Shows the placeholder for a request that expects no answer.</summary>
    public void Show(VendorRequest r, double now)
    {
        var view = r.Kind switch
        {
            RequestKind.Banner => _banner,
            RequestKind.Native => _native,
            RequestKind.Icon => _icon,
            RequestKind.Splash => _splash,
            RequestKind.Inserted => _inserted,
            RequestKind.MoreGames => _more,
            _ => null,
        };
        if (view == null) return;
        view.Show(r.Vendor, VendorColor(r.Id));
        if (view == _splash) _splashUntil = now + SplashSeconds;
    }

    /// <summary>Plays a video of <paramref name="seconds"/>; <paramref name="done"/> hears whether it was watched to the end.</summary>
    public void PlayVideo(VendorRequest r, double now, float seconds, Action<bool> done)
    {
        // Replaces any callback still waiting, so the caller must check VideoPlaying first, as
        // PlatformStandIn does.
        _videoDone = done;
        _videoStart = now;
        _videoSeconds = seconds;
        _shownSecond = -1;
        _video.Show(r.Vendor, VendorColor(r.Id), r.Kind == RequestKind.RewardVideo);
        Tick(now);
    }

    public void Tick(double now)
    {
        if (_splash.Root.ActiveSelf && now >= _splashUntil) _splash.Root.SetActive(false);
        if (_videoDone == null) return;
        double left = _videoSeconds - (now - _videoStart);
        // A length of zero ends here as watched, before the division by _videoSeconds below.
        if (left <= 0)
        {
            FinishVideo(true);
            return;
        }
        _video.Progress.FillAmount = (float)(1.0 - left / _videoSeconds);
        // Rounds up, so the count ends on 1, not 0: with 30 seconds and 12.4 elapsed, 17.6 are
        // left, the text says 18 and the bar stands at about 0.41.
        int second = (int)Math.Ceiling(left);
        if (second != _shownSecond)
        {
            _shownSecond = second;
            _video.Countdown.Content = _video.IsReward ? $"{second} 秒后可获得奖励" : $"{second} 秒";
        }
    }

    private void FinishVideo(bool watched)
    {
        var done = _videoDone;
        if (done == null) return;
        // Cleared before the callback runs, so VideoPlaying is already false inside it and one
        // video cannot report twice.
        _videoDone = null;
        _video.Root.SetActive(false);
        done(watched);
    }

    private static Color VendorColor(int id)
    {
        // Integer division drops the last two digits: id 1203 gives 12, which is matched against
        // the art's Channel.
        int family = id / 100;
        foreach (var v in VendorArt.All)
            if (v.Channel == family) return v.Color;
        return StartPalette.Accent;
    }
}
