/*
 * Holds the start scene's shared look, so that a change here reaches the pages that read it.
 * Colours are built by Hex when the type is first used; sizes and radii are constants.
 */
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>Colours and type sizes shared by the start scene's pages (laid out for 1920×1080).</summary>
public static class StartPalette
{
    public static readonly Color SkyTop = Hex(0x0E2A30);
    public static readonly Color SkyBottom = Hex(0x25573F);
    public static readonly Color Glow = Hex(0xF6C15A, 0.16f);

    public static readonly Color Card = Hex(0xFFF8EC);
    public static readonly Color CardInset = Hex(0xF4EBDB);
    public static readonly Color Glass = Hex(0x0A1C1F, 0.78f);
    public static readonly Color GlassEdge = Hex(0xF6C15A, 0.35f);
    public static readonly Color Dim = Hex(0x060D0F, 0.74f);

    public static readonly Color Ink = Hex(0x2D2822);
    public static readonly Color InkSoft = Hex(0x6E6458);
    public static readonly Color Light = Hex(0xF5F0E6);
    public static readonly Color LightSoft = Hex(0xF5F0E6, 0.70f);

    public static readonly Color Accent = Hex(0xF2A93B);
    public static readonly Color AccentInk = Hex(0x3B2500);
    public static readonly Color Quiet = Hex(0xE3DACB);
    public static readonly Color Line = Hex(0xE2D3B8);

    public static readonly Color Age8 = Hex(0x38A35A);
    public static readonly Color Age12 = Hex(0x2C7BD0);
    public static readonly Color Age16 = Hex(0xE39A1F);

    public const float CardRadius = 36f;
    /// <summary>
    /// Half of the 88 unit height that the pages give their pill buttons, which is the radius for
    /// fully round ends.
    /// </summary>
    public const float ButtonRadius = 44f;

    public const int Title = 52;
    public const int Heading = 46;
    public const int Body = 34;
    public const int Small = 28;
    public const int Button = 38;

    /// <summary>
    /// Shifts and masks out one byte per channel and scales it to 0–1: 0xF2A93B gives 242, 169 and
    /// 59, or about 0.95, 0.66 and 0.23. Bits above the lower 24 are ignored, and alpha is passed
    /// on unclamped.
    /// </summary>
    public static Color Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
}
