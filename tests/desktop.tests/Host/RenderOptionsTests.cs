/*
 * Pins how HostOptions.Parse reads the multisampling, render scale and scripted load arguments:
 * defaults, accepted values and refusals. The tests only parse, so they start no host and need no
 * display.
 */
using Evosaur.Desktop.Host;

namespace Evosaur.Desktop.Tests;

public class RenderOptionsTests
{
    [Fact]
    public void DefaultsLeaveMultisamplingAndTheRenderScaleToTheMachine()
    {
        var o = HostOptions.Parse(Array.Empty<string>());
        Assert.Equal("auto", o.Msaa);
        Assert.Null(o.RenderScale);
        Assert.Null(o.ScriptedLoad);
    }

    /// <summary>
    /// Both 0.5 and 1 are accepted. In the last row the later option wins, so auto clears the 0.75
    /// back to null; it also covers the equals-sign form.
    /// </summary>
    [Theory]
    [InlineData("--msaa on", "on", null)]
    [InlineData("--msaa off --render-scale 0.5", "off", 0.5f)]
    [InlineData("--render-scale 1", "auto", 1f)]
    [InlineData("--render-scale=0.75 --render-scale auto", "auto", null)]
    public void GoodValuesAreTaken(string args, string msaa, float? scale)
    {
        var o = HostOptions.Parse(args.Split(' '));
        Assert.Equal(msaa, o.Msaa);
        Assert.Equal(scale, o.RenderScale);
    }

    [Theory]
    [InlineData("--msaa 4")]
    [InlineData("--render-scale 0.3")]
    [InlineData("--render-scale 1.5")]
    [InlineData("--render-scale NaN")]
    [InlineData("--load 2")]
    [InlineData("--load x@1")]
    [InlineData("--load 2@-1")]
    public void BadValuesAreRefusedWithAMessage(string args)
    {
        // The first word of each row is the option itself, so the message must name the option
        // that was refused.
        var e = Assert.Throws<HostOptionsException>(() => HostOptions.Parse(args.Split(' ')));
        Assert.Contains(args.Split(' ')[0], e.Message);
    }

    [Fact]
    public void AScriptedLoadNamesTheSceneAndTheTime()
    {
        Assert.Equal((2, 1.5f), HostOptions.Parse(new[] { "--load", "2@1.5" }).ScriptedLoad);
    }
}
