using System.Numerics;
using Evosaur.Engine;

/// <summary>
/// Keeps a world-space name tag readable: near by it has its natural size, but its letters never grow past
/// <see cref="MaxPixels"/> on screen (a dinosaur passed at arm's length would otherwise wear a banner across the
/// view); farther off it grows so its letters stay at least <see cref="MinPixels"/> high, up to
/// <see cref="ReadableDistance"/>; beyond that it fades out by <see cref="HiddenDistance"/>. A dark rounded backing sized to the text keeps it legible on sky and grass.
/// Tags draw over the world, so one whose point a hill hides from the camera fades out (a terrain ray now and then).
/// </summary>
public class NameTagLook : Component
{
    public float MinPixels = 18f;
    public float MaxPixels = 40f;
    public float ReadableDistance = 110f;
    public float HiddenDistance = 150f;

    /// <summary>Seconds between terrain checks, and the seconds a tag takes to fade out or back in behind a hill.</summary>
    public float OcclusionInterval = 0.2f;
    public float OcclusionFade = 0.25f;

    /// <summary>The tag's text (the "Name" child) and the backing panel behind it.</summary>
    public Text? label;
    public Image? backing;

    private Vector3 _baseScale;
    private float _labelAlpha = 1f, _backingAlpha = 1f;
    private float _sinceCheck = float.PositiveInfinity;
    private float _shown = 1f;
    private float _room = 1f;
    private string? _measured;
    private float _em;

    /// <summary>The terrain stood between the camera and the tag at the last check.</summary>
    public bool Occluded { get; private set; }

    /// <summary>The share of full opacity the tag had at its last update (0 hidden, 1 fully shown).</summary>
    public float Visibility { get; private set; } = 1f;

    /// <summary>The factor the tag is enlarged by at its last update (below 1 when it is shrunk to <see cref="MaxPixels"/>).</summary>
    public float Enlargement { get; private set; } = 1f;

    /// <summary>Kept in view before every other tag, however near (the player's own).</summary>
    public bool Foremost;

    /// <summary>A nearer tag covers this one's place on screen (set each frame by <see cref="NameTagCrowd"/>): it fades out.</summary>
    public bool Crowded { get; internal set; }

    /// <summary>The opacity the tag would have with no other tag in its way, at its last update.</summary>
    public float Wanted { get; private set; }

    /// <summary>The backing's size on screen in pixels at its last update (zero before the first).</summary>
    public Vector2 ScreenSize { get; private set; }

    protected override void OnEnable() => NameTagCrowd.Of(Runtime).Add(this);

    protected override void OnDisable() => NameTagCrowd.Of(Runtime).Remove(this);

    protected override void Start()
    {
        _baseScale = Transform.LocalScale;
        if (label != null) _labelAlpha = label.Color.A;
        if (backing != null) _backingAlpha = backing.Color.A;
    }

    // Sizes, colours and the terrain ray touch or read only this tag and the ground, never another hook's output.
    protected override bool LateUpdateIsolated
    {
        get
        {
            // Asked every frame of thousands of tags: worked out again only when the hierarchy or the parts change.
            int version = Transform.HierarchyVersion;
            if (version != _isolatedVersion || !ReferenceEquals(label, _isolatedLabel) || !ReferenceEquals(backing, _isolatedBacking))
            {
                _isolated = (label == null || label.Transform.Root == Transform.Root) && (backing == null || backing.Transform.Root == Transform.Root);
                _isolatedVersion = version;
                _isolatedLabel = label;
                _isolatedBacking = backing;
            }
            return _isolated;
        }
    }

    private bool _isolated;
    private int _isolatedVersion = -1;
    private Text? _isolatedLabel;
    private Image? _isolatedBacking;

    protected override void LateUpdate()
    {
        var cam = Camera.MainOf(Runtime);
        if (cam == null || label == null) return;
        float d = Vector3.Distance(cam.Transform.Position, Transform.Position);
        if (d > HiddenDistance)
        {
            // Out of sight by distance: nothing to size, ray or measure until it comes back.
            if (Visibility != 0f) SetVisibility(0f);
            Wanted = 0f;
            _sinceCheck = float.PositiveInfinity;
            return;
        }
        float screenH = MathF.Max(1f, Runtime.Screen.Height);
        float pixelsPerMetre = screenH / (2f * MathF.Max(d, 0.01f) * MathF.Tan(cam.FieldOfView * 0.5f * Angles.Deg2Rad));
        // World height of one canvas unit now (the parent's size scales it) and the letters' height on screen.
        float unit = (Transform.LossyScale.Y / MathF.Max(Transform.LocalScale.Y, 1e-6f)) * _baseScale.Y;
        float natural = label.FontSize * unit * pixelsPerMetre;
        Enlargement = natural > 0f ? Math.Clamp(MinPixels / natural, 1f, 12f) : 1f;
        if (natural * Enlargement > MaxPixels) Enlargement = MaxPixels / natural;
        Transform.LocalScale = _baseScale * Enlargement;

        float dt = Time.UnscaledDeltaTime;
        bool first = float.IsPositiveInfinity(_sinceCheck);
        _sinceCheck += dt;
        if (_sinceCheck >= OcclusionInterval)
        {
            _sinceCheck = 0f;
            Occluded = HiddenByTerrain(cam.Transform.Position, d);
            if (first) _shown = Occluded ? 0f : 1f; // a tag that starts behind a hill does not fade out in view
        }
        float fade = OcclusionFade > 0f ? dt / OcclusionFade : 1f;
        _shown = Math.Clamp(_shown + (Occluded ? -fade : fade), 0f, 1f);
        _room = Math.Clamp(_room + (Crowded ? -fade : fade), 0f, 1f);

        float byDistance = d <= ReadableDistance ? 1f : Math.Clamp(1f - (d - ReadableDistance) / MathF.Max(1f, HiddenDistance - ReadableDistance), 0f, 1f);
        Wanted = byDistance * _shown;
        SetVisibility(Wanted * _room);
        if (backing != null)
        {
            // Full-width characters take about one em, Latin ones about half; worked out again only when the
            // text changes (joining a coloured name's runs makes a new string).
            if (!ReferenceEquals(label.Content, _measured))
            {
                _em = 0f;
                foreach (var ch in label.PlainText) _em += ch >= 0x2E80 ? 1f : 0.55f; // colour tags take no room
                _measured = label.Content;
            }
            var rt = backing.RectTransform;
            rt.SizeDelta = new Vector2(_em * label.FontSize + label.FontSize * 0.9f, label.FontSize * 1.45f);
            // A canvas unit is natural / FontSize pixels before the enlargement.
            ScreenSize = rt.SizeDelta * (natural / label.FontSize * Enlargement);
        }
    }

    private Canvas? _canvas;

    private void SetVisibility(float v)
    {
        Visibility = v;
        // A tag nobody can see is left out of the layout, the draw list and the pointer's hit tests altogether.
        _canvas ??= GetComponent<Canvas>();
        if (_canvas != null && _canvas.Enabled != (v > 0f)) _canvas.Enabled = v > 0f;
        if (label != null) label.Color = label.Color with { A = _labelAlpha * v };
        if (backing != null) backing.Color = backing.Color with { A = _backingAlpha * v };
    }

    private bool HiddenByTerrain(Vector3 from, float distance)
    {
        var terrain = Terrain.ActiveOf(Runtime);
        if (terrain == null || distance < 0.5f) return false;
        var dir = (Transform.Position - from) / distance;
        // A little short of the tag, so the ground right under a low tag does not count.
        return terrain.Raycast(from, dir, distance - 0.5f, out _, out _);
    }
}
