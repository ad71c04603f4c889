using Sortie.Desktop.Cli;
using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// The preview run from the repository's build watches the repository's content/, the folder a designer
/// edits, and a reload after a save leaves the camera where the designer flew it.
/// </summary>
public sealed class SourceContentPreviewTests
{
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(20);

    [Fact]
    public void The_build_names_the_repository_content_folder_and_content_on_the_command_line_wins()
    {
        var source = WindowSession.ShippedContent();
        Assert.Equal(Path.GetFullPath(source), GamePaths.SourceContent());
        Assert.Equal(Path.GetFullPath(source), GamePaths.Content(null));
        Assert.Equal(Path.GetFullPath("/tmp/elsewhere"), GamePaths.Content("/tmp/elsewhere"));
    }

    [Fact]
    public void Saving_the_source_scene_file_reloads_the_preview_and_the_camera_stays()
    {
        var source = WindowSession.ShippedContent();
        var sceneFile = Path.Combine(source, "scenes", "level1.json");
        using var x = LiveWindow.Start();
        x.Launch("level1", null, "--edit");
        Assert.True(x.WaitForLog($"preview: watching {source}", _timeout), x.Describe());
        var start = x.Screenshot();

        // Fly forward and up a while (as long as a screenshot takes), then let go.
        x.Xdo("mousemove", "640", "360");
        x.Xdo("keydown", "w", "keydown", "e");
        x.Screenshot();
        x.Screenshot();
        x.Xdo("keyup", "w", "keyup", "e");
        var flown = x.Screenshot();
        Assert.True(Difference(start, flown) > 0.05, "the camera did not move");

        // A save the designer makes: the same bytes, a new time stamp.
        File.SetLastWriteTimeUtc(sceneFile, DateTime.UtcNow);
        Assert.True(x.WaitForLog("preview: reloaded level1", _timeout), $"the saved source file was not reloaded\n{x.Describe()}");
        var reloaded = x.Screenshot();
        Assert.True(Difference(flown, reloaded) < 0.02, $"the view changed on reload: {Difference(flown, reloaded):P1} of the pixels");
    }

    /// <summary>The share of pixels, below the help line, whose colour differs noticeably.</summary>
    private static double Difference(PngImage a, PngImage b)
    {
        var differ = 0;
        var all = 0;
        for (var y = 40; y < a.Height; y += 2)
        {
            for (var x = 0; x < a.Width; x += 2)
            {
                var (r1, g1, b1) = a[x, y];
                var (r2, g2, b2) = b[x, y];
                all++;
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 30)
                {
                    differ++;
                }
            }
        }
        return (double)differ / all;
    }
}
