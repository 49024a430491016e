using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>
/// The palette and type scale of the in-game screens (sizes in canvas units at the 1920×1080 reference); its
/// colours are the start pages' own, so every screen reads as one game.
/// </summary>
public static class UiPalette
{
    public static readonly Color Backdrop = StartPalette.SkyTop;
    public static readonly Color BackdropLight = StartPalette.SkyBottom;
    public static readonly Color Panel = StartPalette.Glass;
    public static readonly Color Window = StartPalette.Card;
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.35f);
    public static readonly Color Ink = StartPalette.Ink;
    public static readonly Color InkMuted = StartPalette.InkSoft;
    public static readonly Color Light = StartPalette.Light;
    public static readonly Color LightMuted = new(0.72f, 0.80f, 0.76f);
    public static readonly Color Leaf = new(0.36f, 0.66f, 0.33f);
    public static readonly Color Stone = new(0.62f, 0.58f, 0.52f);
    public static readonly Color Clay = new(0.85f, 0.42f, 0.30f);
    public static readonly Color Gold = StartPalette.Accent;
    public static readonly Color Sky = new(0.35f, 0.75f, 0.95f);
    public static readonly Color Track = new(0.04f, 0.09f, 0.10f);

    public const int Huge = 120;
    public const int Title = 56;
    public const int Body = 40;
    public const int Small = 32;

    /// <summary>Corner radius of pills and buttons as tall as <paramref name="height"/>.</summary>
    public static float Round(float height) => height * 0.5f;
}
