using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>The one palette and type scale of every screen (sizes in canvas units at the 1920×1080 reference).</summary>
public static class UiPalette
{
    public static readonly Color Backdrop = new(0.07f, 0.15f, 0.16f);
    public static readonly Color BackdropLight = new(0.11f, 0.22f, 0.22f);
    public static readonly Color Panel = new(0.14f, 0.25f, 0.25f, 0.92f);
    public static readonly Color Window = new(0.97f, 0.94f, 0.86f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.35f);
    public static readonly Color Ink = new(0.22f, 0.17f, 0.12f);
    public static readonly Color InkMuted = new(0.45f, 0.40f, 0.34f);
    public static readonly Color Light = new(0.97f, 0.95f, 0.90f);
    public static readonly Color LightMuted = new(0.72f, 0.80f, 0.76f);
    public static readonly Color Leaf = new(0.36f, 0.66f, 0.33f);
    public static readonly Color Stone = new(0.62f, 0.58f, 0.52f);
    public static readonly Color Clay = new(0.85f, 0.42f, 0.30f);
    public static readonly Color Gold = new(0.98f, 0.78f, 0.25f);
    public static readonly Color Sky = new(0.35f, 0.75f, 0.95f);
    public static readonly Color Track = new(0.04f, 0.09f, 0.10f);

    public const int Huge = 120;
    public const int Title = 56;
    public const int Body = 40;
    public const int Small = 32;

    /// <summary>Corner radius of pills and buttons as tall as <paramref name="height"/>.</summary>
    public static float Round(float height) => height * 0.5f;
}
