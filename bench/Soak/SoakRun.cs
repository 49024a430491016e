using System.Numerics;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Bench;

/// <summary>One line of the soak's table: the state of the run at a moment of game time.</summary>
public readonly record struct SoakSample(
    double GameSeconds, double RealSeconds, int Objects, long HeapBytes, int Exceptions, int Errors,
    int Effects, int Texts, int AliveHerd, int Level, int Deaths, int Revives, float WorstStuck);

/// <summary>
/// The real play scene, headless at the fixed step, with the herds' AI and a player scripted through the input
/// model: it steers the follow camera onto the nearest dinosaur, walks up and bites, eats what it kills, takes the
/// developer's experience key now and then (levels and evolutions), and answers the revive question when it dies.
/// Every check that fails is kept in <see cref="Failures"/>.
/// </summary>
public sealed class SoakRun : IDisposable
{
    public const float Step = GameTime.FixedStep;

    /// <summary>A blood splash or a floating text still alive after this long was not removed on time.</summary>
    public const double TransientLimit = 15d;

    /// <summary>The longest a dinosaur may be asked to walk without moving.</summary>
    public const float StuckLimit = 30f;

    private readonly Runtime _rt;
    private readonly ScriptedInput _input;
    private readonly string _storePath;
    private readonly Dictionary<SceneObject, double> _transientSeen = new();
    private readonly List<SceneObject> _gone = new();
    private readonly Dictionary<string, int> _warnings = new(StringComparer.Ordinal);
    private readonly System.Diagnostics.Stopwatch _clock = new();
    private const int VideoPatienceFrames = 500;
    private int _deaths, _revives, _evolveKeys, _panelFrames, _videoAsks;
    private bool _wasDead;
    private double _nextExperienceKey;
    private int _bestLevel = 1;

    public SoakRun(int seed = 16)
    {
        _storePath = Path.Combine(Path.GetTempPath(), $"evosaur-soak-{Guid.NewGuid():N}.json");
        _rt = new Runtime(new RuntimeOptions { Seed = seed, StorePath = _storePath });
        _rt.Screen.Width = 1280;
        _rt.Screen.Height = 720;
        _input = ScriptedInput.AttachTo(_rt);
        _rt.Log.Written += e =>
        {
            if (e.Text.Contains("广告观看成功", StringComparison.Ordinal)) VideoRewards++;
            if (e.Level != LogLevel.Warning) return;
            // Warnings by their opening words (the rest names a dinosaur or a place).
            string key = e.Text.Length > 48 ? e.Text[..48] : e.Text;
            lock (_warnings) _warnings[key] = _warnings.GetValueOrDefault(key) + 1;
        };
        GameContent.Register(_rt);
        _rt.Scenes.LoadNow(PlayScene.BuildIndex);
    }

    public Runtime Runtime => _rt;
    public List<string> Failures { get; } = new();

    /// <summary>Called once a game second before the scan, with the game time.</summary>
    public Action<double>? EachSecond { get; set; }

    /// <summary>The dinosaurs of the scene, the player's included.</summary>
    public IEnumerable<Creature> Creatures =>
        (Main?.creaturesList ?? new List<SceneObject>()).Where(o => o is { IsDestroyed: false }).Select(o => o.GetComponent<Creature>()).OfType<Creature>();
    public int Deaths => _deaths;
    public int Revives => _revives;
    public int BestLevel => _bestLevel;
    public int ExperienceKeys => _evolveKeys;
    public int VideoAsks => _videoAsks;
    public int VideoRewards { get; private set; }

