using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// The run's manager and a pause button at the upper right of the play scene, until the play HUD lands with
/// its own; the button asks the manager to pause.
/// </summary>
public static class PlayPauseButton
{
    public static void Build(Runtime rt)
    {
        var manager = rt.CreateObject("ParameterManager").AddComponent<ParameterManager>();
        var canvas = UI.Canvas(rt, "PlayHud", sortOrder: -10); // under the screens: the loading and pause screens cover it
        var b = MenuWidgets.Pill(canvas.Transform, "Pause", "Ⅱ", new Vector2(1f, 1f), new Vector2(-90f, -90f), new Vector2(110f, 110f), false, 48);
        b.GetComponent<Image>()!.Color = StartPalette.Glass;
        b.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Color = StartPalette.Light;
        b.OnClick.AddListener(manager.PauseGame);
    }
}
