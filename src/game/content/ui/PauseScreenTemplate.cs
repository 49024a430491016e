/*
 * Builds the pause screen's object tree when its template is run: Create wraps Build, and Build
 * lays the dimming overlay, then the card with its contents, then a key hint on the root itself.
 * Settings is the one button given a behaviour here, through OpenSettingsButton; the resume and
 * return buttons leave with a name and no listener.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>The pause screen: the world dimmed behind a card with resume, settings and back to the menu.</summary>
internal static class PauseScreenTemplate
{
    public static Template Create() => new("Pause_UI", Build);

    private static SceneObject Build(Runtime rt)
    {
        var root = rt.CreateObject("Pause_UI");
        RectTransform.Of(root).Stretch();
        StartWidgets.Overlay(root.Transform, "Dim");

        var size = new Vector2(760f, 720f);
        var panel = StartWidgets.Card(root.Transform, "Panel", size);
        var t = panel.Transform;
        // Offsets run down from the card's top edge to each item's centre, so they must change
        // together: resume covers 318 to 422, settings 442 to 538, in a card 720 high.
        MenuWidgets.Picture(t, "Icon", MenuArt.PowerIcon, new Vector2(0.5f, 1f), new Vector2(0f, -92f), new Vector2(96f, 96f));
        StartWidgets.Label(t, "Title", "游戏暂停", 64, StartPalette.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -196f), new Vector2(600f, 80f));
        StartWidgets.Label(t, "Subtitle", "恐龙们会在原地等你回来", StartPalette.Body, StartPalette.InkSoft, new Vector2(0.5f, 1f),
            new Vector2(0f, -262f), new Vector2(640f, 50f));

        MenuWidgets.Pill(t, "ResumeButton", "继续游戏", new Vector2(0.5f, 1f), new Vector2(0f, -370f), new Vector2(480f, 104f), true, 44);
        var settings = MenuWidgets.Pill(t, "SettingsButton", "设置", new Vector2(0.5f, 1f), new Vector2(0f, -490f), new Vector2(480f, 96f), false);
        settings.SceneObject.AddComponent<OpenSettingsButton>();
        MenuWidgets.Pill(t, "ReturnToMainButton", "返回主菜单", new Vector2(0.5f, 1f), new Vector2(0f, -602f), new Vector2(480f, 96f), false);

        StartWidgets.Label(root.Transform, "Hint", "按 Esc 继续游戏", StartPalette.Small, StartPalette.LightSoft, new Vector2(0.5f, 0f),
            new Vector2(0f, 80f), new Vector2(800f, 50f));
        return root;
    }
}