    /// <summary>
    /// Runs <paramref name="gameSeconds"/> of game time, handing a sample every <paramref name="sampleEvery"/>
    /// seconds to <paramref name="onSample"/>; objects and heap after <paramref name="warmUp"/> must stay flat.
    /// </summary>
    public List<SoakSample> Run(double gameSeconds, double sampleEvery, double warmUp, Action<SoakSample>? onSample = null)
    {
        var samples = new List<SoakSample>();
        _clock.Start();
        double nextSample = 0d, nextScan = 0d;
        long frames = 0, frameLimit = (long)(gameSeconds / Step * 2) + 10_000;
        while (_rt.Time.TimeAsDouble < gameSeconds && frames++ < frameLimit)
        {
            Drive();
            _rt.Step(Step);
            double t = _rt.Time.TimeAsDouble;
            if (t >= nextScan)
            {
                EachSecond?.Invoke(t);
                Scan(t);
                nextScan = t + 1d;
            }
            if (t >= nextSample)
            {
                var s = Sample(t);
                samples.Add(s);
                onSample?.Invoke(s);
                nextSample += sampleEvery;
            }
        }
        if (_rt.Time.TimeAsDouble < gameSeconds) Fail($"game time stopped at {_rt.Time.TimeAsDouble:0.0} s (time scale {_rt.Time.TimeScale})");
        var last = Sample(_rt.Time.TimeAsDouble);
        samples.Add(last);
        onSample?.Invoke(last);
        Judge(samples, warmUp);
        return samples;
    }

    private void Fail(string what)
    {
        if (Failures.Count < 50) Failures.Add($"{_rt.Time.TimeAsDouble:0.0} s: {what}");
    }

    private ParameterManager? Pm => ParameterManager.Of(_rt);

    private Manager? Main => Camera.MainOf(_rt)?.GetComponent<Manager>();

    /// <summary>The scripted player: one decision per frame.</summary>
    private void Drive()
    {
        var pm = Pm;
        var player = pm?.creature;
        _input.ReleaseAllKeys();
        if (RequestHandler.Instance is { requestPanel.ActiveSelf: true } handler)
        {
            // Alternate the two answers: keep the experience through the video, or revive without it. A video
            // that never pays out leaves the question open; then the other answer.
            _panelFrames++;
            if (_panelFrames == 5 && _deaths % 2 == 0 && handler.button1 != null)
            {
                _videoAsks++;
                handler.button1.OnClick.Invoke();
                PromptManager.WindowFor(RequestHandler.PromptTitle)?.ConfirmBtn?.OnClick.Invoke();
            }
            else if (_panelFrames == 5 || _panelFrames == VideoPatienceFrames) handler.button2?.OnClick.Invoke();
            return;
        }
        _panelFrames = 0;
        if (player == null || player.IsDestroyed || pm == null) return;
        bool dead = player.isDead || player.health <= 0f;
        if (dead && !_wasDead) _deaths++;
        if (!dead && _wasDead) _revives++;
        _wasDead = dead;
        _bestLevel = Math.Max(_bestLevel, pm.currentLevel);
        if (dead) return;

        // Every few minutes the developer's key pair: arm, then a lump of experience.
        double t = _rt.Time.TimeAsDouble;
        if (t >= _nextExperienceKey)
        {
            _input.Press(_evolveKeys % 2 == 0 ? Key.Keypad2 : Key.Keypad1);
            if (_evolveKeys++ % 2 == 1) _nextExperienceKey = t + 240d;
            else _nextExperienceKey = t + 0.5d;
            return;
        }

        var (target, gap) = Nearest(player);
        if (target == null) return;
        var to = target.Transform.Position - player.Transform.Position;
        Steer(to);
        if (target.isDead)
        {
            if (gap > 4f) _input.Press(Key.W);
            else _input.Press(Key.E);
        }
        else if (gap > 3f) _input.Press(Key.W);
        else _input.Press(Key.J);
    }

