using System.Globalization;
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Desktop.Host;

/// <summary>
/// Keys and mouse clicks given on the command line (<c>--input</c>), written into the same input frame the window's
/// devices fill, so they reach the game exactly as a player's would: through the engine's input and, for clicks,
/// the pointer the UI reads. Times are real seconds; positions are window pixels from the top left.
/// </summary>
public sealed class ScriptedWindowInput(IInputSource? inner, Runtime runtime, IReadOnlyList<ScriptedWindowInput.Step> steps) : IInputSource
{
    /// <summary>A key held from <see cref="At"/> to <see cref="Until"/> (one frame when equal), or a click at a point.</summary>
    public readonly record struct Step(Key Key, Vector2? Click, double At, double Until);

    private readonly int[] _phase = new int[steps.Count]; // 0 waiting, 1 active, 2 done
    private Vector2? _mouse;

    public void Capture(InputFrame frame)
    {
        inner?.Capture(frame);
        double now = runtime.Time.RealTimeAsDouble;
        for (int i = 0; i < steps.Count; i++)
        {
            var s = steps[i];
            if (_phase[i] == 2 || now + 1e-9 < s.At) continue;
            bool first = _phase[i] == 0;
            _phase[i] = 1;
            if (s.Click is { } at)
            {
                _mouse = new Vector2(at.X, runtime.Screen.Height - at.Y);
                if (first)
                {
                    frame.SetMouseButton(0, true);
                    runtime.Log.Info($"Scripted click at ({at.X:0}, {at.Y:0}).");
                }
                else _phase[i] = 2; // released in the next frame
                continue;
            }
            if (!first && now > s.Until + 1e-9)
            {
                _phase[i] = 2; // up from this frame on
                continue;
            }
            frame.SetKey(s.Key, true);
            if (first) runtime.Log.Info($"Scripted key {s.Key} down.");
            if (s.Until <= s.At) _phase[i] = 2; // a tap: one frame
        }
        if (_mouse is { } m)
        {
            frame.MousePresent = true;
            frame.MouseDelta = Vector2.Zero;
            frame.MousePosition = m;
        }
    }

    /// <summary>"key NAME@S[-S2]" or "click X,Y@S", several joined by ';'.</summary>
    public static List<Step> Parse(string text)
    {
        var list = new List<Step>();
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var words = part.Split(' ', 2, StringSplitOptions.TrimEntries);
            var at = words.Length == 2 ? words[1].Split('@') : Array.Empty<string>();
            if (at.Length != 2) throw Bad(part);
            var times = at[1].Split('-');
            if (!Seconds(times[0], out var from)) throw Bad(part);
            double until = from;
            if (times.Length == 2 && (!Seconds(times[1], out until) || until < from)) throw Bad(part);
            if (times.Length > 2) throw Bad(part);
            switch (words[0])
            {
                case "key" when Enum.TryParse<Key>(at[0], ignoreCase: true, out var key) && key != Key.None && Enum.IsDefined(key):
                    list.Add(new Step(key, null, from, until));
                    break;
                case "click":
                    {
                        var xy = at[0].Split(',');
                        if (xy.Length != 2 || !Number(xy[0], out var x) || !Number(xy[1], out var y)) throw Bad(part);
                        list.Add(new Step(Key.None, new Vector2((float)x, (float)y), from, from));
                        break;
                    }
                default:
                    throw Bad(part);
            }
        }
        if (list.Count == 0) throw new HostOptionsException("--input needs at least one step.");
        return list;
    }

    private static bool Number(string s, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);

    private static bool Seconds(string s, out double v) => Number(s, out v) && v >= 0;

    private static HostOptionsException Bad(string part) =>
        new($"--input wants \"key NAME@SECONDS[-SECONDS]\" or \"click X,Y@SECONDS\" (several joined by ';'), not \"{part}\".");
}
