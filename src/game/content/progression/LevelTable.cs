using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// The level table: a young Carn that grows for four levels, evolves into a Rex at level 5 and into a larger
/// Rex of another colouring at level 9. Each evolution row's size is its new template's scale. Experience is tuned so the first evolution takes about ten minutes of hunting and
/// eating. The last row only bounds the table: the highest level reached is the one before it.
/// </summary>
public static class LevelTable
{
    public const string Path = "Data/LevelData";
    public const string BigRexPath = "Prefabs/RexAlpha";
    public const string YoungCarnPath = "Prefabs/CarnYoung";

    /// <summary>Body scale of the starting template: a new body keeps its template's scale, so the young one is small.</summary>
    public const float YoungCarnScale = 0.6f;

    /// <summary>Body scale of the second evolution's template.</summary>
    public const float BigRexScale = 1.25f;

    // level, experience to leave it, evolves into (null: keeps the body), health, bite, size, experience in a dead one, bite cap
    private static readonly (int Level, int Exp, string? Body, int Health, int Attack, float Size, int Bited, int BitePer)[] Rows =
    {
        (1, 60, "CarnYoung", 100, 10, YoungCarnScale, 20, 10),
        (2, 90, null, 130, 13, 0.7f, 30, 12),
        (3, 130, null, 170, 16, 0.8f, 40, 14),
        (4, 180, null, 220, 20, 0.9f, 55, 16),
        (5, 240, "Rex", 300, 26, 1.0f, 70, 20),
        (6, 320, null, 380, 32, 1.05f, 90, 24),
        (7, 420, null, 470, 38, 1.1f, 110, 28),
        (8, 540, null, 580, 45, 1.2f, 135, 32),
        (9, 680, "RexAlpha", 720, 55, BigRexScale, 160, 38),
        (10, 850, null, 880, 65, 1.35f, 190, 44),
        (11, 1050, null, 1060, 76, 1.45f, 220, 50),
        (12, 1300, null, 1260, 88, 1.55f, 250, 56),
        (13, 1600, null, 1500, 100, 1.65f, 280, 64),
    };

    public static void Register(Runtime runtime)
    {
        runtime.Resources.Register(YoungCarnPath, new Template("CarnYoung", rt =>
        {
            var o = DinoRig.Build(rt, "Carn");
            o.Transform.LocalScale = new Vector3(YoungCarnScale);
            return o;
        }));
        runtime.Resources.Register(BigRexPath, new Template("RexAlpha", rt =>
        {
            var o = DinoRig.Build(rt, "Rex");
            o.Transform.LocalScale = new Vector3(BigRexScale);
            if (o.GetComponent<Creature>() is { } c) c.bodyTexture = Skin.SkinC;
            return o;
        }));
        runtime.Resources.RegisterLazy(Path, () => Build(runtime));
    }

    /// <summary>The registered table, registering it on first use.</summary>
    public static LevelData Of(Runtime runtime)
    {
        if (!runtime.Resources.Contains(Path)) Register(runtime);
        return runtime.Resources.Load<LevelData>(Path)!;
    }

    public static LevelData Build(Runtime runtime)
    {
        var levels = new DinosaurLevel[Rows.Length];
        for (int i = 0; i < Rows.Length; i++)
        {
            var r = Rows[i];
            levels[i] = new DinosaurLevel
            {
                level = r.Level,
                experienceToNextLevel = r.Exp,
                canEvolve = i > 0 && r.Body != null,
                evolvePrefab = r.Body == null ? null : Body(runtime, r.Body),
                dinosaurParameter = new DinosaurParameter
                {
                    maxHealth = r.Health,
                    attack = r.Attack,
                    sizeMultiplier = r.Size,
                    bitedExperience = r.Bited,
                    bitePerExperience = r.BitePer,
                },
            };
        }
        // Rows between evolutions keep the body of the last one.
        Template? body = null;
        foreach (var l in levels)
        {
            if (l.evolvePrefab != null) body = l.evolvePrefab;
            else l.evolvePrefab = body;
        }
        return new LevelData { levels = levels };
    }

    /// <summary>The level whose size is nearest to <paramref name="size"/>: herd dinosaurs keep about the size the layout gave them.</summary>
    public static int LevelForSize(LevelData table, float size)
    {
        int best = 1;
        float bestGap = float.MaxValue;
        for (int i = 0; i < table.levels.Length - 1; i++)
        {
            float gap = MathF.Abs(table.levels[i].dinosaurParameter.sizeMultiplier - size);
            if (gap < bestGap)
            {
                bestGap = gap;
                best = table.levels[i].level;
            }
        }
        return best;
    }

    private static Template Body(Runtime runtime, string name) => name switch
    {
        "RexAlpha" => runtime.Resources.Load<Template>(BigRexPath)!,
        "CarnYoung" => runtime.Resources.Load<Template>(YoungCarnPath)!,
        _ => CreatureTemplates.Of(runtime, name),
    };
}
