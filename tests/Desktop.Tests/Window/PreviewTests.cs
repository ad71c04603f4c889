/*
 * Runs the game on the outlines scene and judges the result by counting coloured pixels in a
 * screenshot of a chosen frame. Each test starts its own WindowSession, checks the exit code first
 * so a failed run is reported as such, then passes IsMagenta or IsYellow to the screenshot's Find.
 * Two tests read the shared fixture content directly; the reload test edits a scene mid-run, so it
 * works on a temporary copy made by CopyFolder.
 */
using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// `sortie --edit` on the "outlines" fixture: two trigger volumes that nothing draws, a trigger box with a
/// magenta outline on the left and a plain switch on the right, whose outline takes the preview's yellow.
/// </summary>
public sealed class PreviewTests
{
    private const string NoInput = "# nothing pressed\n";

    [Fact]
    public void ThePreviewOutlinesEachTriggerVolumeInItsColourOnItsSide()
    {
        using var run = new WindowSession();
        run.Play("outlines", WindowSession.FixtureContent, frames: 6, NoInput, ["--edit"], null, 4);
        Assert.True(run.ExitCode == 0, run.Describe());
        var shot = run.Screenshot(4);
        var midX = shot.Width / 2;

        // Left and right are searched separately, so a colour on the wrong box fails even when the
        // total is right. The right half may hold under a twentieth of the left's count: with 400
        // magenta pixels on the left, 19 pass and 20 fail.
        var magentaLeft = shot.Find(IsMagenta, x1: midX, y0: 40);
        var magentaRight = shot.Find(IsMagenta, x0: midX, y0: 40);
        Assert.True(magentaLeft.Count > 300, $"trigger box outline: {magentaLeft.Count} magenta pixels on the left half");
        Assert.True(magentaRight.Count < magentaLeft.Count / 20, $"magenta on the right half: {magentaRight.Count}");

        // The switch's outline and both labels are yellow; the labels of both sit above their boxes.
        var yellowRight = shot.Find(IsYellow, x0: midX, y0: 40);
        Assert.True(yellowRight.Count > 300, $"switch outline: {yellowRight.Count} yellow pixels on the right half");
        // The mean position also has to fit: in a 1280 pixel wide picture it must lie from 700 to
        // 1180, so yellow gathered at the middle or the far edge fails.
        Assert.InRange(yellowRight.MeanX, midX + 60, shot.Width - 100);
    }

    [Fact]
    public void PlayingTheSameSceneShowsNoOutlinesUntilAsked()
    {
        using var run = new WindowSession();
        run.Play("outlines", WindowSession.FixtureContent, frames: 4, NoInput, 3);
        Assert.True(run.ExitCode == 0, run.Describe());
        var shot = run.Screenshot(3);

        // With no bounds given, the search is not limited to one half as in the preview test.
        Assert.True(shot.Find(IsMagenta).Count < 20, "outlines are drawn in play without the outlines key");
        Assert.True(shot.Find(IsYellow).Count < 20, "outlines are drawn in play without the outlines key");
    }

    [Fact]
    public void APreviewPicksUpTheSceneFileWhenItIsSaved()
    {
        using var run = new WindowSession();
        var content = Path.Combine(Path.GetTempPath(), "sortie-preview-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyFolder(WindowSession.FixtureContent, content);
            var scene = Path.Combine(content, "scenes", "outlines.json");
            // Once the window is up, the designer saves the scene with the switch turned into a magenta trigger box.
            var edited = File.ReadAllText(scene).Replace(
                """{ "type": "NewTrigger" }""", """{ "type": "TriggerBox2", "triggerboxColor": [1, 0, 1, 1] }""", StringComparison.Ordinal);
            var editedFile = Path.Combine(content, "edited.txt");
            File.WriteAllText(editedFile, edited);
            // The script waits for frame 20 so the scene is loaded before it changes, and the
            // picture at frame 140 leaves about 120 frames for the reload. Copying a prepared file
            // keeps the JSON out of the shell's quoting.
            run.Play("outlines", content, frames: 150, NoInput, ["--edit"], $"wait_frame 20\ncp '{editedFile}' '{scene}'\ntouch '{scene}'", 140);
            Assert.True(run.ExitCode == 0, run.Describe());
            var shot = run.Screenshot(140);

            var magentaRight = shot.Find(IsMagenta, x0: shot.Width / 2, y0: 40);
            Assert.True(magentaRight.Count > 300, $"the saved switch is not outlined in magenta: {magentaRight.Count} pixels\n{run.Describe()}");
            Assert.Contains("preview: reloaded outlines", run.Log);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Folders come first because File.Copy does not create a missing target folder.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    /// <summary>
    /// The two colour tests cannot both hold: magenta needs green below 90, yellow above 170.
    /// </summary>
    private static bool IsMagenta(byte r, byte g, byte b) => r > 180 && g < 90 && b > 180;

    private static bool IsYellow(byte r, byte g, byte b) => r > 200 && g > 170 && b < 90;
}
