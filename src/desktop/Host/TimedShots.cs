using System.Globalization;
using Evosaur.Engine;

namespace Evosaur.Desktop.Host;

/// <summary>Screenshots at set times (<c>--shots</c>), each noted in the report with the scene, the powers, the screens showing and where the player's dinosaur is.</summary>
public sealed class TimedShots
{
    public readonly record struct Shot(double At, string File);

    public sealed record Taken(double Seconds, string File, int Scene, int? Powers, string[] Screens, float[]? Player, bool Saved);

    private readonly IReadOnlyList<Shot> _shots;
    private int _next;

    public TimedShots(IReadOnlyList<Shot> shots) => _shots = shots.OrderBy(s => s.At).ToArray();

    public List<Taken> Done { get; } = new();

    public bool Finished => _next >= _shots.Count;

    /// <summary>True when a shot is due now (without taking it).</summary>
    public bool Peek(double now) => _next < _shots.Count && now + 1e-9 >= _shots[_next].At;

    /// <summary>The shot due at this time, if any (one per frame).</summary>
    public Shot? Due(double now) => Peek(now) ? _shots[_next++] : null;

    /// <summary>What the game shows now, for the report.</summary>
    public static Taken Note(Runtime runtime, double now, string file, bool saved)
    {
        var ui = UIManager.Instance;
        var screens = ui != null && ui.Runtime == runtime ? ui.GetActiveUIs().Select(s => s.Name).ToArray() : Array.Empty<string>();
        var app = GameApp.Instance;
        int? powers = app != null && !app.IsDestroyed && app.Runtime == runtime ? app.Powers : null;
        var body = ParameterManager.Of(runtime)?.creature;
        float[]? player = body is { IsDestroyed: false } ? new[] { body.Transform.Position.X, body.Transform.Position.Y, body.Transform.Position.Z } : null;
        return new Taken(Math.Round(now, 3), file, runtime.Scenes.ActiveBuildIndex, powers, screens, player, saved);
    }

    /// <summary>"S=FILE", several joined by ';'.</summary>
    public static List<Shot> Parse(string text)
    {
        var list = new List<Shot>();
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0 || eq == part.Length - 1
                || !double.TryParse(part[..eq], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0)
                throw new HostOptionsException($"--shots wants SECONDS=FILE (several joined by ';'), not \"{part}\".");
            list.Add(new Shot(s, part[(eq + 1)..]));
        }
        if (list.Count == 0) throw new HostOptionsException("--shots needs at least one SECONDS=FILE.");
        return list;
    }
}
