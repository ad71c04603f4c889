/*
 * Checks how command-line text becomes the window's settings, without opening a window. The
 * screenshot cases hand a single "frame=path" string straight to WindowOptions.ParseScreenshot;
 * the others go through CommandLine.Parse and then WindowOptions.From, as a list of arguments.
 * Accepted input is compared value by value, and refused input has to end in an ArgumentException.
 */
using Sortie.Desktop.Cli;
using Sortie.Desktop.Window;

namespace Sortie.Desktop.Tests.Window;

/// <summary>The window's command line is checked before anything opens: a mistake is a message, not a crash later.</summary>
public sealed class WindowOptionsTests
{
    [Theory]
    [InlineData("3=shot.png", 3, "shot.png")]
    [InlineData("12=/tmp/shots/a.PNG", 12, "/tmp/shots/a.PNG")]
    // Only the first '=' ends the frame; the rest belongs to the path.
    [InlineData("7=a=b.png", 7, "a=b.png")]
    public void ScreenshotTakesAFrameAndAPngPath(string value, int frame, string path)
    {
        var shot = WindowOptions.ParseScreenshot(value);
        Assert.Equal(frame, shot.Frame);
        // A relative path is resolved against the current directory, so the expected value is
        // resolved the same way before comparing.
        Assert.Equal(Path.GetFullPath(path), shot.Path);
        Assert.True(Path.IsPathRooted(shot.Path));
    }

    /// <summary>
    /// The frame has to be bare digits from 1 up that fit an int: a sign, a leading space or
    /// 99999999999 is refused. The path has to be there and end in .png; the accepted "a.PNG" shows
    /// that case is ignored.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("shot.png")]
    [InlineData("=shot.png")]
    [InlineData("3=")]
    [InlineData("0=shot.png")]
    [InlineData("-2=shot.png")]
    [InlineData("+2=shot.png")]
    [InlineData(" 2=shot.png")]
    [InlineData("two=shot.png")]
    [InlineData("99999999999=shot.png")]
    [InlineData("3=shot.jpg")]
    [InlineData("3=shot")]
    public void BadScreenshotIsRefusedWithItsText(string value)
    {
        var ex = Assert.Throws<ArgumentException>(() => WindowOptions.ParseScreenshot(value));
        Assert.Contains(value, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void PlainCommandLineOpensTheDefaultWindow()
    {
        // With no arguments, Frames and Scene stay null, which tells "not given" apart from any
        // value.
        var options = WindowOptions.From(CommandLine.Parse([]));
        Assert.Equal((1280, 720, false, null, null), (options.Width, options.Height, options.Fullscreen, options.Frames, options.Scene));
        Assert.Empty(options.Screenshots);
    }

    [Fact]
    public void ScriptedSessionKeepsEveryScreenshot()
    {
        // Repeating --screenshot adds to the list in the order given. Frame 10 of a 10-frame run
        // is still allowed, and 320 by 240 is the smallest size accepted.
        var options = WindowOptions.From(CommandLine.Parse(
            ["--scene", "level1", "--frames", "10", "--screenshot", "1=a.png", "--screenshot", "10=b.png", "--width", "320", "--height", "240"]));
        Assert.Equal(("level1", 10, 320, 240), (options.Scene, options.Frames, options.Width, options.Height));
        Assert.Equal(new[] { 1, 10 }, options.Screenshots.Select(s => s.Frame));
    }

    [Fact]
    public void UncappedIsAFlag()
    {
        // The flag takes no value: "--frames" right after it is still read as an option of its
        // own.
        var options = WindowOptions.From(CommandLine.Parse(["--scene", "level1", "--uncapped", "--frames", "10"]));
        Assert.Equal(("level1", 10, true), (options.Scene, options.Frames, options.Uncapped));
    }

    /// <summary>
    /// Several cases sit just past a limit: frame 6 of a 5-frame run, 0 frames, and a width or
    /// height one below the 320 by 240 accepted above.
    /// </summary>
    [Theory]
    [InlineData("--frames", "5", "--screenshot", "6=late.png")]
    [InlineData("--frames", "0")]
    [InlineData("--width", "319")]
    [InlineData("--height", "239")]
    [InlineData("--windowed", "--fullscreen")]
    [InlineData("--dt", "0.1")]
    [InlineData("level1")]
    public void MistakeIsRefusedBeforeTheWindowOpens(params string[] args) =>
        Assert.Throws<ArgumentException>(() => WindowOptions.From(CommandLine.Parse(args)));
}