    /// <summary>The nearest living dinosaur, or a body to eat when the player is hungry or nothing lives.</summary>
    private (Creature? Target, float Gap) Nearest(Creature player)
    {
        var list = Main?.creaturesList;
        if (list == null) return (null, 0f);
        Creature? best = null;
        float bestGap = float.MaxValue;
        bool hungry = player.food < 50f;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o == null || o.IsDestroyed) continue;
            var c = o.GetComponent<Creature>();
            if (c == null || ReferenceEquals(c, player) || !c.IsSetUp) continue;
            // Practice dummies stand still and never fight back: the herds are the opponents.
            if (o.GetComponent<Enemy>() is { isTest: true }) continue;
            if (c.isDead && !hungry && best is { isDead: false }) continue;
            float gap = c.body != null ? Vector3.Distance(player.headPos, c.body.WorldCenterOfMass) : Vector3.Distance(player.Transform.Position, c.Transform.Position);
            // A body is worth a detour when hungry; otherwise the living come first.
            if (c.isDead != (best?.isDead ?? c.isDead))
            {
                if (c.isDead == hungry) { best = c; bestGap = gap; }
                continue;
            }
            if (gap < bestGap) { best = c; bestGap = gap; }
        }
        return (best, bestGap);
    }

    /// <summary>Turns the follow camera towards <paramref name="to"/> with the mouse; walking follows the camera.</summary>
    private void Steer(Vector3 to)
    {
        var cam = ThirdCamera.Instance;
        if (cam == null || to.X * to.X + to.Z * to.Z < 1e-4f) return;
        float yaw = MathF.Atan2(to.X, to.Z) * Angles.Rad2Deg;
        var facing = Vector3.Transform(Vector3.UnitZ, Angles.FromEuler(0f, yaw, 0f));
        if (facing.X * to.X + facing.Z * to.Z < 0f) yaw = -yaw;
        float diff = Angles.Wrap360(yaw - cam.mouseX + 180f) - 180f;
        _input.MoveMouse(Math.Clamp(diff, -40f, 40f), 0f);
    }

    /// <summary>Once a game second: transients that outstay their time, positions out of the world, fault counts.</summary>
    private void Scan(double t)
    {
        foreach (var o in Transients())
            if (!_transientSeen.ContainsKey(o)) _transientSeen[o] = t;
        _gone.Clear();
        foreach (var (o, since) in _transientSeen)
        {
            if (o.IsDestroyed) _gone.Add(o);
            else if (t - since > TransientLimit)
            {
                Fail($"\"{o.Name}\" alive for {t - since:0} s");
                _gone.Add(o);
            }
        }
        foreach (var o in _gone) _transientSeen.Remove(o);

        var list = Main?.creaturesList;
        if (list == null) return;
        float half = WorldSettings.Size / 2f + 50f;
        var centre = WorldSettings.Corner + new Vector3(WorldSettings.Size / 2f, 0f, WorldSettings.Size / 2f);
        foreach (var o in list)
        {
            if (o == null || o.IsDestroyed) continue;
            var p = o.Transform.Position;
            var c = o.GetComponent<Creature>();
            bool finite = float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && (c == null || float.IsFinite(c.health));
            if (!finite) Fail($"\"{o.Name}\" is not finite: {p}, health {c?.health}");
            else if (MathF.Abs(p.X - centre.X) > half || MathF.Abs(p.Z - centre.Z) > half || p.Y < -200f || p.Y > 1500f)
                Fail($"\"{o.Name}\" ran away to {p}");
        }
    }

    private IEnumerable<SceneObject> Transients()
    {
        foreach (var o in _rt.RootObjects)
            if (!o.IsDestroyed && IsEffect(o.Name)) yield return o;
        if (Pm?.panel is { } panel && !panel.SceneObject.IsDestroyed)
            foreach (var child in panel.Children)
                if (!child.SceneObject.IsDestroyed) yield return child.SceneObject;
    }

    /// <summary>The short-lived things made at the scene's root: blood, ripples, splashes and footstep voices.</summary>
    private static bool IsEffect(string name) =>
        name.StartsWith("Blood", StringComparison.Ordinal) || name.StartsWith("Ripples", StringComparison.Ordinal) ||
        name.StartsWith("Splash", StringComparison.Ordinal) || name == AudioManager.FootstepObjectName;

    private SoakSample Sample(double t)
    {
        int effects = 0, texts = 0;
        foreach (var o in Transients())
        {
            if (IsEffect(o.Name)) effects++;
            else texts++;
        }
        int alive = 0;
        var player = Pm?.creature;
        foreach (var o in Main?.creaturesList ?? new List<SceneObject>())
            if (o is { IsDestroyed: false } && o.GetComponent<Creature>() is { isDead: false } c && !ReferenceEquals(c, player)) alive++;
        var recorder = Camera.MainOf(_rt)?.GetComponent<AiRecorder>();
        float stuck = recorder?.Worst().Stuck ?? 0f;
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        return new SoakSample(t, _clock.Elapsed.TotalSeconds, _rt.CountObjects(), heap, _rt.CallbackExceptions, _rt.Log.ErrorCount,
            effects, texts, alive, Pm?.currentLevel ?? 0, _deaths, _revives, stuck);
    }

    /// <summary>The end-of-run checks over the whole table.</summary>
    private void Judge(List<SoakSample> samples, double warmUp)
    {
        var last = samples[^1];
        if (last.Exceptions > 0) Fail($"{last.Exceptions} exceptions in callbacks");
        if (last.Errors > 0)
            Fail($"{last.Errors} errors logged: {string.Join(" | ", _rt.Log.Entries.Where(e => e.Level == LogLevel.Error).Take(5).Select(e => e.Text))}");
        if (Camera.MainOf(_rt)?.GetComponent<AiRecorder>() is { } recorder)
        {
            if (recorder.NonFinite > 0) Fail($"the AI record saw {recorder.NonFinite} non-finite positions or healths");
            if (recorder.Worst().Stuck > StuckLimit) Fail($"a dinosaur was stuck for {recorder.Worst().Stuck:0} s");
        }
        else Fail("the play scene has no AI record");

        var settled = samples.Where(s => s.GameSeconds >= warmUp).ToList();
        if (settled.Count < 2) Fail("too short to judge flatness");
        else
        {
            var first = settled[0];
            int objectCap = first.Objects - first.Effects + Math.Max(50, first.Objects / 20);
            long heapCap = first.HeapBytes + Math.Max(16L << 20, first.HeapBytes / 5);
            foreach (var s in settled)
            {
                // Effects come and go with the fighting and the wading; each is held to its lifetime in the scans.
                if (s.Objects - s.Effects > objectCap) Fail($"objects (effects aside) grew from {first.Objects - first.Effects} to {s.Objects - s.Effects} by {s.GameSeconds:0} s");
                if (s.HeapBytes > heapCap) Fail($"the heap grew from {first.HeapBytes >> 20} MiB to {s.HeapBytes >> 20} MiB by {s.GameSeconds:0} s");
            }
        }
    }

    /// <summary>The warnings logged, grouped by their opening words, the most frequent first.</summary>
    public List<(string Text, int Count)> Warnings(int top)
    {
        lock (_warnings) return _warnings.OrderByDescending(k => k.Value).Take(top).Select(k => (k.Key, k.Value)).ToList();
    }

    /// <summary>Where the player is and what it is after, for the census lines.</summary>
    public string PlayerState()
    {
        var player = Pm?.creature;
        if (player == null) return "no player";
        var (target, gap) = Nearest(player);
        var f = player.Transform.Forward;
        var to = target != null ? target.Transform.Position - player.Transform.Position : Vector3.Zero;
        return $"facing {MathF.Atan2(f.X, f.Z) * Angles.Rad2Deg:0} to-target {MathF.Atan2(to.X, to.Z) * Angles.Rad2Deg:0} player at {player.Transform.Position:0} health {player.health:0} food {player.food:0} {player.behavior}, camera {ThirdCamera.Instance?.mouseX:0}, target {target?.Name} {(target?.isDead == true ? "dead" : "")} {gap:0.0} m";
    }

    /// <summary>Live objects by name, the most numerous first: what to look at when the count grows.</summary>
    public List<(string Name, int Count)> Census(int top)
    {
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var o in _rt.AllObjects()) names[o.Name] = names.GetValueOrDefault(o.Name) + 1;
        return names.OrderByDescending(k => k.Value).Take(top).Select(k => (k.Key, k.Value)).ToList();
    }

    public void Dispose()
    {
        _rt.Dispose();
        try { File.Delete(_storePath); }
        catch (IOException) { }
    }
}
