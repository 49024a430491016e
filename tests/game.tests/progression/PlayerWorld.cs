using System.Numerics;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

/// <summary>
/// A flat world with the player's side of the play scene: virtual buttons, the follow camera on the main camera,
/// a text panel, and a <see cref="ParameterManager"/> that spawns the player from a level table (the game's unless
/// one is given). Input is scripted through the engine's input model. Frames are one physics step.
/// </summary>
internal sealed class PlayerWorld : IDisposable
{
    private PlayerWorld(CreatureWorld w) => World = w;

    public CreatureWorld World { get; }
    public Runtime Runtime => World.Runtime;
    public ScriptedInput Input { get; private set; } = null!;
    public ParameterManager Manager { get; private set; } = null!;
    public ThirdCamera Camera { get; private set; } = null!;
    public InputSimulation Buttons { get; private set; } = null!;
    public Transform Panel { get; private set; } = null!;

    public Creature Player => Manager.creature!;

    /// <summary>Every floating text shown, in order.</summary>
    public List<string> Texts()
    {
        var list = new List<string>();
        foreach (var child in Panel.Children)
            if (!child.SceneObject.IsDestroyed && child.SceneObject.GetComponentInChildren<Text>() is { } t) list.Add(t.Content);
        return list;
    }

    public static PlayerWorld Create(LevelData? table = null, Action<ParameterManager>? configure = null, int seed = 7)
    {
        var w = new PlayerWorld(CreatureWorld.WithTerrain(seed: seed));
        var rt = w.Runtime;
        GameContent.Register(rt);
        w.Input = ScriptedInput.AttachTo(rt);
        w.Camera = w.World.Camera.SceneObject.AddComponent<ThirdCamera>();
        w.Camera.cullingLayer = 1;
        // The manager spawns at creation: build it the way a scene does, fields first.
        rt.Instantiate(new Template("PlayerSetup", r =>
        {
            w.Buttons = r.CreateObject("InputSimulation").AddComponent<InputSimulation>();
            var canvas = UI.Canvas(r, "HUD");
            w.Panel = UI.Rect(canvas.Transform, "Panel").Transform;
            var spawn = r.CreateObject("Spawn");
            spawn.Transform.Position = new Vector3(0f, w.World.GroundAt(0f, 0f), 0f);
            var o = r.CreateObject("ParameterManager");
            var pm = o.AddComponent<ParameterManager>();
            pm.Player = spawn.Transform;
            pm.player_name = "Tester";
            pm.levelData = table ?? LevelTable.Of(r);
            pm.panel = w.Panel;
            pm.evolveMaterial = new Material("evolve");
            pm.scaleMaterial = new Material("scale");
            configure?.Invoke(pm);
            w.Manager = pm;
            return o;
        }));
        return w;
    }

    /// <summary>A table of <paramref name="rows"/> plain rows on the young Carn; <paramref name="evolveAt"/> rows change to a Rex.</summary>
    public static LevelData Table(Runtime rt, int rows, int exp = 10, params int[] evolveAt)
    {
        LevelTable.Register(rt);
        var carn = rt.Resources.Load<Template>(LevelTable.YoungCarnPath)!;
        var rex = CreatureTemplates.Of(rt, "Rex");
        var levels = new DinosaurLevel[rows];
        for (int i = 0; i < rows; i++)
        {
            bool evolve = Array.IndexOf(evolveAt, i) >= 0;
            levels[i] = new DinosaurLevel
            {
                level = i + 1,
                experienceToNextLevel = exp,
                canEvolve = evolve,
                evolvePrefab = i == 0 ? carn : evolve ? rex : null,
                dinosaurParameter = new DinosaurParameter
                {
                    maxHealth = 100 + 50 * i,
                    attack = 10 + i,
                    sizeMultiplier = 0.6f + 0.1f * i,
                    bitedExperience = 10 * (i + 1),
                    bitePerExperience = 5 + i,
                },
            };
        }
        return new LevelData { levels = levels };
    }

    /// <summary>A dead dinosaur with an <see cref="Enemy"/> record of <paramref name="level"/>, at (x, z).</summary>
    public Enemy DeadEnemy(float x, float z, int level = 1, string species = "Carn")
    {
        Enemy? e = null;
        Runtime.Instantiate(new Template("Carcass", r =>
        {
            var o = DinoRig.Build(r, species);
            o.Name = "Carcass";
            o.Transform.Position = new Vector3(x, World.GroundAt(x, z), z);
            e = o.AddComponent<Enemy>();
            e.level = level;
            return o;
        }));
        var c = e!.GetComponent<Creature>()!;
        World.Manager.creaturesList.Add(c.SceneObject);
        Steps(1);
        c.health = 0f;
        Steps(2);
        Assert.True(c.isDead);
        return e;
    }

    public void Steps(int n) => Runtime.RunFixedSteps(n);

    public void Seconds(float s) => Steps((int)MathF.Round(s / GameTime.FixedStep));

    public void Dispose() => World.Dispose();
}
