using System.Globalization;
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Desktop.Host;

/// <summary>
/// Keys, mouse motion and focus changes given on the command line (<c>--keys</c>, <c>--mouse</c>,
/// <c>--unfocus</c>), added on top of the real devices, so a run can be played without hands. Times are real
/// seconds since the start; a key is held from its start to its end; a mouse move is one frame's motion in
/// window pixels (right and down positive, like a screenshot's).
/// </summary>
public sealed class ScriptedDevices(IInputSource? inner, Runtime runtime) : IInputSource
{
    public readonly record struct HeldKey(Key Key, float From, float To);

    public readonly record struct MouseMove(float Dx, float Dy, float At);

    public readonly record struct Span(float From, float To);

    public IReadOnlyList<HeldKey> Keys { get; init; } = Array.Empty<HeldKey>();
    public IReadOnlyList<MouseMove> Moves { get; init; } = Array.Empty<MouseMove>();
    public IReadOnlyList<Span> Unfocused { get; init; } = Array.Empty<Span>();

    private readonly HashSet<int> _movesDone = new();

    public void Capture(InputFrame frame)
    {
        inner?.Capture(frame);
        double now = runtime.Time.RealTimeAsDouble + 1e-9;
        foreach (var u in Unfocused)
        {
            if (now < u.From || now >= u.To) continue;
            // A window without focus gets no keys; the host would see them all released.
            runtime.Screen.HasFocus = false;
            return;
        }
        // A scripted run plays as if its window had the focus (other windows on a shared display may take it),
        // except in the spans it asks to lose it.
        runtime.Screen.HasFocus = true;
        foreach (var k in Keys)
            if (now >= k.From && now < k.To) frame.SetKey(k.Key, true);
        // A scripted mouse owns the motion: the pointer's own jumps (the warp when the cursor is captured, which the
        // display server reports a frame or two late) would turn the view by chance.
        var delta = Moves.Count > 0 ? Vector2.Zero : frame.MouseDelta;
        for (int i = 0; i < Moves.Count; i++)
        {
            if (now < Moves[i].At || !_movesDone.Add(i)) continue;
            delta += new Vector2(Moves[i].Dx, -Moves[i].Dy);
        }
        frame.MouseDelta = delta;
    }

    /// <summary>"KEY@FROM-TO", several joined by ';' (KEY as the engine names it: W, J, Space, Keypad1 …).</summary>
    public static List<HeldKey> ParseKeys(string text)
    {
        var list = new List<HeldKey>();
        foreach (var part in Parts(text, "--keys"))
        {
            var at = part.Split('@');
            var span = at.Length == 2 ? at[1].Split('-') : Array.Empty<string>();
            if (at.Length != 2 || !Enum.TryParse<Key>(at[0], ignoreCase: true, out var key) || key == Key.None
                || span.Length != 2 || !Seconds(span[0], out var from) || !Seconds(span[1], out var to) || to < from)
                throw new HostOptionsException($"--keys wants KEY@FROM-TO (several joined by ';'), not \"{part}\".");
            list.Add(new HeldKey(key, from, to));
        }
        return list;
    }

    /// <summary>"DX,DY@S", several joined by ';'.</summary>
    public static List<MouseMove> ParseMoves(string text)
    {
        var list = new List<MouseMove>();
        foreach (var part in Parts(text, "--mouse"))
        {
            var at = part.Split('@');
            var xy = at[0].Split(',');
            if (at.Length != 2 || xy.Length != 2 || !Finite(xy[0], out var dx) || !Finite(xy[1], out var dy) || !Seconds(at[1], out var s))
                throw new HostOptionsException($"--mouse wants DX,DY@SECONDS (several joined by ';'), not \"{part}\".");
            list.Add(new MouseMove(dx, dy, s));
        }
        return list;
    }

    /// <summary>"FROM-TO", several joined by ';'.</summary>
    public static List<Span> ParseSpans(string text)
    {
        var list = new List<Span>();
        foreach (var part in Parts(text, "--unfocus"))
        {
            var span = part.Split('-');
            if (span.Length != 2 || !Seconds(span[0], out var from) || !Seconds(span[1], out var to) || to < from)
                throw new HostOptionsException($"--unfocus wants FROM-TO (several joined by ';'), not \"{part}\".");
            list.Add(new Span(from, to));
        }
        return list;
    }

    private static string[] Parts(string text, string option)
    {
        var parts = text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length == 0) throw new HostOptionsException($"{option} needs at least one entry.");
        return parts;
    }

    private static bool Finite(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v) && MathF.Abs(v) <= 100000f;

    private static bool Seconds(string s, out float v) => Finite(s, out v) && v >= 0f;
}
