using System.Numerics;
using Evosaur.Desktop.Rendering;
using Evosaur.Engine;

namespace Evosaur.Desktop.Tests;

/// <summary>Which draws may take the lit shader without the lakes' depth fade: only those that cannot reach under a surface.</summary>
public class LakeShaderChoiceTests
{
    // One lake over x 0..10, z 20..30, its surface at 5 m.
    private static readonly Vector4[] Box = { new(0f, 20f, 10f, 30f) };
    private static readonly float[] Level = { 5f };

    [Theory]
    [InlineData(5f, 0f, 25f, 1f, true)] // standing in the water
    [InlineData(5f, 4.5f, 25f, 1f, true)] // feet just under the surface
    [InlineData(5f, 6.5f, 25f, 1f, false)] // wholly above the surface
    [InlineData(-5f, 0f, 25f, 1f, false)] // beside the lake, to the west
    [InlineData(5f, 0f, 35f, 1f, false)] // beside it, to the north
    [InlineData(-1f, 0f, 25f, 1f, false)] // its east edge on the box's west side: no point strictly inside
    [InlineData(-0.9f, 0f, 25f, 1f, true)] // a sliver inside
    [InlineData(50f, 0f, 50f, 100f, true)] // a big ground chunk holding the whole lake
    public void OnlyABoxReachingUnderTheSurfaceNeedsTheFade(float x, float minY, float z, float half, bool expected)
    {
        var b = Bounds.FromMinMax(new Vector3(x - half, minY, z - half), new Vector3(x + half, minY + 2f * half, z + half));
        Assert.Equal(expected, MaterialBinder.UnderAnyLake(b, Box, Level));
    }

    [Theory]
    [InlineData(0f, 2f, 4.9f, false)] // the mirror of a lake at 4.9 m cuts away a wading leg, all of it under 5 m
    [InlineData(0f, 6f, 4.9f, true)] // a body across that cut keeps a part between 4.9 and 5 m, which fades
    [InlineData(0f, 6f, 5.01f, false)] // the lake's own mirror keeps only what stands over its surface
    [InlineData(0f, 2f, float.NegativeInfinity, true)] // the main view draws it all
    public void AMirrorNeedsTheFadeOnlyForWhatItKeepsUnderALake(float minY, float maxY, float drawnAbove, bool expected)
    {
        var b = Bounds.FromMinMax(new Vector3(4f, minY, 24f), new Vector3(6f, maxY, 26f));
        bool fades = MaterialBinder.DrawnPart(b, drawnAbove) is { } kept && MaterialBinder.UnderAnyLake(kept, Box, Level);
        Assert.Equal(expected, fades);
    }

    [Fact]
    public void ALevelMirrorIsCutHalfwayBetweenTheEyeAndItsImage()
    {
        var eye = new Vector3(3f, 12f, -4f);
        var image = new Vector3(3f, -2f, -4f);
        var level = new CameraRenderRequest(null!, Matrix4x4.Identity, Matrix4x4.Identity, eye, CameraClear.Skybox, Color.White, -1, null, true, 1000f);
        Assert.Equal(5.01f, ReflectionPass.MirrorLevel(level, image), 4);
        // Not a mirror, or not a level one: nothing is cut.
        Assert.Equal(float.NegativeInfinity, ReflectionPass.MirrorLevel(level with { InvertCulling = false }, image));
        Assert.Equal(float.NegativeInfinity, ReflectionPass.MirrorLevel(level, image + new Vector3(1f, 0f, 0f)));
    }

    [Fact]
    public void WithoutLakesNothingNeedsTheFade()
    {
        var b = Bounds.FromMinMax(new Vector3(-1000f), new Vector3(1000f));
        Assert.False(MaterialBinder.UnderAnyLake(b, ReadOnlySpan<Vector4>.Empty, ReadOnlySpan<float>.Empty));
    }
}
