using Sortie.Desktop.Window;

namespace Sortie.Desktop.Tests.Window;

public sealed class WindowPlacementTests
{
    [Theory]
    // A smaller window is centred on the monitor.
    [InlineData(1280, 720, 0, 0, 1920, 1080, 320, 180)]
    // As large as the monitor: at its corner, so nothing runs off the screen.
    [InlineData(1920, 1080, 0, 0, 1920, 1080, 0, 0)]
    // Larger than the monitor: at its corner too, never above or left of it.
    [InlineData(1280, 720, 0, 0, 800, 600, 0, 0)]
    // A second monitor to the right of the first.
    [InlineData(800, 600, 1920, 0, 1280, 1024, 2160, 212)]
    public void A_window_is_placed_on_its_monitor(int w, int h, int mx, int my, int mw, int mh, int x, int y) =>
        Assert.Equal((x, y), WindowPlacement.Position((w, h), (mx, my, mw, mh)));
}
