using System.Numerics;
using BenchmarkDotNet.Attributes;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Bench;

/// <summary>
/// The player's share of a frame with 30 dinosaurs around it in view: one control step of the player's dinosaur
/// (stick, keys, buttons, the search for food over the creature list), the follow camera's late step (one ray
/// and one sphere cast against the terrain and a boulder, damping and orbit), and the HUD (four bars, the level
/// label, the desktop controls). <see cref="WholeFrame"/> is a full frame of that scene for scale: its budget
/// is 16.7 ms.
/// </summary>
[MemoryDiagnoser]
public class PlayerFrameBench
{
    private Runtime _runtime = null!;
    private ParameterManager _manager = null!;
    private ThirdCamera _camera = null!;
    private Creature _player = null!;
    private ScriptedInput _input = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions
        {
            Seed = 11,
            StorePath = Path.Combine(Path.GetTempPath(), $"evosaur-bench-{Guid.NewGuid():N}.json"),
        });
        var rt = _runtime;
        GameContent.Register(rt);
        _input = ScriptedInput.AttachTo(rt);

        const int n = 129;
        const float size = 512f;
        var land = rt.CreateObject("Terrain");
        land.Transform.Position = new Vector3(-size / 2f, 0f, -size / 2f);
        var terrain = land.AddComponent<Terrain>();
        terrain.Size = new Vector3(size, 150f, size);
        var heights = new float[n, n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                heights[z, x] = 0.4f + 0.03f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.09f);
        terrain.SetHeights(heights);
        land.AddComponent<TerrainCollider>();
        float Ground(float x, float z) => terrain.SampleHeight(new Vector3(x, 0f, z));

        var rock = rt.CreateObject("Boulder");
        rock.Transform.Position = new Vector3(6f, Ground(6f, -14f) + 2f, -14f);
        rock.AddComponent<BoxCollider>().Size = new Vector3(4f);

        var camObject = rt.CreateObject("Main Camera");
        camObject.Tag = "MainCamera";
        var camera = camObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 1000f;
        camObject.AddComponent<Manager>().useIK = true;
        _camera = camObject.AddComponent<ThirdCamera>();
        _camera.cullingLayer = 1;
        _camera.height = 3f;
        _camera.mouseY = 14f;

        rt.Instantiate(new Template("Player", r =>
        {
            r.CreateObject("InputSimulation").AddComponent<InputSimulation>();
            var hud = PlayHud.Build(r, InputMode.Keyboard);
            _camera.moveCamera = hud.LookArea;
            var spawn = r.CreateObject("Spawn");
            spawn.Transform.Position = new Vector3(0f, Ground(0f, 0f), 0f);
            var o = r.CreateObject("ParameterManager");
            var pm = o.AddComponent<ParameterManager>();
            pm.Player = spawn.Transform;
            pm.joyStick = hud.Joystick;
            pm.player_name = "Bench";
            pm.levelData = LevelTable.Of(r);
            pm.panel = hud.TextPanel;
            pm.healthBar = hud.HealthBar;
            pm.expBar = hud.ExpBar;
            pm.foodBar = hud.FoodBar;
            pm.waterBar = hud.WaterBar;
            pm.levelText = hud.LevelText;
            o.AddComponent<PlayControls>();
            _manager = pm;
            // Thirty herd dinosaurs ahead of the player, inside the camera's view.
            for (int i = 0; i < 30; i++)
            {
                float x = (i % 6 - 2.5f) * 14f, z = 25f + i / 6 * 14f;
                var d = r.Instantiate(CreatureTemplates.Of(r, CreatureTemplates.Species[i % 3]), new Vector3(x, Ground(x, z), z), Quaternion.Identity);
                d.Name = "Herd " + i;
                PlayerSetup.AddEnemy(d, pm.levelData, 0.8f);
            }
            return o;
        }));
        _player = _manager.creature!;
        _player.Enabled = true;
        _input.Press(Key.W);
        for (int i = 0; i < 120; i++)
        {
            _input.MoveMouse(3f, 0.5f);
            rt.Step(1f / 60f);
        }
        InputSimulation.Instance!.SetButtonDownStay("Eat");
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void PlayerControlStep() => _player.GetUserInputs(1, 2, 3, 4, 5, 6, 7, 0);

    [Benchmark]
    public void CameraLateStep()
    {
        _camera.AdjustCameraDistance();
        _camera.CameraMovement();
        _camera.RotateCamera(0.3f, 0.05f);
    }

    [Benchmark]
    public void HudUpdate()
    {
        _manager.ParameterUpdate();
        _manager.UIUpdate();
    }

    [Benchmark]
    public void WholeFrame()
    {
        _input.MoveMouse(2f, 0f);
        _runtime.Step(1f / 60f);
    }
}
