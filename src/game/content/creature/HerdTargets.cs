using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// What the play scene's herds know of each other: every other herd is a friend group that keeps together (the
/// rest herd loosely on their own), one Rex leader and the nearest Carn leader are sworn enemies, and a few practice dummies
/// stand near the player's start.
/// </summary>
public static class HerdTargets
{
    /// <summary>Friends farther than this are left to themselves.</summary>
    public const int FriendRange = 70;

    /// <summary>The feuding leaders seek each other out from this far.</summary>
    public const int EnemyRange = 260;

    public const int DummyCount = 3;

    /// <summary>Adds the target groups for the spawned herd members (in the layout's order).</summary>
    public static void Apply(Runtime rt, HerdLayout layout, IReadOnlyList<SceneObject?> spawned)
    {
        var (rex, carn) = Feud(layout);
        for (int h = 0; h < layout.Herds.Count; h += 2)
        {
            var group = rt.CreateObject($"Herd {h + 1} friends").AddComponent<SetAITarget>();
            group.targetType = TargetType.Friend;
            group.maxRange = FriendRange;
            for (int i = 0; i < layout.Members.Count && i < spawned.Count; i++)
                if (layout.Members[i].Herd == h && i != rex && i != carn && spawned[i] is { } member) group.creatures.Add(member);
        }
        if (rex < 0 || carn < 0 || rex >= spawned.Count || carn >= spawned.Count) return;
        var feud = rt.CreateObject("Feud").AddComponent<SetAITarget>();
        feud.targetType = TargetType.Enemy;
        feud.maxRange = EnemyRange;
        if (spawned[rex] is not { } a || spawned[carn] is not { } b) return;
        feud.creatures.Add(a);
        feud.creatures.Add(b);
    }

    /// <summary>The first Rex herd's leader and the leader of the Carn herd nearest to it (member indices, −1 if none).</summary>
    public static (int Rex, int Carn) Feud(HerdLayout layout)
    {
        int rex = -1, carn = -1;
        for (int i = 0; i < layout.Members.Count && rex < 0; i++)
            if (layout.Members[i].Species == "Rex") rex = i;
        if (rex < 0) return (-1, -1);
        float best = float.MaxValue;
        var at = layout.Herds[layout.Members[rex].Herd].Centre;
        for (int i = 0; i < layout.Members.Count; i++)
        {
            var m = layout.Members[i];
            if (m.Species != "Carn" || (i > 0 && layout.Members[i - 1].Herd == m.Herd)) continue; // leaders only
            float d = Vector3.Distance(layout.Herds[m.Herd].Centre, at);
            if (d < best)
            {
                best = d;
                carn = i;
            }
        }
        return (rex, carn);
    }

    /// <summary>
    /// Each herd member starts somewhat thirsty, hungry or tired, as the designers set them, so that the herds
    /// do not all want the same thing at the same moment. The same every run.
    /// </summary>
    public static void SetVitals(IReadOnlyList<SceneObject?> members)
    {
        var random = new RandomSource(VitalsSeed);
        foreach (var o in members)
        {
            if (o?.GetComponent<Creature>() is not { } c) continue;
            c.water = random.Range(40f, 100f);
            c.food = random.Range(80f, 100f);
            c.stamina = random.Range(10f, 100f);
        }
    }

    private const int VitalsSeed = 5113;

    /// <summary>
    /// Dummies to practise biting on, a short walk ahead of the player's start: they stand still on their spot
    /// and do not fight back.
    /// </summary>
    public static List<SceneObject> PlaceDummies(Runtime rt, Terrain terrain, SpawnPoint start)
    {
        var dummies = new List<SceneObject>();
        for (int i = 0; i < DummyCount; i++)
        {
            var at = start.Position + start.Forward * (22f + 6f * i) + start.Right * ((i - 1) * 11f);
            at.Y = terrain.SampleHeight(at) + terrain.Position.Y;
            float yaw = start.Yaw + 180f + (i - 1) * 25f;
            var o = rt.Instantiate(DummyTemplate(rt), at, Angles.FromEuler(0f, yaw, 0f));
            o.Name = $"Dummy {i + 1}";
            o.Transform.LocalScale = new Vector3(0.8f);
            if (o.GetComponent<Creature>() is { } c)
            {
                c.attack = 0f;
                c.bodyTexture = Skin.SkinC;
                if (c.body != null) c.body.IsKinematic = true;
            }
            // The stats of the smallest level, but harmless and held in place.
            PlayerSetup.AddEnemy(o, LevelTable.Of(rt), 0.6f);
            o.GetComponent<Enemy>()!.isTest = true;
            dummies.Add(o);
        }
        return dummies;
    }

    public const string DummyPath = "Prefabs/Dummy";

    private static Template DummyTemplate(Runtime rt)
    {
        if (!rt.Resources.Contains(DummyPath)) rt.Resources.Register(DummyPath, new Template("Dummy", r => DinoRig.Build<PracticeDummy>(r, DinoShape.Carn)));
        return rt.Resources.Load<Template>(DummyPath)!;
    }
}
