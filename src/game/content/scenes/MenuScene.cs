using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// The menu scene (build index 1): the game object with the counters, the screen manager on its canvas
/// "CanvasUI" (with the desktop keys), the sound player, the canvas that prompts appear on and the ad object. Starting it plays the music and shows
/// the main menu.
/// </summary>
public static class MenuScene
{
    public const int BuildIndex = 1;
    public const string Name = "Menu";

    public static void Build(Runtime rt) => AddCore(rt, rt.GetSystem<GameSettings>().InputMode);

    /// <summary>What every scene that shows the menus needs; other scenes built on it add their own parts.</summary>
    public static void AddCore(Runtime rt, InputMode inputMode = InputMode.Keyboard)
    {
        var cameraObject = rt.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        var camera = cameraObject.AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.Background = UiPalette.Backdrop;

        var app = rt.CreateObject("GameApp").AddComponent<GameApp>();
        app.inputMode = inputMode;

        var canvas = UI.Canvas(rt, UIManager.CanvasName, sortOrder: 50); // screens cover the play HUD
        canvas.SceneObject.AddComponent<UIManager>();
        canvas.SceneObject.AddComponent<DesktopControls>();

        var sound = rt.CreateObject("AudioManager");
        var clickSource = sound.AddComponent<AudioSource>(); // clicks play here; the music gets its own source
        clickSource.PlayOnAwake = false;
        var player = sound.AddComponent<AudioManager>();
        player.footstepAudioData = ContentLookup.Load<FootstepAudioDataSO>(rt, SoundAssets.FootstepTablePath, "footsteps and bites are silent");

        // Prompts draw above every screen.
        var prompts = UI.Canvas(rt, "PromptCanvas", sortOrder: 100);
        prompts.SceneObject.Tag = PromptManager.ParentTag;

        // The ad policy and its entry points; the first copy survives, later ones refresh it and go.
        var asset = rt.Resources.Load<Oru.ADParam.AdParamScriptObject>(Oru.ADParam.AdParamScriptObject.ResourcePath);
        AdObject.Create(rt, (policy, _) => policy.adParamScriptObject = asset);
    }
}
