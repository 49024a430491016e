using System.Numerics;
using System.Runtime.InteropServices;
using Evosaur.Engine;

/// <summary>
/// Watches the computer-controlled dinosaurs of the world settings' list once per physics step and keeps what the
/// run report's "ai" section shows: game seconds per behaviour, counts of drinks, rests, hunts, kills, battles,
/// play-fights, deaths and revives, and per dinosaur the longest time without a goal and the longest time stuck
/// (within 2 m of one spot while asked to move).
/// </summary>
public sealed class AiRecorder : Component
{
    public const string SectionName = "ai";
    public const float StuckRadius = 2f;

    /// <summary>A dinosaur that finds no goal this long is named in the log.</summary>
    public const float GoallessWarning = 60f;

    private static readonly int MoveHash = Animator.StringToHash("Move");

    private sealed class Track
    {
        public string Behavior = "";
        public SceneObject? FightTarget;
        public bool HadGoal;
        public Vector3 DrinkAt;
        public bool Dead;
        public float Goalless, LongestGoalless;
        public Vector3 Anchor;
        public float Stuck, LongestStuck;
        public string StuckBehavior = "";
        public Vector3 StuckAt;
    }

    private readonly Dictionary<Creature, Track> _tracks = new();
    private readonly Dictionary<string, double> _seconds = new(StringComparer.Ordinal);
    private Manager? _main;

    public int DrinksStarted, RestsCompleted, Hunts, Kills, Battles, PlayFights, Deaths, Revives, NonFinite;

    /// <summary>Game seconds spent in each behaviour, across all dinosaurs.</summary>
    public IReadOnlyDictionary<string, double> Seconds => _seconds;

    protected override void Start()
    {
        _main = Camera.MainOf(Runtime)?.GetComponent<Manager>();
        Runtime.ReportSections[SectionName] = Section;
    }

    protected override void OnDestroy()
    {
        if (Runtime.ReportSections.TryGetValue(SectionName, out var f) && f == (Func<object?>)Section) Runtime.ReportSections.Remove(SectionName);
    }

