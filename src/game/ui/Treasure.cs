using Evosaur.Engine;

/// <summary>
/// The treasure chest on the main menu: each tap fills its bar a little, the bar drains every frame, and a tap on
/// a bar filled to 70 % of its track plays a reward video worth one power. Offered once per process.
/// </summary>
public class Treasure : Component
{
    public const string SliderPath = "Slider";
    public const string OpenPath = "open";

    /// <summary>Share of the track the bar must reach for the video.</summary>
    public const float FullShare = 0.7f;

    /// <summary>Width taken off the bar each frame (not scaled by the frame time).</summary>
    public const float DrainPerFrame = 0.15f;

    /// <summary>A tap adds a whole number in [TapMin, TapMax).</summary>
    public const int TapMin = 40, TapMax = 60;

    public Image? hander;
    public Button? open;
    public float maxWidth;

    protected override void Start()
    {
        var ads = Main_UI.Ads(Runtime);
        if (ads == null || !ads.CanOpenTreasure())
        {
            Log.Info("宝箱显示失败");
            SceneObject.SetActive(false);
            return;
        }
        var slider = Transform.Find(SliderPath);
        hander = slider != null && slider.ChildCount > 0 ? slider.GetChild(0).SceneObject.GetComponent<Image>() : null;
        open = Transform.Find(OpenPath)?.SceneObject.GetComponent<Button>();
        if (slider == null || hander == null || open == null)
        {
            Log.Error("Treasure: \"Slider\" with its fill image or \"open\" is missing.");
            SceneObject.SetActive(false);
            return;
        }
        maxWidth = FullShare * RectTransform.Of(slider.SceneObject).Width;
        SetWidth(0f);
        open.OnClick.AddListener(OnTap);
    }

    protected override void Update()
    {
        if (hander == null) return;
        float w = Width;
        if (w > 0f) SetWidth(w - DrainPerFrame);
    }

    /// <summary>The bar's current width in canvas units.</summary>
    public float Width => hander != null ? hander.RectTransform.Width : 0f;

    public void OnTap()
    {
        if (hander == null) return;
        float w = Width;
        if (w >= maxWidth)
        {
            Log.Info("激励视频");
            var app = GameApp.Instance;
            Main_UI.Ads(Runtime)?.Reward(() => { if (app is { IsDestroyed: false }) app.Powers += 1; });
            SceneObject.SetActive(false);
            SetWidth(0f);
            return;
        }
        SetWidth(w + Runtime.Random.Range(TapMin, TapMax));
    }

    public void SetWidth(float width) => hander?.RectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
}
