using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>The channel vendors as the start scene shows them: object names, display name and colour.</summary>
public static class VendorArt
{
    public sealed record Vendor(int Channel, string Image, string Protocol, string Display, Color Color);

    public static readonly Vendor[] All =
    {
        new(1, "oppoImage", "oppopro", "OPPO", StartPalette.Hex(0x2A9D6E)),
        new(2, "vivoImage", "vivopro", "vivo", StartPalette.Hex(0x3F5CF0)),
        new(3, "hwImage", "huaweipro", "HUAWEI", StartPalette.Hex(0xC8102E)),
        new(4, "ohayooImage", "ohayoopro", "Ohayoo", StartPalette.Hex(0xF0A000)),
        new(5, "xiaomiImage", "xiaomipro", "Xiaomi", StartPalette.Hex(0xFF6A13)),
    };

    /// <summary>A logo tile: a rounded square in the vendor's colour with its name and "官方合作渠道".</summary>
    public static Image Tile(Transform parent, Vendor v, Vector2 size)
    {
        var tile = UI.Panel(parent, v.Image, v.Color, size.Y * 0.22f);
        tile.RaycastTarget = false;
        var name = UI.Text(tile.Transform, "Name", v.Display, (int)(size.Y * 0.40f), TextAlignment.MiddleCenter, Color.White);
        name.RectTransform.Stretch(0f, size.Y * 0.34f, 0f, size.Y * 0.06f);
        var caption = UI.Text(tile.Transform, "Caption", "官方合作渠道", (int)(size.Y * 0.2f), TextAlignment.MiddleCenter, new Color(1f, 1f, 1f, 0.88f));
        caption.RectTransform.Stretch(0f, size.Y * 0.08f, 0f, size.Y * 0.62f);
        return tile;
    }
}
