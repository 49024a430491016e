/*
 * Checks MipChain.Build, which packs a four-byte-per-texel image and its successively halved
 * levels into one array, largest first, and reports the number of levels.
 */
using Evosaur.Desktop.Rendering;

namespace Evosaur.Desktop.Tests;

public class MipChainTests
{
    [Theory]
    [InlineData(512, 512, 10)]
    [InlineData(512, 256, 10)]
    [InlineData(3, 1, 2)]
    [InlineData(1, 1, 1)]
    public void AChainRunsDownToOneByOne(int w, int h, int levels)
    {
        var chain = MipChain.Build(new byte[w * h * 4], w, h, out int n);
        Assert.Equal(levels, n);
        long expected = 0;
        // Sides halve rounding down and stop at 1, so 3 × 1 is followed by 1 × 1: 12 + 4 = 16
        // bytes.
        for (int i = 0, lw = w, lh = h; i < n; i++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) expected += lw * lh * 4L;
        Assert.Equal(expected, chain.Length);
    }

    [Fact]
    public void EachLevelIsTheRoundedAverageOfTheFourTexelsAboveIt()
    {
        // 4 × 2: two 2 × 2 blocks, then one texel of all eight.
        var px = new byte[4 * 2 * 4];
        byte[] reds = { 0, 10, 100, 255, 20, 30, 0, 1 };
        for (int i = 0; i < 8; i++) { px[i * 4] = reds[i]; px[i * 4 + 3] = 255; }
        var chain = MipChain.Build(px, 4, 2, out int levels);
        Assert.Equal(3, levels);
        Assert.Equal(px, chain[..32]);
        // The full image fills bytes 0 to 31 and the 2 × 1 level 32 to 39, so the last texel
        // starts at 40. Adding 2 before dividing by 4 rounds to nearest.
        Assert.Equal((0 + 10 + 20 + 30 + 2) / 4, chain[32]);      // 15
        Assert.Equal((100 + 255 + 0 + 1 + 2) / 4, chain[36]);     // 89
        Assert.Equal(255, chain[35]);
        Assert.Equal((15 + 15 + 89 + 89 + 2) / 4, chain[40]);     // the 2 × 1 level folds onto itself: 52
    }
}
