/*
 * Builds the advert views as hidden UI trees and fills in the vendor when one is shown. Each
 * builder creates its boxes and texts under the given canvas and registers the vendor-dependent
 * ones with the view through Label and Tint. Show later writes the vendor's name and colour into
 * those and activates the root, so one tree serves any number of requests. Closing only
 * deactivates the root. Timing, the skip action and the video's progress are driven by
 * AdvertOverlay.
 */
using System.Numerics;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Desktop.Channel;

/// <summary>The stand-in's advert views, built once, hidden until asked for. Laid out for 1920×1080.</summary>
public static class AdvertViews
{
    /// <summary>A view whose labels name the vendor ("{0}") and whose accents take the vendor's colour.</summary>
    public class View
    {
        /// <summary>
        /// Filled while the view is built and walked again by Fill at each showing; an element not
        /// registered here keeps the look it was built with.
        /// </summary>
        private readonly List<(Text Text, string Format)> _labels = new();
        private readonly List<Image> _tinted = new();

        internal View(SceneObject root) => Root = root;

        public SceneObject Root { get; }

        /// <summary>
        /// Returns the text it was given, so a builder can wrap the call that creates a label and
        /// still keep the result.
        /// </summary>
        internal Text Label(Text text, string format)
        {
            _labels.Add((text, format));
            return text;
        }

        internal Image Tint(Image image)
        {
            _tinted.Add(image);
            return image;
        }

