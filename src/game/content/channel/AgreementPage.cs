/*
 * Builds the agreement page as a dimmable overlay with a card, and returns the controls and text
 * parts for a caller to wire up. The general text and the vendor texts lie on top of each other in
 * one content area, with only the general one active at first. Showing a vendor's text therefore
 * means hiding the general one too.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// The agreement page: a card with the title, a close button, the text area (mask and content, holding the
/// general text and one text per vendor) and the agree/refuse row.
/// </summary>
public static class AgreementPage
{
    public const string Name = "pag_Protocol";

    /// <summary>Lower-left inset of the text area while the agree/refuse row shows.</summary>
    public static readonly Vector2 MaskWithButtons = new(20f, 150f);

    public sealed record Parts(SceneObject Page, Button Close, Button Ok, Button No, SceneObject ButtonRow,
        RectTransform Mask, RectTransform Content, Text General);

    public static Parts Create(Transform canvas)
    {
        var page = StartWidgets.Overlay(canvas, Name);
        var card = StartWidgets.Card(page.Transform, "Card", new Vector2(1320f, 820f));
        var c = card.Transform;

        StartWidgets.Label(c, "Title", "用户协议与隐私政策", StartPalette.Title, StartPalette.Ink,
            new Vector2(0.5f, 1f), new Vector2(0f, -74f), new Vector2(1000f, 70f));
        var rule = UI.Panel(c, "Rule", StartPalette.Accent, 2f);
        rule.RaycastTarget = false;
        rule.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -124f), new Vector2(96f, 6f));
        var close = StartWidgets.CloseButton(c, "btn_close");

        var mask = UI.Rect(c, "rt_mask");
        // Leaves 820 - 150 - 150 = 520 units of height on the card, between the title and the
        // button row.
        mask.Stretch(MaskWithButtons.X, MaskWithButtons.Y, 20f, 150f);
        var content = UI.Rect(mask.Transform, "rt_content");
        var general = ContentText(content.Transform, "text_protocol", AgreementTexts.General);
        foreach (var v in VendorArt.All)
            ContentText(content.Transform, v.Protocol, AgreementTexts.ForVendor(v.Display)).SceneObject.SetActive(false);

        var row = UI.Rect(c, "pag_btn");
        // Both anchors sit on the card's bottom edge, so the negative top inset gives the strip
        // its height: it runs from 30 to 120, enough for the 88 high pills and 30 short of the
        // text area.
        row.Stretch(new Vector2(0f, 0f), new Vector2(1f, 0f), 0f, 30f, 0f, -120f);
        var no = StartWidgets.Pill(row.Transform, "btn_no", "不同意", new Vector2(-230f, 0f), new Vector2(380f, 88f), primary: false);
        var ok = StartWidgets.Pill(row.Transform, "btn_ok", "同意并继续", new Vector2(230f, 0f), new Vector2(380f, 88f), primary: true);

        return new Parts(page.SceneObject, close, ok, no, row.SceneObject, mask, content, general);
    }

    private static Text ContentText(Transform content, string name, string text)
    {
        var t = UI.Text(content, name, text, StartPalette.Body - 2, TextAlignment.UpperLeft, StartPalette.Ink);
        t.LineSpacing = 1.3f;
        t.RectTransform.Stretch(50f, 10f, 50f, 10f);
        return t;
    }
}
