using Sortie.Desktop.Rendering;

namespace Sortie.Desktop.Tests.Rendering;

/// <summary>The font atlas's mipmap levels, made on the CPU: each texel the rounded mean of the texels it covers.</summary>
public sealed class MipChainTests
{
    [Theory]
    [InlineData(1024, 1024, 11)]
    [InlineData(1, 1, 1)]
    [InlineData(8, 2, 4)]
    [InlineData(5, 3, 3)]
    public void LevelsRunDownToOneTexel(int width, int height, int levels) =>
        Assert.Equal(levels, MipChain.LevelCount(width, height));

    [Fact]
    public void EachLevelAveragesTheOneAbove()
    {
        byte[] level0 =
        [
            255, 255, 0, 0,
            255, 0, 0, 0,
        ];
        var chain = MipChain.Build(level0, 4, 2);
        // 4x2, then 2x1 (191 = 765 / 4 rounded, 0), then 1x1 (96 = 191 / 2 rounded).
        Assert.Equal([.. level0, 191, 0, 96], chain);
    }

    [Fact]
    public void OddEdgeFoldsIntoTheLastTexel()
    {
        // 3x1: the last column joins the one texel of the next level, so its coverage is kept.
        var chain = MipChain.Build([0, 0, 255], 3, 1);
        Assert.Equal([0, 0, 255, 85], chain);
    }
}
