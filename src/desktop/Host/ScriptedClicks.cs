using System.Globalization;
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Desktop.Host;

/// <summary>
/// Mouse clicks given on the command line (--click X,Y@SECONDS, pixels from the window's top left), fed through
/// the same input path as the real mouse so a scripted run presses buttons exactly as a player would.
/// </summary>
public sealed class ScriptedClicks(IInputSource? inner, Runtime runtime, IReadOnlyList<ScriptedClicks.Click> clicks) : IInputSource
{
    public readonly record struct Click(Vector2 TopLeftPixels, double AtSeconds);

    private int _next;
    private int _holdFrames;

    public static List<Click> Parse(IEnumerable<string> specs)
    {
        var list = new List<Click>();
        foreach (var spec in specs)
        {
            var at = spec.Split('@');
            var xy = at[0].Split(',');
            if (at.Length != 2 || xy.Length != 2
                || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
                || !double.TryParse(at[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0)
                throw new HostOptionsException($"--click wants X,Y@SECONDS, not \"{spec}\".");
            list.Add(new Click(new Vector2(x, y), t));
        }
        list.Sort((a, b) => a.AtSeconds.CompareTo(b.AtSeconds));
        return list;
    }

    public void Capture(InputFrame frame)
    {
        inner?.Capture(frame);
        if (_next >= clicks.Count) return;
        var c = clicks[_next];
        if (runtime.Time.RealTimeAsDouble + 1e-9 < c.AtSeconds) return;
        frame.MousePresent = true;
        frame.MousePosition = new Vector2(c.TopLeftPixels.X, runtime.Screen.Height - c.TopLeftPixels.Y);
        frame.MouseDelta = Vector2.Zero;
        // Held for two frames, then released over the same spot: a click.
        if (_holdFrames < 2)
        {
            frame.SetMouseButton(0, true);
            _holdFrames++;
        }
        else
        {
            frame.SetMouseButton(0, false);
            runtime.Log.Info($"Scripted click at {c.TopLeftPixels.X},{c.TopLeftPixels.Y}.");
            _holdFrames = 0;
            _next++;
        }
    }
}
