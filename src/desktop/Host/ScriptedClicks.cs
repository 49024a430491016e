using System.Globalization;
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Desktop.Host;

/// <summary>
/// Taps given on the command line (<c>--click X,Y@S</c>), added to the real pointers: each is pressed in the
/// first frame at or after S seconds of real time and released in the next. X and Y are window pixels from
/// the top left, like a screenshot's.
/// </summary>
public sealed class ScriptedClicks(IPointerSource inner, Runtime runtime, IReadOnlyList<ScriptedClicks.Click> clicks) : IPointerSource
{
    public readonly record struct Click(float X, float Y, float Seconds);

    private const int FirstId = 1000;
    private readonly int[] _phase = new int[clicks.Count]; // 0 waiting, 1 pressed, 2 done

    /// <summary>Frame count of the runtime when the last click was pressed; null before the first.</summary>
    public long? LastClickFrame { get; private set; }

    public void GetPointers(List<PointerSample> into)
    {
        inner.GetPointers(into);
        double now = runtime.Time.RealTimeAsDouble;
        for (int i = 0; i < clicks.Count; i++)
        {
            var c = clicks[i];
            var at = new Vector2(c.X, runtime.Screen.Height - c.Y);
            switch (_phase[i])
            {
                case 0 when now + 1e-9 >= c.Seconds:
                    into.Add(new PointerSample(FirstId + i, at, true));
                    _phase[i] = 1;
                    LastClickFrame = runtime.Time.FrameCount;
                    runtime.Log.Info($"Scripted click at ({c.X:0}, {c.Y:0}).");
                    break;
                case 1:
                    into.Add(new PointerSample(FirstId + i, at, false));
                    _phase[i] = 2;
                    break;
            }
        }
    }

    /// <summary>"X,Y@S", several joined by ';'.</summary>
    public static List<Click> Parse(string text)
    {
        var list = new List<Click>();
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var at = part.Split('@');
            var xy = at[0].Split(',');
            if (at.Length != 2 || xy.Length != 2
                || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
                || !float.TryParse(at[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s)
                || !float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(s) || s < 0)
                throw new HostOptionsException($"--click wants X,Y@SECONDS (several joined by ';'), not \"{part}\".");
            list.Add(new Click(x, y, s));
        }
        if (list.Count == 0) throw new HostOptionsException("--click needs at least one X,Y@SECONDS.");
        return list;
    }
}
