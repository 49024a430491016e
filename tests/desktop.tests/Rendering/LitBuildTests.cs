using Evosaur.Desktop.Rendering;
using Evosaur.Engine;

namespace Evosaur.Desktop.Tests;

/// <summary>Which build of the lit shader a material takes: every part it uses, none it does not.</summary>
public class LitBuildTests
{
    [Theory]
    [InlineData(ShadingModel.Lit, false, 0f, LitBuild.None)]
    [InlineData(ShadingModel.Lit, true, 0f, LitBuild.Flat)]
    [InlineData(ShadingModel.Lit, true, 6f, LitBuild.Flat | LitBuild.NearFade)] // the bushes keep their dither
    [InlineData(ShadingModel.Lit, false, 3f, LitBuild.NearFade)]
    [InlineData(ShadingModel.Unlit, true, 0f, LitBuild.Unlit)] // no lighting, so no face normals
    [InlineData(ShadingModel.Particle, false, 2f, LitBuild.Unlit | LitBuild.NearFade)]
    [InlineData(ShadingModel.Water, true, 6f, LitBuild.Water)] // the water shading alone
    public void AMaterialTakesTheBuildOfWhatItUses(ShadingModel shading, bool flat, float nearFade, object expected)
    {
        var m = new Material("m", shading) { FlatShaded = flat, NearFade = nearFade };
        Assert.Equal((LitBuild)expected, MaterialBinder.BuildOf(m));
    }

    [Fact]
    public void NoMaterialIsAPlainSmoothLitBuild() => Assert.Equal(LitBuild.None, MaterialBinder.BuildOf(null));

    [Theory]
    [InlineData(LitBuild.Flat | LitBuild.Lakes | LitBuild.Cookie, new[] { "LAKES", "FLAT", "COOKIE" })]
    [InlineData(LitBuild.Unlit | LitBuild.Flat | LitBuild.Cookie | LitBuild.Lakes, new[] { "LAKES", "UNLIT" })] // the sun does not light an unlit surface
    [InlineData(LitBuild.Water | LitBuild.Lakes | LitBuild.NearFade, new[] { "WATER" })]
    [InlineData(LitBuild.Flat | LitBuild.NearFade, new[] { "FLAT", "NEAR_FADE" })]
    public void ASourceDefinesExactlyTheBuildsParts(object build, string[] defines)
    {
        var source = Shaders.LitFragmentFor((LitBuild)build);
        var defined = source.Split('\n').Where(l => l.StartsWith("#define ", StringComparison.Ordinal)).Select(l => l["#define ".Length..].Trim());
        Assert.Equal(defines.OrderBy(d => d), defined.OrderBy(d => d));
        Assert.StartsWith("#version 330\n", source, StringComparison.Ordinal);
        // Every part the source can leave out is one of the builds' switches.
        foreach (var name in new[] { "LAKES", "WATER", "FLAT", "UNLIT", "NEAR_FADE", "COOKIE" })
            Assert.Contains($"#ifdef {name}", Shaders.LitFragment, StringComparison.Ordinal);
    }
}
