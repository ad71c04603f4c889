using System.Numerics;
using Sortie.Desktop.Audio;

namespace Sortie.Desktop.Tests.Audio;

/// <summary>The listener stands at the origin with its right along +x, the game's right.</summary>
public sealed class SpatialMixTests
{
    [Theory]
    // Full volume up close, heard with both ears the closer it is.
    [InlineData(1f, 0f, 0f, 1f, 0.5f)]
    [InlineData(0f, 0f, 2f, 1f, 0f)]
    // Near over distance further out, panned to the side it lies on.
    [InlineData(10f, 0f, 0f, 0.2f, 1f)]
    [InlineData(-10f, 0f, 0f, 0.2f, -1f)]
    [InlineData(0f, 0f, -8f, 0.25f, 0f)]
    [InlineData(6f, 0f, 8f, 0.2f, 0.6f)]
    // The last quarter before the far distance fades out: at 50 two thirds of near/distance are left.
    [InlineData(0f, 0f, 50f, 0.04f / 3f * 2f, 0f)]
    [InlineData(0f, 60f, 0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 0f, 0f, 0f)]
    public void GainFallsWithDistanceAndPanFollowsTheSide(float x, float y, float z, float gain, float pan)
    {
        var mix = SpatialMix.For(Vector3.Zero, Vector3.UnitX, new Vector3(x, y, z));
        Assert.Equal(gain, mix.Gain, 1e-4f);
        Assert.Equal(pan, mix.Pan, 1e-4f);
    }

    [Fact]
    public void PanTurnsWithTheListener()
    {
        // Facing -z, the listener's right is -x: a sound at +x is on its left.
        var mix = SpatialMix.For(new Vector3(0f, 1f, 0f), -Vector3.UnitX, new Vector3(10f, 1f, 0f));
        Assert.Equal(-1f, mix.Pan, 1e-4f);
    }

    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(3f, 0f)]
    public void RaylibPanRunsFromLeftToRight(float pan, float expected) =>
        Assert.Equal(expected, SpatialMix.ToRaylibPan(pan), 1e-6f);
}
