/*
 * Assembles the message box as a detached tree and wires it to its PromptWnd component. Build adds
 * the canvas group and the component to the root first, then creates shadow, panel, texts and
 * buttons, and finally stores those controls in the component's fields before switching the root
 * off.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// The message box: a cream panel with the title, the text, confirm and cancel buttons and a round close
/// button, under one canvas group. The copy starts switched off; the first message switches it on.
/// </summary>
internal static class PromptWindowTemplate
{
    public static Template Create() => new("PromptWnd", Build);

    private static SceneObject Build(Runtime rt)
    {
        var root = rt.CreateObject("PromptWnd");
        RectTransform.Of(root).Stretch();
        var group = root.AddComponent<CanvasGroup>();
        var wnd = root.AddComponent<PromptWnd>();

        var size = new Vector2(820f, 480f);
        var shadow = UI.Panel(root.Transform, "Shadow", UiPalette.Shadow, 44f);
        // The shadow is 24 units larger than the panel and sits 12 lower, so it shows 12 at either
        // side and 24 below while its top edge lines up with the panel's.
        shadow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -12f), size + new Vector2(24f, 24f));
        shadow.RaycastTarget = false;

        var panel = UI.Panel(root.Transform, "Panel", UiPalette.Window, 36f);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);

        var title = UI.Text(panel.Transform, "Title", "", 52, TextAlignment.MiddleCenter, UiPalette.Ink);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(640f, 72f));
        var divider = UI.Panel(panel.Transform, "Divider", UiPalette.Stone with { A = 0.35f }, 2f);
        divider.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -124f), new Vector2(700f, 4f));
        divider.RaycastTarget = false;

        var content = UI.Text(panel.Transform, "Content", "", UiPalette.Body, TextAlignment.MiddleCenter, UiPalette.Ink);
        // The margins reserve 150 units at the bottom for the buttons and 134 at the top for the
        // title and the divider, so the text gets what remains.
        content.RectTransform.Stretch(60f, 150f, 60f, 134f);

        var confirm = UI.Button(panel.Transform, "ConfirmBtn", "确定", UiPalette.Body, UiPalette.Leaf, UiPalette.Light, UiPalette.Round(96f));
        confirm.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(150f, 44f), new Vector2(260f, 96f));
        var cancel = UI.Button(panel.Transform, "CancleBtn", "取消", UiPalette.Body, UiPalette.Stone, UiPalette.Light, UiPalette.Round(96f));
        cancel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-150f, 44f), new Vector2(260f, 96f));
        var close = UI.Button(panel.Transform, "CloseBtn", "×", 56, UiPalette.Clay, UiPalette.Light, 40f);
        close.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(80f, 80f));

        // The component was added before these controls existed, so a control replaced above must
        // also be assigned here.
        wnd.thisGroup = group;
        wnd.titleText = title;
        wnd.contentText = content;
        wnd.ConfirmBtn = confirm;
        wnd.CancleBtn = cancel;
        wnd.closeBtn = close;
        root.SetActive(false);
        return root;
    }
}
