/*
 * Plays input scripts in a real window session and in the simulate runner, then checks exit codes,
 * stderr, the log and screenshot sizes. The fitting arithmetic is tested directly on
 * PlaySession.FitScreen, so those cases open no window.
 */
using Sortie.Desktop.Tests.Support;
using Sortie.Desktop.Window;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// The window and the runner read --input through one parser: what it refuses stops both with FILE:LINE and exit
/// code 2, nothing endless hangs either, and a screen line the display cannot show is brought down to it.
/// </summary>
public sealed class InputScriptWindowTests
{
    [Fact]
    public void A_screen_line_past_the_display_is_fitted_to_it_and_said_once()
    {
        using var run = new WindowSession();
        // The trailing 3 and 10 are the frames to capture, one after each screen request: frame 3
        // follows the line at frame 0, frame 10 the line at frame 6.
        run.Play("centre", WindowSession.FixtureContent, frames: 12, "0 screen 32767 32767\n6 screen 2000 1000\n", 3, 10);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Equal((1280, 720), (run.Screenshot(3).Width, run.Screenshot(3).Height));
        Assert.Equal((1280, 720), (run.Screenshot(10).Width, run.Screenshot(10).Height));
        Assert.Single(run.Log.Split('\n'), l => l.Contains("window: the script's screen 32767x32767 does not fit the display; using 1280x720", StringComparison.Ordinal));
    }

    /// <summary>
    /// Width and height are limited separately, so the shape may change: 720x1080 on a 1080x720
    /// display becomes 720x720. A 20000x20000 display still gives 16384, and a smaller screen is
    /// not enlarged.
    /// </summary>
    [Theory]
    [InlineData(720, 1080, 1080, 720, 720, 720)]
    [InlineData(32767, 32767, 3840, 2160, 3840, 2160)]
    [InlineData(32767, 32767, 20000, 20000, 16384, 16384)]
    [InlineData(640, 480, 1280, 720, 640, 480)]
    public void A_screen_is_fitted_to_the_display_and_to_what_GL_draws_each_way(int width, int height, int displayWidth, int displayHeight, int fittedWidth, int fittedHeight) =>
        Assert.Equal((fittedWidth, fittedHeight), PlaySession.FitScreen(width, height, (displayWidth, displayHeight)));

    [Fact]
    public void Bad_and_endless_input_stops_the_runner_and_the_window_with_file_and_line()
    {
        var (code, _, stderr) = WindowSession.Simulate("--scene", "centre", "--content", WindowSession.FixtureContent, "--frames", "5", "--input", "/dev/zero");
        Assert.True(code == 2, $"exit code {code}: {stderr}");
        Assert.Contains("/dev/zero:1: a line longer than", stderr);

        (code, _, stderr) = WindowSession.Simulate("--scene", "centre", "--content", WindowSession.FixtureContent, "--frames", "30", "--dt", "1000");
        Assert.True(code == 2, $"exit code {code}: {stderr}");
        Assert.Contains("--dt: a frame time is more than 0 and at most 0.2 seconds", stderr);

        using var run = new WindowSession();
        run.Play("centre", WindowSession.FixtureContent, frames: 5, "# a bug report\n1 hold use\n");
        Assert.True(run.ExitCode == 2, run.Describe());
        Assert.Contains("input.txt:2: unknown button 'use' (buttons: Use, Fire, Jump)", run.Stderr);
    }
}
