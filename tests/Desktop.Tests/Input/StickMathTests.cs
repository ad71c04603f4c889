using System.Numerics;
using Sortie.Core.Input;

namespace Sortie.Desktop.Tests.Input;

public sealed class StickMathTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    // A resting stick drifts a little; up to the dead zone's edge it is still at rest.
    [InlineData(0.1f, 0.1f, 0f, 0f)]
    [InlineData(0.2f, 0f, 0f, 0f)]
    [InlineData(0f, -0.19f, 0f, 0f)]
    // Past the edge the speed starts again from zero: 0.6 is halfway from 0.2 to 1.
    [InlineData(0.6f, 0f, 0.5f, 0f)]
    [InlineData(0f, -0.6f, 0f, -0.5f)]
    [InlineData(0.36f, 0.48f, 0.3f, 0.4f)]
    [InlineData(-1f, 0f, -1f, 0f)]
    // A square gate's corner reaches past the unit circle; it counts as full tilt in its direction.
    [InlineData(1f, 1f, 0.70710677f, 0.70710677f)]
    [InlineData(float.NaN, 0.5f, 0f, 0f)]
    [InlineData(float.PositiveInfinity, 0f, 0f, 0f)]
    public void DeadZoneRescalesAndKeepsTheDirection(float x, float y, float expectX, float expectY)
    {
        var v = StickMath.ApplyDeadZone(new Vector2(x, y));
        Assert.Equal(expectX, v.X, 1e-5f);
        Assert.Equal(expectY, v.Y, 1e-5f);
    }

    [Theory]
    [InlineData(0.3f, 0.4f, 0.3f, 0.4f)]
    [InlineData(0.6f, 0.8f, 0.6f, 0.8f)]
    [InlineData(3f, 4f, 0.6f, 0.8f)]
    [InlineData(-2f, 0f, -1f, 0f)]
    public void ClampUnitOnlyShortensWhatReachesPastTheCircle(float x, float y, float expectX, float expectY)
    {
        var v = StickMath.ClampUnit(new Vector2(x, y));
        Assert.Equal(expectX, v.X, 1e-5f);
        Assert.Equal(expectY, v.Y, 1e-5f);
    }
}
