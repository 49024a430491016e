using System.Numerics;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

public class NameTagLookTests
{
    [Theory]
    [InlineData("Carn", "食肉牛龙")]
    [InlineData("Rex", "霸王龙")]
    [InlineData("Bary", "重爪龙")]
    public void EachSpeciesWearsItsChineseName(string species, string name)
    {
        using var rt = ContentRuntime.Create();
        var dino = DinoRig.Build(rt, species);
        Assert.Equal(name, dino.Transform.Find("Canvas")!.Find("Name")!.SceneObject.GetComponent<Text>()!.Content);
    }

    /// <summary>Letter height on screen, in pixels, of the tag seen from <paramref name="distance"/> metres.</summary>
    private static (float Pixels, float Alpha, NameTagLook Look) Seen(float distance)
    {
        using var rt = ContentRuntime.Create();
        rt.Screen.Width = 1280;
        rt.Screen.Height = 720;
        var cam = rt.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        cam.AddComponent<Manager>();
        var dino = DinoRig.Build(rt, "Carn");
        var tag = dino.Transform.Find("Canvas")!;
        cam.Transform.Position = tag.Position + new Vector3(0f, 0f, -distance);
        rt.Step(1f / 60f);
        rt.Step(1f / 60f);
        cam.Transform.Position = tag.Position + new Vector3(0f, 0f, -distance);
        rt.Step(1f / 60f);
        var text = tag.Find("Name")!.SceneObject.GetComponent<Text>()!;
        float d = Vector3.Distance(cam.Transform.Position, tag.Position);
        float ppm = 720f / (2f * d * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f));
        float pixels = text.FontSize * tag.LossyScale.Y * ppm;
        return (pixels, text.Color.A, tag.SceneObject.GetComponent<NameTagLook>()!);
    }

    [Fact]
    public void NearTagsKeepTheirSizeFartherOnesStayReadableThenFade()
    {
        var near = Seen(12f);
        Assert.Equal(1f, near.Look.Enlargement);
        Assert.True(near.Pixels > 18f, $"{near.Pixels} px");
        Assert.Equal(1f, near.Alpha);

        foreach (var d in new[] { 60f, 100f })
        {
            var mid = Seen(d);
            Assert.True(mid.Look.Enlargement > 1f);
            Assert.InRange(mid.Pixels, 17.5f, 18.5f);
            Assert.Equal(1f, mid.Alpha);
        }

        var fading = Seen(130f);
        Assert.InRange(fading.Alpha, 0.2f, 0.8f);
        Assert.Equal(0f, Seen(200f).Alpha);
    }
}
