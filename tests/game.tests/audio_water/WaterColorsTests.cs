/*
 * Pins the 8-bit colour arithmetic that the water fog tests rely on: To8 rounds when it converts,
 * while Mix8 truncates when it blends.
 */
using Evosaur.Engine;

namespace Evosaur.Game.Tests;

public class WaterColorsTests
{
    /// <summary>
    /// The limit comes before the byte conversion: 1.2 gives 255 instead of wrapping, and 0.2 * 255
    /// is 51.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 128)] // 127.5: the half goes to the even neighbour
    [InlineData(1.2f, 255)]
    [InlineData(-0.1f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.2f, 51)]
    public void To8_limits_scales_and_rounds_halves_to_even(float v, int expected)
    {
        var c = WaterColors.To8(new Color(v, v, v, v));
        Assert.Equal(new Color32((byte)expected, (byte)expected, (byte)expected, (byte)expected), c);
    }

    /// <summary>
    /// The weight is limited to 0 to 1, then a + (b - a) * t loses its fraction: 0.999 * 255 =
    /// 254.745 gives 254.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 0.55f, 15)] // 15.5 truncates
    [InlineData(20, 10, 0.55f, 14)] // 14.5 truncates toward zero, not to the nearer end
    [InlineData(0, 255, 0.999f, 254)]
    [InlineData(40, 200, 2f, 200)] // weight limited to 1
    [InlineData(40, 200, -1f, 40)]
    public void Mix8_truncates_each_channel(int a, int b, float t, int expected)
    {
        var m = WaterColors.Mix8(new Color32((byte)a, (byte)a, (byte)a, (byte)a), new Color32((byte)b, (byte)b, (byte)b, (byte)b), t);
        Assert.Equal((byte)expected, m.R);
        Assert.Equal((byte)expected, m.A);
    }
}
