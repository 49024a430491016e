/*
 * Sets four creatures around the play world's first lake, turns their own AI off and gives each a
 * fixed script, so that the report shows how movement copes with slopes and water. Build hands the
 * creature list to WalkerReport, whose Start takes a baseline for each one. FixedUpdate then folds
 * every physics step into those records, and the "creatures" callback reads them out. Creatures
 * and records are paired by index, so the list must be filled before Start and keep its order and
 * length afterwards.
 */
using System.Numerics;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Desktop.Demos;

/// <summary>
/// Developer scene "walkers": the play world with a few dinosaurs on scripted walks, from a hillside down into a
/// lake and back, so walking, turning, slopes and water can be watched. Its report lists what each one did.
/// </summary>
internal static class WalkersScene
{
    public const string Name = "walkers";

    public static void Build(Runtime rt)
    {
        var world = PlayScene.BuildWorld(rt);
        var lake = world.Lakes[0];
        var centre = new Vector3(lake.Centre.X, 0, lake.Centre.Y);
        string[] species = { "Carn", "Rex", "Bary", "Carn" };
        var walkers = new List<Creature>();
        for (int i = 0; i < species.Length; i++)
        {
            // Start uphill of the shore, facing the water.
            float angle = i * MathF.Tau / species.Length + 0.4f;
            var dir = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            // Measured from the largest shore radius, so the start lies outside the shore at any
            // angle.
            var at = centre + dir * (lake.MaxShoreRadius + 45f);
            at.Y = world.Terrain.SampleHeight(at) + world.Terrain.Position.Y + 0.5f;
            // Yaw 0 faces +Z and 90 faces +X, hence X before Z. Negating dir turns the walker
            // towards the lake: for dir = (1, 0, 0) the yaw is -90.
            float yaw = MathF.Atan2(-dir.X, -dir.Z) * Angles.Rad2Deg;
            // Varying the arguments by i keeps the two Carns apart: they get 0.7, 0, 0 and 1.15,
            // 0, 9.
            var member = new HerdMember(species[i], at, yaw, 0.7f + 0.15f * i, i % 3, i * 3 % 16, 0);
            var o = PlayScene.Spawn(rt, member, i + 1);
            var c = o.GetComponent<Creature>()!;
            // Leaves the movement to the script added below.
            c.useAI = false;
            var w = o.AddComponent<ScriptedWalker>();
            // The second arguments add up to 60. The later turn grows with i, from -90 to -180, so
            // the paths spread out.
            w.Script.AddRange(new[]
            {
                new WalkerStep(WalkerAction.Walk, 14f),
                new WalkerStep(WalkerAction.Run, 6f),
                new WalkerStep(WalkerAction.Stop, 3f),
                new WalkerStep(WalkerAction.Turn, 4f, 180f),
                new WalkerStep(WalkerAction.Walk, 16f),
                new WalkerStep(WalkerAction.Turn, 4f, -90f - 30f * i),
                new WalkerStep(WalkerAction.Walk, 10f),
                new WalkerStep(WalkerAction.Turn, 3f, -90f),
            });
            walkers.Add(c);
        }
        var cam = world.MainCamera.Transform;
        var first = walkers[0].Transform.Position;
        // Puts the camera 34 units beyond the first walker on the line from the lake's centre, and
        // 9 up, so walker and water are both ahead.
        cam.Position = first + new Vector3(0, 9, 0) + Vector3.Normalize(first - centre) * 34f;
        cam.LookAt(centre + new Vector3(0, world.Terrain.SampleHeight(centre) + world.Terrain.Position.Y + 6f, 0));
        rt.CreateObject("Walker Report").AddComponent<WalkerReport>().Walkers = walkers;
    }
}

/// <summary>Watches the walkers every physics step and adds what it saw to the run report.</summary>
internal sealed class WalkerReport : Component
{
    private sealed class Seen
    {
        public float StartY;
        /// <summary>
        /// Starts at 0, so a walker that only goes downhill reports 0.
        /// </summary>
        public float MaxClimb;
        /// <summary>
        /// The first measurement replaces this; with no active terrain it is reported unchanged.
        /// </summary>
        public float MinAboveGround = float.MaxValue;
        public bool OnWater;
        public bool InWater;
        public bool NaN;
        public float Travelled;
        public Vector3 Last;
    }

    public List<Creature> Walkers = new();
    private readonly List<Seen> _seen = new();

    protected override void Start()
    {
        // Records must exist before the callback below can index them.
        foreach (var w in Walkers) _seen.Add(new Seen { StartY = w.Transform.Position.Y, Last = w.Transform.Position });
        Runtime.ReportSections["creatures"] = () => Walkers.Select((w, i) => new
        {
            name = w.Name,
            species = w.specie,
            position = new[] { w.Transform.Position.X, w.Transform.Position.Y, w.Transform.Position.Z },
            travelled = _seen[i].Travelled,
            maxClimb = _seen[i].MaxClimb,
            minAboveGround = _seen[i].MinAboveGround,
            sawOnWater = _seen[i].OnWater,
            sawInWater = _seen[i].InWater,
            nan = _seen[i].NaN,
        }).ToList();
    }

    protected override void FixedUpdate()
    {
        var terrain = Terrain.ActiveOf(Runtime);
        for (int i = 0; i < Walkers.Count; i++)
        {
            var w = Walkers[i];
            var s = _seen[i];
            var p = w.Transform.Position;
            // Catches infinities as well as NaN. Skipping the step keeps Last finite, so one bad
            // position cannot spoil the travelled sum; the flag stays set.
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) { s.NaN = true; continue; }
            // Height is zeroed on both points, so falls and climbs do not count as distance.
            s.Travelled += Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(s.Last.X, 0, s.Last.Z));
            s.Last = p;
            s.MaxClimb = MathF.Max(s.MaxClimb, p.Y - s.StartY);
            if (terrain != null) s.MinAboveGround = MathF.Min(s.MinAboveGround, p.Y - (terrain.SampleHeight(p) + terrain.Position.Y));
            // Once true these stay true, recording that the state occurred at some step.
            s.OnWater |= w.isOnWater;
            s.InWater |= w.isInWater;
        }
    }

    protected override void OnDestroy() => Runtime.ReportSections.Remove("creatures");
}
