using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Content;

/// <summary>The landscape behind the start pages: two mountain ridges, a smoking volcano and a grazing giant.</summary>
public static class StartScenery
{
    public static readonly Color FarRidge = StartPalette.Hex(0x143538);
    public static readonly Color NearRidge = StartPalette.Hex(0x0B2722);

    // Made once: the pictures never change and several pages show them.
    private static readonly Lazy<Texture2D> Far = new(() => StartArt.Ridge(FarRidge, 1.3f, 0.86f, "ridge-far"));
    private static readonly Lazy<Texture2D> Near = new(() => StartArt.Ridge(NearRidge, 4.1f, -1f, "ridge-near"));
    private static readonly Lazy<Texture2D> Giant = new(() => StartArt.Sauropod(NearRidge, "sauropod"));
    private static readonly Lazy<Texture2D> Ember = new(() => StartArt.Glow(StartPalette.Hex(0xFF9A3C, 0.8f), 64, "ember"));

    /// <summary>Starts painting the landscape on the thread pool.</summary>
    public static void PaintAhead()
    {
        MakeAhead.Start(Far);
        MakeAhead.Start(Near);
        MakeAhead.Start(Giant);
        MakeAhead.Start(Ember);
    }

    /// <summary>Adds the landscape along the bottom of <paramref name="parent"/>, behind whatever comes after it.</summary>
    public static RectTransform Create(Transform parent)
    {
        var group = UI.Rect(parent, "Scenery");
        var far = Picture(group.Transform, "FarRidge", Far.Value);
        far.RectTransform.Stretch(new Vector2(0f, 0f), new Vector2(1f, 0f), 0f, 0f, 0f, -470f);
        var ember = Picture(group.Transform, "Ember", Ember.Value);
        ember.RectTransform.Place(new Vector2(0.86f, 0f), new Vector2(0f, 446f), new Vector2(180f, 180f), new Vector2(0.5f));
        var giant = Picture(group.Transform, "Giant", Giant.Value);
        giant.RectTransform.Place(new Vector2(0.11f, 0f), new Vector2(0f, 118f), new Vector2(440f, 220f), new Vector2(0.5f, 0f));
        var near = Picture(group.Transform, "NearRidge", Near.Value);
        near.RectTransform.Stretch(new Vector2(0f, 0f), new Vector2(1f, 0f), 0f, 0f, 0f, -300f);
        return group;
    }

    private static Image Picture(Transform parent, string name, Texture2D texture)
    {
        var img = UI.Image(parent, name, texture);
        img.RaycastTarget = false;
        return img;
    }
}
