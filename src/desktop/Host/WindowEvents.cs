/*
 * Plays a list of timed changes on the open window. Parse checks the text and throws
 * HostOptionsException on a bad entry, the constructor sorts the events by time, and ApplyDue
 * moves a cursor through them as the caller's clock advances. ApplyDue is a lazy iterator: the
 * window changes only while its result is enumerated.
 */
using System.Globalization;
using Raylib_cs;

namespace Evosaur.Desktop.Host;

/// <summary>
/// Window changes given on the command line (<c>--window-events size 1x1@1;minimise@2;restore@2.5</c>), each made
/// in the first frame at or after its time in real seconds: what a player does to the window, for tests.
/// </summary>
public sealed class WindowEvents
{
    public enum Kind { Size, Minimise, Restore, Focus }

    public readonly record struct Event(Kind Kind, int Width, int Height, double Seconds);

    private readonly IReadOnlyList<Event> _events;
    /// <summary>
    /// Index of the first event not yet made; it only moves forward, so no event is made twice.
    /// </summary>
    private int _next;

    /// <summary>
    /// The sort is stable: events with equal times keep the order they were given in.
    /// </summary>
    public WindowEvents(IReadOnlyList<Event> events) => _events = events.OrderBy(e => e.Seconds).ToList();

    public static IReadOnlyList<Event> Parse(string text)
    {
        var list = new List<Event>();
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int at = part.LastIndexOf('@');
            if (at < 0 || !double.TryParse(part[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0)
                throw new HostOptionsException($"--window-events: \"{part}\" wants a time, as in size 1x1@1.5.");
            var what = part[..at].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Words must match exactly, in lower case; a size that TrySize rejects ends at the
            // throw below.
            list.Add(what switch
            {
                ["size", var wh] when TrySize(wh, out var w, out var h) => new Event(Kind.Size, w, h, s),
                ["minimise"] => new Event(Kind.Minimise, 0, 0, s),
                ["restore"] => new Event(Kind.Restore, 0, 0, s),
                ["focus"] => new Event(Kind.Focus, 0, 0, s),
                _ => throw new HostOptionsException($"--window-events: \"{part}\" is not size WxH, minimise, restore or focus."),
            });
        }
        return list;
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so 800x600 passes, while -1x5 fails to parse and 0x600
    /// is out of range.
    /// </summary>
    private static bool TrySize(string text, out int w, out int h)
    {
        w = h = 0;
        var p = text.Split('x');
        return p.Length == 2 && int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out h) && w is >= 1 and <= 8192 && h is >= 1 and <= 8192;
    }

    /// <summary>Makes every change that is due by <paramref name="now"/>; returns what it did, for the log.</summary>
    public IEnumerable<string> ApplyDue(double now)
    {
        // A loop, so a long frame catches up: with events at 1, 2 and 2.5 and now at 2.1, the
        // first two are made and _next stops at 2.
        while (_next < _events.Count && now + 1e-9 >= _events[_next].Seconds)
        {
            var e = _events[_next++];
            switch (e.Kind)
            {
                case Kind.Size: Raylib.SetWindowSize(e.Width, e.Height); break;
                case Kind.Minimise: Raylib.MinimizeWindow(); break;
                case Kind.Restore: Raylib.RestoreWindow(); break;
                case Kind.Focus: Raylib.SetWindowFocused(); break;
            }
            yield return e.Kind == Kind.Size ? $"Window set to {e.Width}x{e.Height}." : $"Window event: {e.Kind}.";
        }
    }
}
