/*
 * Builds the page shown when a HUAWEI login fails, a card with a mark, a message and two buttons
 * on an overlay. Only the page object is returned, so the buttons must be found by name, and their
 * click handling is attached elsewhere.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>The HUAWEI login-failed page: a short explanation with "BtnExit" (quit) and "BtnEnter" (try again).</summary>
public static class HuaweiLoginPage
{
    public const string Name = "pag_hwlogin";

    public static SceneObject Create(Transform canvas)
    {
        var page = StartWidgets.Overlay(canvas, Name);
        var card = StartWidgets.Card(page.Transform, "Card", new Vector2(940f, 540f));
        var c = card.Transform;
        // Takes its colour from the vendor at index 2, so reordering VendorArt.All changes it. A
        // radius of 48 on a 96 unit square makes a full circle.
        var badge = UI.Panel(c, "Icon", VendorArt.All[2].Color, 48f);
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -98f), new Vector2(96f, 96f), new Vector2(0.5f));
        UI.Text(badge.Transform, "Mark", "!", 64, TextAlignment.MiddleCenter, Color.White);
        StartWidgets.Label(c, "Title", "登录失败", StartPalette.Title, StartPalette.Ink,
            new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(800f, 70f));
        var body = StartWidgets.Label(c, "Body", "华为帐号登录未成功，请检查网络连接后重试。\n登录后即可开始游戏并保存进度。", StartPalette.Body - 2, StartPalette.InkSoft,
            new Vector2(0.5f, 1f), new Vector2(0f, -298f), new Vector2(820f, 110f));
        body.LineSpacing = 1.3f;
        StartWidgets.Pill(c, "BtnExit", "退出游戏", new Vector2(-200f, -170f), new Vector2(340f, 88f), primary: false);
        StartWidgets.Pill(c, "BtnEnter", "重新登录", new Vector2(200f, -170f), new Vector2(340f, 88f), primary: true);
        return page.SceneObject;
    }
}