    protected override void FixedUpdate()
    {
        var list = _main?.creaturesList;
        if (list == null) return;
        const float dt = GameTime.FixedStep;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o == null || o.IsDestroyed) continue;
            var c = _main!.CreatureAt(i);
            if (c == null || !c.IsSetUp) continue;
            if (!_tracks.TryGetValue(c, out var t))
            {
                t = new Track { Behavior = c.behavior, Dead = c.isDead || c.health <= 0f, Anchor = c.Transform.Position };
                _tracks.Add(c, t);
            }
            var pos = c.Transform.Position;
            if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(pos.Z) || !float.IsFinite(c.health)) NonFinite++;

            if (!c.useAI || c.isDead || !c.isActive)
            {
                t.Behavior = c.behavior;
                continue;
            }

            string b = c.behavior;
            CollectionsMarshal.GetValueRefOrAddDefault(_seconds, b, out _) += dt;
            if (!string.Equals(b, t.Behavior, StringComparison.Ordinal))
            {
                // A chase or a fight counts once per opponent, however often it swings between running and biting.
                bool fight = b is "Battle" or "ToHunt" or "Hunt" or "Contest";
                bool newOpponent = fight && !ReferenceEquals(c.objTGT, t.FightTarget);
                // Stepping back off the shore and on again is the same drink.
                if (b == "Water" && Vector3.Distance(c.posTGT, t.DrinkAt) > StuckRadius)
                {
                    DrinksStarted++;
                    t.DrinkAt = c.posTGT;
                }
                else if (b == "Battle" && newOpponent) Battles++;
                else if (b == "Contest" && newOpponent) PlayFights++;
                else if (b is "ToHunt" or "Hunt" && newOpponent) Hunts++;
                // A rest that ran out by itself, not one broken off by a threat.
                if (t.Behavior == "Repose" && !t.HadGoal) RestsCompleted++;
                if (fight) t.FightTarget = c.objTGT;
                t.Behavior = b;
            }

            t.HadGoal = !Creature.IsZero(c.posTGT);

            // A body held in place (a practice dummy) can neither walk nor be stuck.
            if (c.body is { IsKinematic: true }) continue;
            if (Creature.IsZero(c.posTGT))
            {
                t.Goalless += dt;
                if (t.Goalless > t.LongestGoalless) t.LongestGoalless = t.Goalless;
                if (t.Goalless >= GoallessWarning && t.Goalless - dt < GoallessWarning)
                    Log.Warning($"AI: \"{c.Name}\" has found no goal for {GoallessWarning:0} s at {pos} (ground {c.isOnGround}, on water {c.isOnWater}, in water {c.isInWater}, cone {c.angleAdd:0})");
            }
            else t.Goalless = 0f;

            bool asked = c.anm != null && c.anm.GetInteger(MoveHash) == 2;
            if (!asked || Vector3.Distance(pos, t.Anchor) > StuckRadius)
            {
                t.Anchor = pos;
                t.Stuck = 0f;
            }
            else
            {
                t.Stuck += dt;
                if (t.Stuck > t.LongestStuck)
                {
                    t.LongestStuck = t.Stuck;
                    t.StuckBehavior = b;
                    t.StuckAt = pos;
                }
            }
        }
    }

    /// <summary>Deaths and revives, every frame: the revive question stops the physics steps while it is open.</summary>
    protected override void Update()
    {
        var list = _main?.creaturesList;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o == null || o.IsDestroyed) continue;
            var c = _main!.CreatureAt(i);
            if (c == null || !_tracks.TryGetValue(c, out var t)) continue;
            // The player's dinosaur is "down" from the bite that empties its health, before it is marked dead.
            bool down = c.isDead || c.health <= 0f;
            if (down != t.Dead)
            {
                if (down)
                {
                    Deaths++;
                    if (KilledByAHunter(list, c)) Kills++;
                }
                else Revives++;
                t.Dead = down;
            }
        }
    }

    private static bool KilledByAHunter(List<SceneObject> list, Creature dead)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o == null || o.IsDestroyed || ReferenceEquals(o, dead.SceneObject)) continue;
            var c = o.GetComponent<Creature>();
            if (c != null && ReferenceEquals(c.objTGT, dead.SceneObject) &&
                (c.behavior.EndsWith("Hunt", StringComparison.Ordinal) || c.behavior == "Battle" || c.behavior == "Contest" || c.behavior == "ToFood"))
                return true;
        }
        return false;
    }

    /// <summary>The longest stuck and goalless times of any dinosaur, in game seconds.</summary>
    public (float Stuck, float Goalless) Worst()
    {
        float stuck = 0f, goalless = 0f;
        foreach (var t in _tracks.Values)
        {
            stuck = MathF.Max(stuck, t.LongestStuck);
            goalless = MathF.Max(goalless, t.LongestGoalless);
        }
        return (stuck, goalless);
    }

    private object Section()
    {
        var (stuck, goalless) = Worst();
        return new
        {
            behaviourSeconds = _seconds.OrderBy(k => k.Key, StringComparer.Ordinal).ToDictionary(k => k.Key, k => Math.Round(k.Value, 2)),
            drinksStarted = DrinksStarted,
            restsCompleted = RestsCompleted,
            hunts = Hunts,
            kills = Kills,
            battles = Battles,
            playFights = PlayFights,
            deaths = Deaths,
            revives = Revives,
            nonFinite = NonFinite,
            longestStuckSeconds = Math.Round(stuck, 2),
            longestGoallessSeconds = Math.Round(goalless, 2),
            dinosaurs = _tracks.OrderBy(k => k.Key.Name, StringComparer.Ordinal).Select(k => new
            {
                name = k.Key.Name,
                behavior = k.Key.behavior,
                dead = k.Key.isDead,
                longestGoallessSeconds = Math.Round(k.Value.LongestGoalless, 2),
                longestStuckSeconds = Math.Round(k.Value.LongestStuck, 2),
                stuckIn = k.Value.StuckBehavior,
                stuckAt = new[] { MathF.Round(k.Value.StuckAt.X, 1), MathF.Round(k.Value.StuckAt.Z, 1) },
            }).ToArray(),
        };
    }
}
