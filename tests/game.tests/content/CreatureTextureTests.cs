/*
 * Samples pixels of the skin and eye textures and judges them by brightness and colour distance,
 * with no stored picture to compare against. Band averages a strip of rows, Luma reduces a colour
 * to one brightness and Distance measures how far two colours lie apart; the thresholds in the
 * tests rest on these three. The last test registers the textures with a fresh runtime and expects
 * the very same instances back, both from loading by path and from the creature materials.
 */
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

public sealed class CreatureTextureTests
{
    /// <summary>
    /// The weights add up to 1, so a grey keeps its own value, and green counts most.
    /// </summary>
    private static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    /// <summary>Average colour of a band of rows (fractions of the height) over the body part of the texture.</summary>
    private static Color Band(Texture2D t, float v0, float v1)
    {
        // Both bounds are cut to whole rows and the end row is left out: 0 to 0.06 of a 512-row
        // texture covers rows 0 to 29.
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = (int)(v0 * t.Height); y < (int)(v1 * t.Height); y++)
            for (int x = 0; x < (int)(CreatureUv.BodyMaxU * t.Width); x++)
            {
                var c = t.GetPixel(x, y);
                r += c.R; g += c.G; b += c.B; n++;
            }
        return new Color(r / n, g / n, b / n);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void SkinsHaveAPaleBellyADarkerBackAndThePatches(int index)
    {
        var t = CreatureTextures.Skin(index);
        Assert.Equal((SkinPainter.Width, SkinPainter.Height), (t.Width, t.Height));
        // The belly lies at both ends of the height and the back in the middle, so going down the
        // rows leads belly, flank, back, flank, belly.
        float belly = (Luma(Band(t, 0f, 0.06f)) + Luma(Band(t, 0.94f, 1f))) / 2f;
        float back = Luma(Band(t, 0.45f, 0.55f));
        Assert.True(belly > back + 0.25f, $"belly {belly} against back {back}");

        // The cast truncates, so a coordinate must stay below 1: exactly 1 would give the index
        // one past the last pixel.
        Color At(System.Numerics.Vector2 uv) => t.GetPixel((int)(uv.X * t.Width), (int)(uv.Y * t.Height));
        Assert.Equal(SkinPainter.Teeth, At(CreatureUv.Teeth), ColorClose);
        Assert.Equal(SkinPainter.Claw, At(CreatureUv.Claw), ColorClose);
        Assert.Equal(SkinPainter.Mouth, At(CreatureUv.Mouth), ColorClose);
        Assert.Equal(SkinPainter.Horn, At(CreatureUv.Horn), ColorClose);
    }

    [Fact]
    public void TheThreeSkinsDifferAndBothFlanksMatchWithoutMirroring()
    {
        var skins = CreatureTextures.Skins;
        Assert.Equal(3, skins.Length);
        for (int i = 0; i < 3; i++)
            for (int j = i + 1; j < 3; j++)
                Assert.True(Distance(Band(skins[i], 0.3f, 0.7f), Band(skins[j], 0.3f, 0.7f)) > 0.1f, $"skins {i} and {j} look alike");
        foreach (var t in skins)
        {
            // Both sides of an animal wear the same colours …
            Assert.True(Distance(Band(t, 0.2f, 0.3f), Band(t, 0.7f, 0.8f)) < 0.03f, $"{t.Name}: the flanks differ in colour");
            // … but not as a mirror image across the back, which folds every mark along the spine.
            int rows = 0, mirrored = 0;
            for (int y = (int)(0.2f * t.Height); y < (int)(0.45f * t.Height); y += 3)
            {
                rows++;
                int same = 0, n = 0;
                // The loop header counts the samples in n while x moves on by five. A row is
                // mirrored when over 90 % of them match their partner across the back.
                for (int x = 0; x < (int)(CreatureUv.BodyMaxU * t.Width); x += 5, n++)
                    if (Distance(t.GetPixel(x, y), t.GetPixel(x, t.Height - 1 - y)) < 0.01f) same++;
                if (same > 0.9f * n) mirrored++;
            }
            // Integer division: with 40 rows at most 9 may be mirrored.
            Assert.True(mirrored < rows / 4, $"{t.Name}: {mirrored} of {rows} flank rows mirror the other side");
        }
    }

    [Fact]
    public void SixteenDistinctEyesWithADarkPupilInAnIrisThatStandsOut()
    {
        var eyes = CreatureTextures.Eyes;
        Assert.Equal(16, eyes.Length);
        foreach (var e in eyes)
        {
            Assert.True(Luma(e.GetPixel(e.Width / 2, e.Height / 2)) < 0.1f, $"{e.Name}: no pupil at the centre");
            // Half-way out along the iris, on the horizontal axis below the highlight.
            var iris = e.GetPixel(e.Width / 2 + (int)(0.2f * e.Width), e.Height / 2 + 2);
            // The white is read further out on the same row: in an eye 128 pixels wide the iris
            // sample is at x = 89 and this one at x = 111.
            var white = e.GetPixel(e.Width / 2 + (int)(0.37f * e.Width), e.Height / 2 + 2);
            Assert.True(Distance(iris, white) > 0.15f && Luma(iris) > 0.08f, $"{e.Name}: iris {iris} does not stand out from {white}");
        }
        for (int i = 0; i < eyes.Length; i++)
            for (int j = i + 1; j < eyes.Length; j++)
                Assert.False(eyes[i].Pixels.AsSpan().SequenceEqual(eyes[j].Pixels), $"eyes {i} and {j} are the same picture");
    }

    [Fact]
    public void TexturesAreRegisteredAsResources()
    {
        using var rt = ContentRuntime.Create();
        CreatureTextures.Register(rt.Resources);
        Assert.Same(CreatureTextures.Skin(0), rt.Resources.Load<Texture2D>("Textures/SkinA"));
        Assert.Same(CreatureTextures.Skin(2), rt.Resources.Load<Texture2D>("Textures/SkinC"));
        Assert.Same(CreatureTextures.Eye(0), rt.Resources.Load<Texture2D>("Textures/Eyes0"));
        Assert.Same(CreatureTextures.Eye(15), rt.Resources.Load<Texture2D>("Textures/Eyes15"));
        // Entry 0 is the body with its skin, entry 1 the eyes. A second call must give a new body
        // material, although the textures are shared.
        var mats = CreatureMaterials.For(1, 7);
        Assert.Same(CreatureTextures.Skin(1), mats[0].MainTexture);
        Assert.Same(CreatureTextures.Eye(7), mats[1].MainTexture);
        Assert.NotSame(mats[0], CreatureMaterials.For(1, 7)[0]);
    }

    /// <summary>
    /// Closeness within a tolerance cannot be matched by a useful hash, so the constant 0 keeps the
    /// rule that equal values have equal hashes.
    /// </summary>
    private static readonly IEqualityComparer<Color> ColorClose = EqualityComparer<Color>.Create(
        (a, b) => Distance(a, b) < 0.01f, _ => 0);

    private static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
}
