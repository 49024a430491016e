using Evosaur.Engine;
using Evosaur.Game.Content;
using Oru.ADParam;

namespace Evosaur.Game.Tests;

/// <summary>
/// The start scene's boot object on HUAWEI (channel 3, whose reward videos go out as 305) with the real menu
/// scene loaded after it and the real play scene at build index 2.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    public const int VideoId = 305;

    public MenuWorld(AdParamScriptObject? asset = null, string? storePath = null)
    {
        World = World.Create(o =>
        {
            o.GameScene = false;
            o.ResourceAsset = asset ?? AdParamAsset.LoadShipped();
            o.StorePath = storePath;
        });
        var rt = World.Runtime;
        ScreenTemplates.Register(rt);
        SoundAssets.Register(rt);
        rt.Scenes.Register(MenuScene.BuildIndex, MenuScene.Name, MenuScene.Build);
        CreatureTemplates.Register(rt);
        PlayScene.Register(rt);
        World.Step(); // the boot object reads the platform info
        rt.Scenes.LoadNow(MenuScene.BuildIndex);
        World.Step(2);
    }

    public World World { get; }
    public Runtime Runtime => World.Runtime;
    public GameApp App => GameApp.Instance!;
    public UIManager Ui => UIManager.Instance!;
    public Main_UI Menu => (Main_UI)Ui.Find("Main_UI")!;

    public void Step(int frames = 1) => World.Step(frames);

    public void Seconds(float s) => World.Step((int)MathF.Round(s / World.Frame));

    /// <summary>Presses and releases the pointer at the middle of the control.</summary>
    public void Click(Component control)
    {
        var rect = RectTransform.Of(control.SceneObject).ScreenRect;
        var centre = new System.Numerics.Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        var events = Runtime.GetSystem<UIEventSystem>();
        events.Process(new[] { new PointerSample(0, centre, true) });
        events.Process(new[] { new PointerSample(0, centre, false) });
        events.Process(Array.Empty<PointerSample>());
    }

    /// <summary>The prompt window showing now.</summary>
    public PromptWnd Prompt => PromptManager.WindowFor(Main_UI.PromptTitle) is { SceneObject.ActiveSelf: true } w
        ? w : throw new InvalidOperationException("no prompt showing");

    public bool PromptShowing => PromptManager.WindowFor(Main_UI.PromptTitle) is { SceneObject.ActiveSelf: true };

    /// <summary>The phone answers the reward video: 1 watched, anything else not.</summary>
    public void AnswerVideo(int code)
    {
        Assert.Contains(VideoId, World.Platform.SentIds());
        World.Reply(VideoId, code);
        Step(2);
    }

    public bool IsShowing(string screen) => Ui.Find(screen) is { SceneObject.ActiveSelf: true };

    public void Dispose() => World.Dispose();
}
