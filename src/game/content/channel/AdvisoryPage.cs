/*
 * Builds the start scene's advisory page as one object tree and returns the parts a caller works
 * with. Create makes the sky image, then three alternative layouts, then the pieces they share:
 * vendor tiles, company and number labels, age badges and the agreement button. The layouts differ
 * in position, size and line breaks but get their look from the same helpers, Title and
 * AdviceCard, over a StartScenery backdrop. Only the default layout starts active, and no click
 * handler is attached here.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// The advisory page: the game's title and the health advice in three layouts (default, VIVO, HUAWEI — the first
/// three children, in that order), the vendor logo tiles, the company and registration lines, the age badges
/// and a link to the agreement.
/// </summary>
public static class AdvisoryPage
{
    public const string Name = "pag_Advise";

    /// <summary>
    /// DefaultLayout reads entries 0 to 3 by index while the other layouts join the whole array, so
    /// a fifth line would be missing from the default layout and fewer than four would throw.
    /// </summary>
    public static readonly string[] Advice =
    {
        "抵制不良游戏，拒绝盗版游戏。",
        "注意自我保护，谨防受骗上当。",
        "适度游戏益脑，沉迷游戏伤身。",
        "合理安排时间，享受健康生活。",
    };

    /// <summary>
    /// The number label, the vendor tiles and the layouts are not in this record; they are reached
    /// through the tree, by name or by child order.
    /// </summary>
    public sealed record Parts(SceneObject Page, Text Company, Transform Age, Button AgreementLink);

    public static Parts Create(Transform canvas)
    {
        var page = UI.Image(canvas, Name, StartArt.Gradient(StartPalette.SkyTop, StartPalette.SkyBottom, "advise-sky"));
        page.RaycastTarget = true;
        var t = page.Transform;

        // One glow texture serves the three titles, so it is made once here and passed down.
        var glow = StartArt.Glow(StartPalette.Glow, 128, "advise-glow");
        DefaultLayout(t, glow);
        // The layouts must be created before anything else on the page, as they are known by being
        // its first three children.
        VivoLayout(t, glow).SceneObject.SetActive(false);
        HuaweiLayout(t, glow).SceneObject.SetActive(false);

        // The tiles share one spot in the top right corner and start hidden; showing two at once
        // would stack them.
        foreach (var v in VendorArt.All)
        {
            var tile = VendorArt.Tile(t, v, new Vector2(300f, 112f));
            tile.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-60f, -54f), new Vector2(300f, 112f), new Vector2(1f, 1f));
            tile.SceneObject.SetActive(false);
        }

        var company = StartWidgets.Label(t, "adviseComp", "", StartPalette.Small, StartPalette.LightSoft,
            new Vector2(0.5f, 0f), new Vector2(0f, 112f), new Vector2(1000f, 40f));
        // Parented to the company label, so the number line moves and hides with it.
        StartWidgets.Label(company.Transform, "adviseNUM", "", StartPalette.Small, StartPalette.LightSoft,
            new Vector2(0.5f, 0f), new Vector2(0f, -26f), new Vector2(1000f, 40f));

        // The box fits a badge of the default size: 132 wide and 132 * 1.16, about 153, high.
        var age = AgeBadges.Create(t, "age");
        age.Place(new Vector2(0f, 1f), new Vector2(60f, -50f), new Vector2(132f, 153f), new Vector2(0f, 1f));

        var link = UI.Button(t, "BtnAgreement", "用户协议与隐私政策  ›", StartPalette.Small, StartPalette.Glass, StartPalette.Accent, 30f);
        link.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-60f, 52f), new Vector2(400f, 64f), new Vector2(1f, 0f));

        return new Parts(page.SceneObject, company, age.Transform, link);
    }

    /// <summary>
    /// Scale multiplies the boxes, type sizes and label offsets, and the casts drop fractions: at
    /// 0.85 the name is 127 (from 127.5) and the subtitle 39 (from 39.1).
    /// </summary>
    private static RectTransform Title(Transform parent, Texture2D glow, Vector2 at, float scale, float anchorX = 0.5f)
    {
        var group = UI.Rect(parent, "Title");
        group.Place(new Vector2(anchorX, 0.5f), at, new Vector2(1200f, 300f) * scale, new Vector2(0.5f));
        var halo = UI.Image(group.Transform, "Glow", glow);
        halo.RaycastTarget = false;
        halo.RectTransform.Place(new Vector2(0.5f), new Vector2(0f, 10f), new Vector2(1300f, 700f) * scale);
        // Made before the name so that it lies behind it, 4 units right and 8 down at scale 1.
        StartWidgets.Label(group.Transform, "Shadow", "EVOSAUR", (int)(150 * scale), new Color(0f, 0f, 0f, 0.35f),
            new Vector2(0.5f), new Vector2(4f * scale, 32f * scale), new Vector2(1200f, 170f) * scale);
        StartWidgets.Label(group.Transform, "Name", "EVOSAUR", (int)(150 * scale), StartPalette.Accent,
            new Vector2(0.5f), new Vector2(0f, 40f * scale), new Vector2(1200f, 170f) * scale);
        StartWidgets.Label(group.Transform, "Subtitle", "恐 龙 进 化 · 荒 野 求 生", (int)(46 * scale), StartPalette.Light,
            new Vector2(0.5f), new Vector2(0f, -86f * scale), new Vector2(1200f, 60f) * scale);
        return group;
    }

    private static Image AdviceCard(Transform parent, Vector2 at, Vector2 size, string lines, int fontSize, float anchorX = 0.5f)
    {
        var card = UI.Panel(parent, "Advice", StartPalette.Glass, StartPalette.CardRadius);
        card.RaycastTarget = false;
        card.RectTransform.Place(new Vector2(anchorX, 0.5f), at, size, new Vector2(0.5f));
        StartWidgets.Label(card.Transform, "Heading", "健康游戏忠告", StartPalette.Heading - 4, StartPalette.Accent,
            new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(size.X - 80f, 60f));
        var rule = UI.Panel(card.Transform, "Rule", StartPalette.GlassEdge);
        rule.RaycastTarget = false;
        rule.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(120f, 4f));
        var body = UI.Text(card.Transform, "Lines", lines, fontSize, TextAlignment.MiddleCenter, StartPalette.Light);
        body.LineSpacing = 1.35f;
        // The insets run left, bottom, right, top. The 116 at the top clears the heading and the
        // rule, which leaves 300 - 30 - 116 = 154 units of height in the default card.
        body.RectTransform.Stretch(40f, 30f, 40f, 116f);
        return card;
    }

    private static RectTransform DefaultLayout(Transform page, Texture2D glow)
    {
        var layout = UI.Rect(page, "Layout");
        StartScenery.Create(layout.Transform);
        Title(layout.Transform, glow, new Vector2(0f, 210f), 1f);
        // Two sayings share a row, parted by a full-width space: 29 characters at size 34 take
        // about 986 of the 1040 units inside the card.
        AdviceCard(layout.Transform, new Vector2(0f, -160f), new Vector2(1120f, 300f),
            Advice[0] + "　" + Advice[1] + "\n" + Advice[2] + "　" + Advice[3], StartPalette.Body);
        return layout;
    }

    private static RectTransform VivoLayout(Transform page, Texture2D glow)
    {
        var layout = UI.Rect(page, "LayoutVivo");
        StartScenery.Create(layout.Transform);
        Title(layout.Transform, glow, new Vector2(0f, 250f), 0.8f);
        AdviceCard(layout.Transform, new Vector2(0f, -150f), new Vector2(760f, 400f), string.Join("\n", Advice), StartPalette.Body);
        return layout;
    }

    private static RectTransform HuaweiLayout(Transform page, Texture2D glow)
    {
        var layout = UI.Rect(page, "LayoutHuawei");
        StartScenery.Create(layout.Transform);
        // Side by side at fixed shares of the width, so narrower screens keep both in view.
        Title(layout.Transform, glow, new Vector2(0f, 30f), 0.85f, anchorX: 0.28f);
        AdviceCard(layout.Transform, Vector2.Zero, new Vector2(720f, 420f), string.Join("\n", Advice), StartPalette.Body, anchorX: 0.72f);
        return layout;
    }
}
