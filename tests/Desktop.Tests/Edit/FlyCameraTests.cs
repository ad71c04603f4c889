/*
 * Checks the camera's angles and movement against values worked out by hand. Yaw 0 looks along +Z
 * and 90 along +X, and a positive pitch looks down. StartAt sets position and view, and Fly then
 * moves and turns from there.
 */
using System.Numerics;
using Sortie.Desktop.Edit;

namespace Sortie.Desktop.Tests.Edit;

public sealed class FlyCameraTests
{
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 90f, 0f)]
    [InlineData(0f, -1f, 1f, 0f, 45f)]
    [InlineData(0f, -1f, 0f, 0f, FlyCamera.MaxPitch)]
    public void StartingAtAViewKeepsItsDirection(float x, float y, float z, float yaw, float pitch)
    {
        var camera = new FlyCamera();
        camera.StartAt(new Vector3(1, 2, 3), new Vector3(x, y, z));

        Assert.Equal(yaw, camera.Yaw, 3);
        Assert.Equal(pitch, camera.Pitch, 3);
        // Straight down is held at MaxPitch, so Forward is not compared with the given direction
        // there.
        if (pitch < FlyCamera.MaxPitch)
        {
            Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(x, y, z)), camera.Forward) < 1e-4f);
        }
    }

    [Fact]
    public void ItFliesAlongTheViewAndUpTheWorldAndNeverTipsOver()
    {
        var camera = new FlyCamera();
        camera.StartAt(Vector3.Zero, Vector3.UnitX);

        // Z of the move is forward, here along +X: 6 × 0.5 s = 3 units.
        camera.Fly(new Vector3(0, 0, 1), Vector2.Zero, speed: 6f, dt: 0.5f);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), camera.Position) < 1e-4f);
        camera.Fly(new Vector3(0, 1, 0), Vector2.Zero, speed: 2f, dt: 1f);
        Assert.True(Vector3.Distance(new Vector3(3, 2, 0), camera.Position) < 1e-4f);

        // With dt 0 the look still turns, so it is not scaled by time; -500 runs into the limit
        // exactly.
        camera.Fly(Vector3.Zero, new Vector2(0, -500), speed: 1f, dt: 0f);
        Assert.Equal(FlyCamera.MaxPitch, camera.Pitch);
    }
}