        /// <summary>
        /// Starts from the stored format, not from the text on screen, so a second vendor replaces
        /// the first. A literal brace in a format would have to be doubled for string.Format.
        /// </summary>
        protected void Fill(string vendor, Color color)
        {
            foreach (var (text, format) in _labels) text.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, vendor);
            foreach (var image in _tinted) image.Color = color;
        }
    }

    public sealed class Placeholder : View
    {
        internal Placeholder(SceneObject root) : base(root) { }

        /// <summary>
        /// Set by CloseButton during building, before the builder hands the view out; the null!
        /// only bridges that gap.
        /// </summary>
        public Button Close { get; internal set; } = null!;

        /// <summary>
        /// Fills before activating, so the previous vendor's name and colour do not appear.
        /// </summary>
        public void Show(string vendor, Color color)
        {
            Fill(vendor, color);
            Root.SetActive(true);
        }
    }

    public sealed class Video : View
    {
        internal Video(SceneObject root) : base(root) { }

        public Button Skip { get; internal set; } = null!;
        public Text Countdown { get; internal set; } = null!;
        public Image Progress { get; internal set; } = null!;
        /// <summary>
        /// Chosen anew at each showing; AdvertOverlay.Tick reads it to pick the countdown's
        /// wording, so Show has to run before that Tick.
        /// </summary>
        public bool IsReward { get; private set; }

        /// <summary>The giant's picture, painted on a worker and put in when the video first shows.</summary>
        internal Image Giant { get; set; } = null!;

        public void Show(string vendor, Color color, bool reward)
        {
            IsReward = reward;
            // Only the first showing reads the lazy value. If the picture is still being painted
            // then, Value blocks until it is finished; later showings reuse the texture already
            // set.
            Giant.Texture ??= VideoGiant.Value;
            Fill(vendor, color);
            // Empties the bar left over from the previous video before the view becomes visible.
            Progress.FillAmount = 0f;
            Root.SetActive(true);
        }
    }

    private static readonly Color White = Color.White;
    /// <summary>
    /// A Lazy made from a factory alone is thread-safe: the worker and the first Show may both ask
    /// for it, yet the picture is painted once.
    /// </summary>
    private static readonly Lazy<Texture2D> VideoGiant = new(() => StartArt.Sauropod(new Color(1f, 1f, 1f, 0.22f), "video-giant"));
    private static readonly Color Ink = StartPalette.Ink;

    private static Image Box(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size, float radius, Vector2? pivot = null)
    {
        var img = UI.Panel(parent, name, color, radius);
        img.RectTransform.Place(anchor, position, size, pivot);
        return img;
    }

    /// <summary>
    /// The pivot is fixed at the centre, so position names the middle of the box even for
    /// left-aligned text.
    /// </summary>
    private static Text Label(Transform parent, string name, string content, int size, Color color, Vector2 anchor, Vector2 position, Vector2 box,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var t = UI.Text(parent, name, content, size, alignment, color);
        t.RectTransform.Place(anchor, position, box, new Vector2(0.5f));
        return t;
    }

    /// <summary>
    /// The anchor serves as pivot too, so a button anchored to a corner lies inside it when the
    /// offset is zero. Font and corner radius follow the size: 60 gives a 43-point sign and a
    /// radius of 30, a full circle.
    /// </summary>
    private static Button CloseButton(Transform parent, Placeholder view, Vector2 anchor, Vector2 position, float size = 60f)
    {
        var b = UI.Button(parent, "Close", "×", (int)(size * 0.72f), new Color(0f, 0f, 0f, 0.45f), White, size * 0.5f);
        b.RectTransform.Place(anchor, position, new Vector2(size, size), anchor);
        // Hides the view without destroying it, so the next Show can bring it back.
        b.OnClick.AddListener(() => view.Root.SetActive(false));
        view.Close = b;
        return b;
    }

    /// <summary>
    /// Common start of the placeholders: a bare, inactive root for the builder to hang its content
    /// on, with the view that owns it.
    /// </summary>
    private static Placeholder Start(Transform canvas, string name, out Transform root)
    {
        var r = UI.Rect(canvas, name);
        // The root itself catches no pointer, so the game under a small placeholder stays usable.
        var view = new Placeholder(r.SceneObject);
        r.SceneObject.SetActive(false);
        root = r.Transform;
        return view;
    }

    public static Placeholder Banner(Transform canvas)
    {
        var view = Start(canvas, "Banner", out var root);
        var card = Box(root, "Card", StartPalette.Card, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(920f, 124f), 24f, new Vector2(0.5f, 0f));
        var tile = view.Tint(Box(card.Transform, "Logo", StartPalette.Accent, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(92f, 92f), 20f, new Vector2(0f, 0.5f)));
        UI.Text(tile.Transform, "Ad", "AD", 36, TextAlignment.MiddleCenter, White);
        // The box is 600 wide and centred at 420, so the text starts at 120, just right of the
        // logo, which ends at 16 + 92 = 108.
        view.Label(Label(card.Transform, "Title", "", 34, Ink, new Vector2(0f, 0.5f), new Vector2(420f, 18f), new Vector2(600f, 44f), TextAlignment.MiddleLeft),
            "{0} 横幅广告位");
        Label(card.Transform, "Note", "桌面模拟广告 · 点击 × 关闭", 24, StartPalette.InkSoft, new Vector2(0f, 0.5f), new Vector2(420f, -24f), new Vector2(600f, 34f), TextAlignment.MiddleLeft);
        CloseButton(card.Transform, view, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), 56f).RectTransform.Pivot = new Vector2(1f, 0.5f);
        return view;
    }

    public static Placeholder Native(Transform canvas)
    {
        var view = Start(canvas, "Native", out var root);
        // The card starts 176 units above the bottom edge; the banner's top is at 24 + 124 = 148,
        // which leaves 28 between them when both are open.
        var card = Box(root, "Card", StartPalette.Card, new Vector2(1f, 0f), new Vector2(-32f, 176f), new Vector2(440f, 300f), 28f, new Vector2(1f, 0f));
        var picture = view.Tint(Box(card.Transform, "Picture", StartPalette.Accent, new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(408f, 176f), 20f, new Vector2(0.5f, 1f)));
        Label(picture.Transform, "Kind", "原生广告", 44, White, new Vector2(0.5f), new Vector2(0f, 10f), new Vector2(380f, 60f));
        view.Label(Label(picture.Transform, "Vendor", "", 24, new Color(1f, 1f, 1f, 0.85f), new Vector2(0.5f), new Vector2(0f, -40f), new Vector2(380f, 34f)), "{0} 推荐");
        Label(card.Transform, "Title", "恐龙乐园 · 全新版本上线", 30, Ink, new Vector2(0.5f, 0f), new Vector2(0f, 78f), new Vector2(400f, 40f));
        Label(card.Transform, "Note", "桌面模拟广告", 24, StartPalette.InkSoft, new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(400f, 32f));
        CloseButton(card.Transform, view, new Vector2(1f, 1f), new Vector2(-22f, -22f), 52f);
        return view;
    }

    public static Placeholder Icon(Transform canvas)
    {
        var view = Start(canvas, "Icon", out var root);
        // On a canvas 1080 high the tile's lower edge is at 540 + 160 - 75 = 625, above the native
        // card's top at 176 + 300 = 476.
        var tile = view.Tint(Box(root, "Tile", StartPalette.Accent, new Vector2(1f, 0.5f), new Vector2(-40f, 160f), new Vector2(150f, 150f), 34f, new Vector2(1f, 0.5f)));
        UI.Text(tile.Transform, "Label", "图标\n广告", 32, TextAlignment.MiddleCenter, White).LineSpacing = 1.1f;
        // The positive offset pushes the button 14 units out over the tile's corner, so it covers
        // less of the small tile.
        CloseButton(tile.Transform, view, new Vector2(1f, 1f), new Vector2(14f, 14f), 44f);
        return view;
    }

    public static Placeholder Splash(Transform canvas)
    {
        // The card hangs 16 units below the top edge and is 100 high, so it ends at 116, short of
        // the 130 where the start pages' cards begin.
        var view = Start(canvas, "Splash", out var root);
        // Kept within the top band: clear of the start pages' cards (their tops sit 130 units down) and, on a 4:3
        // screen, of the corner badge and the channel tile.
        var card = view.Tint(Box(root, "Card", StartPalette.Accent, new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(620f, 100f), 26f, new Vector2(0.5f, 1f)));
        view.Label(Label(card.Transform, "Title", "", 34, White, new Vector2(0.5f), new Vector2(-28f, 14f), new Vector2(500f, 44f)), "开屏广告 · {0}");
        Label(card.Transform, "Note", $"桌面模拟广告 · {AdvertOverlay.SplashSeconds:0} 秒后自动关闭", 21, new Color(1f, 1f, 1f, 0.85f),
            new Vector2(0.5f), new Vector2(-28f, -24f), new Vector2(500f, 30f));
        CloseButton(card.Transform, view, new Vector2(1f, 0.5f), new Vector2(-22f, 0f), 52f).RectTransform.Pivot = new Vector2(1f, 0.5f);
        return view;
    }

    /// <summary>
    /// Shared base of the inserted advert and the more-games page. The dimmer is created before the
    /// card, so the card and its close button are drawn over it and stay reachable.
    /// </summary>
    private static Image Modal(Transform root, Vector2 size)
    {
        var dim = UI.Panel(root, "Dim", new Color(0f, 0f, 0f, 0.45f));
        dim.RaycastTarget = true; // an inserted advert holds the game until closed
        return Box(root, "Card", StartPalette.Card, new Vector2(0.5f), Vector2.Zero, size, 32f);
    }

    public static Placeholder Inserted(Transform canvas)
    {
        var view = Start(canvas, "Inserted", out var root);
        var card = Modal(root, new Vector2(880f, 560f));
        var picture = view.Tint(Box(card.Transform, "Picture", StartPalette.Accent, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(840f, 360f), 24f, new Vector2(0.5f, 1f)));
        Label(picture.Transform, "Kind", "插屏广告", 64, White, new Vector2(0.5f), new Vector2(0f, 20f), new Vector2(800f, 80f));
        view.Label(Label(picture.Transform, "Vendor", "", 30, new Color(1f, 1f, 1f, 0.85f), new Vector2(0.5f), new Vector2(0f, -50f), new Vector2(800f, 40f)), "{0} 广告平台");
        Label(card.Transform, "Title", "恐龙乐园 · 与伙伴一起驯服远古巨兽", 34, Ink, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(820f, 44f));
        Label(card.Transform, "Note", "桌面模拟广告 · 点击 × 关闭", 26, StartPalette.InkSoft, new Vector2(0.5f, 0f), new Vector2(0f, 64f), new Vector2(820f, 36f));
        CloseButton(card.Transform, view, new Vector2(1f, 1f), new Vector2(-34f, -34f), 60f);
        return view;
    }

    public static Placeholder MoreGames(Transform canvas)
    {
        var view = Start(canvas, "MoreGames", out var root);
        var card = Modal(root, new Vector2(980f, 560f));
        view.Label(Label(card.Transform, "Title", "", 46, Ink, new Vector2(0.5f, 1f), new Vector2(0f, -64f), new Vector2(800f, 60f)), "更多游戏 · {0}");
        string[] games = { "恐龙乐园", "荒野猎人", "海岛求生", "星际方块" };
        // Indexed together with games, so both arrays need the same length.
        Color[] colours = { StartPalette.Age8, StartPalette.Age12, StartPalette.Age16, StartPalette.Hex(0x9B59B6) };
        for (int i = 0; i < games.Length; i++)
        {
            // Centres four tiles: 1.5 is (4 - 1) / 2, giving x = -330, -110, 110 and 330. Tiles
            // 190 wide then leave gaps of 30, and the outer edges at 425 stay inside the card's
            // half width of 490. Another number of games needs another offset.
            float x = (i - 1.5f) * 220f;
            var tile = Box(card.Transform, "Game" + i, colours[i], new Vector2(0.5f), new Vector2(x, 10f), new Vector2(190f, 190f), 36f);
            UI.Text(tile.Transform, "Initial", games[i][..1], 84, TextAlignment.MiddleCenter, White);
            Label(card.Transform, "Name" + i, games[i], 30, Ink, new Vector2(0.5f), new Vector2(x, -120f), new Vector2(210f, 40f));
        }
        Label(card.Transform, "Note", "桌面模拟页面", 26, StartPalette.InkSoft, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(800f, 36f));
        CloseButton(card.Transform, view, new Vector2(1f, 1f), new Vector2(-30f, -30f), 60f);
        return view;
    }

    /// <summary>
    /// Unlike the placeholders, the root here is the dimmer itself, so deactivating it removes the
    /// picture and the pointer block in one step. The skip button gets its listener from
    /// AdvertOverlay, which must also hear that the video was cut short.
    /// </summary>
    public static Video RewardVideo(Transform canvas)
    {
        var dim = UI.Panel(canvas, "RewardVideo", new Color(0.02f, 0.03f, 0.04f, 0.92f));
        dim.RaycastTarget = true; // the game waits while the video plays
        dim.SceneObject.SetActive(false);
        var view = new Video(dim.SceneObject);
        var root = dim.Transform;

        var frame = view.Tint(Box(root, "Frame", StartPalette.Accent, new Vector2(0.5f), new Vector2(0f, 30f), new Vector2(1320f, 742f), 32f));
        var f = frame.Transform;
        var glow = UI.Image(f, "Glow", StartArt.Glow(new Color(1f, 1f, 1f, 0.35f), 128, "video-glow"));
        glow.RaycastTarget = false;
        glow.RectTransform.Place(new Vector2(0.5f), new Vector2(0f, 90f), new Vector2(900f, 600f));
        // Hidden until an advert plays: its picture need not hold up the start.
        MakeAhead.Start(VideoGiant);
        // Starts without a texture; Video.Show puts the painted picture in.
        var giant = UI.Image(f, "Giant", null);
        giant.RaycastTarget = false;
        view.Giant = giant;
        giant.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-60f, 40f), new Vector2(520f, 260f), new Vector2(1f, 0f));
        Label(f, "Headline", "恐龙乐园 · 全新版本", 84, White, new Vector2(0.5f), new Vector2(0f, 110f), new Vector2(1200f, 110f));
        Label(f, "Tagline", "立即体验，与伙伴一起驯服远古巨兽", 40, new Color(1f, 1f, 1f, 0.9f), new Vector2(0.5f), new Vector2(0f, 20f), new Vector2(1200f, 56f));
        var cta = Box(f, "Cta", White, new Vector2(0.5f), new Vector2(0f, -110f), new Vector2(340f, 92f), 46f);
        cta.RaycastTarget = false;
        // The format has no {0}, so the vendor does not alter it; registering it still matters,
        // because the label is built empty and Fill writes the words.
        view.Label(Label(cta.Transform, "Label", "", 38, Ink, new Vector2(0.5f), Vector2.Zero, new Vector2(340f, 92f)), "立即体验");

        var tag = Box(f, "Tag", new Color(0f, 0f, 0f, 0.45f), new Vector2(0f, 1f), new Vector2(28f, -28f), new Vector2(230f, 56f), 28f, new Vector2(0f, 1f));
        tag.RaycastTarget = false;
        view.Label(Label(tag.Transform, "Label", "", 26, White, new Vector2(0.5f), Vector2.Zero, new Vector2(230f, 56f)), "广告 · {0}");

        // Sits left of the skip button: that one takes 28 of margin and 160 of width, 188 in all,
        // so an offset of 212 leaves a gap of 24.
        var pill = Box(f, "CountdownPill", new Color(0f, 0f, 0f, 0.45f), new Vector2(1f, 1f), new Vector2(-212f, -28f), new Vector2(300f, 60f), 30f, new Vector2(1f, 1f));
        pill.RaycastTarget = false;
        view.Countdown = Label(pill.Transform, "Countdown", "", 28, White, new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 60f));
        var skip = UI.Button(f, "Skip", "跳过", 30, new Color(0f, 0f, 0f, 0.6f), White, 30f);
        skip.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-28f, -28f), new Vector2(160f, 60f), new Vector2(1f, 1f));
        view.Skip = skip;

        var track = Box(f, "Track", new Color(1f, 1f, 1f, 0.25f), new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(1260f, 10f), 5f, new Vector2(0.5f, 0f));
        track.RaycastTarget = false;
        var fill = UI.Panel(track.Transform, "Fill", White);
        fill.RaycastTarget = false;
        // A filled image draws only the share given by FillAmount, so progress from 0 to 1 grows
        // the bar without resizing it.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        view.Progress = fill;

        // Hangs on the root, not the frame: the frame's lower edge is at 30 - 371 = -341, and this
        // 40-high line centred at -400 begins at -380, below it.
        view.Label(Label(root, "Caption", "", 28, new Color(1f, 1f, 1f, 0.7f), new Vector2(0.5f), new Vector2(0f, -400f), new Vector2(1400f, 40f)),
            "观看完整视频即可获得奖励 · {0} 激励视频 · 桌面模拟广告");
        return view;
    }
}
