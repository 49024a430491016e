using System.Numerics;
using Evosaur.Engine;

/// <summary>
/// Keeps a world-space name tag readable: near by it has its natural size; farther off it grows so its letters stay
/// at least <see cref="MinPixels"/> high on screen, up to <see cref="ReadableDistance"/>; beyond that it fades out
/// by <see cref="HiddenDistance"/>. A dark rounded backing sized to the text keeps it legible on sky and grass.
/// </summary>
public class NameTagLook : Component
{
    public float MinPixels = 18f;
    public float ReadableDistance = 110f;
    public float HiddenDistance = 150f;

    /// <summary>The tag's text (the "Name" child) and the backing panel behind it.</summary>
    public Text? label;
    public Image? backing;

    private Vector3 _baseScale;
    private float _labelAlpha = 1f, _backingAlpha = 1f;

    /// <summary>The share of full opacity the tag had at its last update (0 hidden, 1 fully shown).</summary>
    public float Visibility { get; private set; } = 1f;

    /// <summary>The factor the tag is enlarged by at its last update.</summary>
    public float Enlargement { get; private set; } = 1f;

    protected override void Start()
    {
        _baseScale = Transform.LocalScale;
        if (label != null) _labelAlpha = label.Color.A;
        if (backing != null) _backingAlpha = backing.Color.A;
    }

    protected override void LateUpdate()
    {
        var cam = Camera.MainOf(Runtime);
        if (cam == null || label == null) return;
        float d = Vector3.Distance(cam.Transform.Position, Transform.Position);
        float screenH = MathF.Max(1f, Runtime.Screen.Height);
        float pixelsPerMetre = screenH / (2f * MathF.Max(d, 0.01f) * MathF.Tan(cam.FieldOfView * 0.5f * Angles.Deg2Rad));
        // World height of one canvas unit now (the parent's size scales it) and the letters' height on screen.
        float unit = (Transform.LossyScale.Y / MathF.Max(Transform.LocalScale.Y, 1e-6f)) * _baseScale.Y;
        float natural = label.FontSize * unit * pixelsPerMetre;
        Enlargement = natural > 0f ? Math.Clamp(MinPixels / natural, 1f, 12f) : 1f;
        Transform.LocalScale = _baseScale * Enlargement;

        Visibility = d <= ReadableDistance ? 1f : Math.Clamp(1f - (d - ReadableDistance) / MathF.Max(1f, HiddenDistance - ReadableDistance), 0f, 1f);
        label.Color = label.Color with { A = _labelAlpha * Visibility };
        if (backing != null)
        {
            backing.Color = backing.Color with { A = _backingAlpha * Visibility };
            // Full-width characters take about one em, Latin ones about half.
            float em = 0f;
            foreach (var ch in label.PlainText) em += ch >= 0x2E80 ? 1f : 0.55f; // colour tags take no room
            var rt = backing.RectTransform;
            rt.SizeDelta = new Vector2(em * label.FontSize + label.FontSize * 0.9f, label.FontSize * 1.45f);
        }
    }
}
