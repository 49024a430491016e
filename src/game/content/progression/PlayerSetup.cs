using System.Numerics;
using Evosaur.Engine;
using Oru.ADParam;

namespace Evosaur.Game.Content;

/// <summary>
/// What makes the play scene playable: the virtual buttons, the follow camera on the main camera, the HUD,
/// the progression manager that spawns the player's dinosaur at the start, the desktop controls, and the
/// scene services a run needs whether it came from the menu or started here (sound player, ad policy,
/// prompt canvas). Call it after the world and before the herds: their stats come from the manager's table.
/// </summary>
public static class PlayerSetup
{
    public const string PlayerName = "小霸王";

    /// <summary>Layers the follow camera pulls in for: terrain, trees and boulders.</summary>
    public const int CameraBlockers = 1 << WorldSettings.GroundLayer;

    /// <summary>
    /// How fast the camera closes on (and backs off from) scenery in its view. The pull-in is measured from the
    /// camera, so a hill just in front of the dinosaur is passed only by many small steps: at 1 per second the
    /// screen stayed full of grass for seconds after orbiting toward a slope.
    /// </summary>
    public const float CameraZoomSpeed = 10f;

    /// <summary>The camera starts a little above the look point, looking down over the dinosaur's back.</summary>
    public const float StartPitch = 14f;

    public static ParameterManager Build(Runtime rt, PlayWorld world)
    {
        var mode = rt.Input.SimulateTouchWithMouse ? InputMode.Joystick : InputMode.Keyboard;
        if (GameApp.Instance is { IsDestroyed: false } app && app.Runtime == rt) app.inputMode = mode;

        var prompts = AddServices(rt);

        rt.CreateObject("InputSimulation").AddComponent<InputSimulation>();

        var camera = world.MainCamera.SceneObject.AddComponent<ThirdCamera>();
        camera.cullingLayer = CameraBlockers;
        camera.height = 3f;
        camera.zoomSpeed = CameraZoomSpeed;
        camera.mouseY = StartPitch;
        // Start where the follow camera settles: behind the spawned body (it faces +z), at its distance.
        var start0 = world.Layout.PlayerStart.Position;
        var back = Vector3.Transform(-Vector3.UnitZ, Angles.FromEuler(StartPitch, 0f, 0f));
        camera.current_cPos = start0 + Vector3.UnitY * camera.height + back * camera.distance;
        world.MainCamera.Transform.Position = camera.current_cPos;
        world.MainCamera.Transform.LookAt(start0 + Vector3.UnitY * camera.height);

        var hud = PlayHud.Build(rt, mode);
        camera.moveCamera = hud.LookArea;

        var start = world.Layout.PlayerStart;
        var spawn = rt.CreateObject("PlayerSpawn");
        spawn.Transform.Position = start.Position;

        var managerObject = rt.CreateObject("ParameterManager");
        var pm = managerObject.AddComponent<ParameterManager>();
        pm.Player = spawn.Transform;
        pm.joyStick = hud.Joystick;
        pm.moveCamera = hud.LookArea;
        pm.player_name = PlayerName;
        pm.levelData = LevelTable.Of(rt);
        pm.panel = hud.TextPanel;
        pm.healthBar = hud.HealthBar;
        pm.expBar = hud.ExpBar;
        pm.foodBar = hud.FoodBar;
        pm.waterBar = hud.WaterBar;
        pm.levelText = hud.LevelText;
        pm.evolveMaterial = new Material("Evolve glow") { Color = new Color(1f, 0.9f, 0.45f), FlatShaded = true };
        pm.scaleMaterial = new Material("Growth glow") { Color = new Color(0.75f, 1f, 0.7f), FlatShaded = true };
        hud.PauseButton.OnClick.AddListener(pm.PauseGame);

        var controls = managerObject.AddComponent<PlayControls>();
        controls.promptParent = prompts;
        controls.hud = hud.Canvas.Transform;
        return pm;
    }

    /// <summary>The sound player, the ad policy and the prompt canvas; the long-lived ones keep the first copy.</summary>
    private static Transform AddServices(Runtime rt)
    {
        if (AudioManager.Instance is not { IsDestroyed: false } audio || audio.Runtime != rt)
        {
            var sound = rt.CreateObject("AudioManager");
            var source = sound.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            var player = sound.AddComponent<AudioManager>();
            player.footstepAudioData = rt.Resources.Load<FootstepAudioDataSO>(SoundAssets.FootstepTablePath);
        }
        AdObject.Create(rt);
        var prompts = UI.Canvas(rt, "PromptCanvas", sortOrder: 100);
        prompts.SceneObject.Tag = PromptManager.ParentTag;
        return prompts.Transform;
    }

    /// <summary>Every herd dinosaur takes the stats of the level whose size is nearest the layout's.</summary>
    public static void AddEnemy(SceneObject dinosaur, LevelData table, float size)
    {
        var e = dinosaur.AddComponent<Enemy>();
        e.level = LevelTable.LevelForSize(table, size);
        if (dinosaur.Transform.Find("Canvas/Name")?.SceneObject.GetComponent<Text>() is { } tag)
        {
            tag.Content = $"<color=#ffd54a>Lv.{e.level}</color> {tag.Content}";
        }
    }
}
