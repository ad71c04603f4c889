using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// Editing in the preview with real X input: a crate is clicked, dragged 2 m along x and saved with Ctrl+S. The
/// file on disk then differs from before only in that crate's position (its comments and every other object as
/// they were); Ctrl+Z and Ctrl+S again give back the original bytes.
/// </summary>
public sealed class SceneEditorTests : IDisposable
{
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(20);

    // Seen from 12 m up, looking down at 80 degrees with a 60 degree field of view: at the crate, 2 m of x are about
    // 107 pixels of a 1280 x 720 window, and the half-metre grid takes the drag to exactly 2 m.
    private const string Scene = """
        {
          // A yard to edit: the crate in the middle of the view, a second one that must not move.
          "scene": "editing",
          "objects": [
            { "name": "View", "tag": "MainCamera", "position": [0, 12, 0], "rotation": [80, 0, 0],
              "components": [ { "type": "Camera", "fieldOfView": 60, "background": "#202830" } ] },
            // The crate the test moves.
            { "name": "Crate", "position": [0, 0.5, 2], "look": { "shape": "box", "size": [1, 1, 1], "color": "#a0703c" } },
            { "name": "Other",  "position": [-3, 0.5, 4],   "look": { "shape": "box", "size": [1, 1, 1], "color": "#3c70a0" } }, // stays
            { "name": "Floor", "position": [0, -0.05, 2], "look": { "shape": "box", "size": [20, 0.1, 20], "color": "#404040" } },
          ],
        }

        """;

    private readonly string _content = Path.Combine(Path.GetTempPath(), "sortie-editor-" + Guid.NewGuid().ToString("N"));

    public SceneEditorTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        File.WriteAllText(Path.Combine(_content, "build.json"), """{ "scenes": ["level0", "editing"] }""");
        File.WriteAllText(Path.Combine(_content, "scenes", "level0.json"), """{ "scene": "level0", "objects": [] }""");
        File.WriteAllText(Path.Combine(_content, "scenes", "editing.json"), Scene);
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    /// <summary>Ctrl and a key as a person presses them: Ctrl goes down first and comes up last. (xdotool's
    /// "ctrl+s" sends all four events within microseconds, and the window system never shows Ctrl down.)</summary>
    private static void Chord(LiveWindow x, string key)
    {
        x.Xdo("keydown", "Control_L");
        x.Screenshot();
        x.Xdo("key", key);
        x.Screenshot();
        x.Xdo("keyup", "Control_L");
    }

    [Fact]
    public void A_crate_dragged_2_m_is_saved_alone_and_undo_saves_the_original_bytes()
    {
        var file = Path.Combine(_content, "scenes", "editing.json");
        var original = File.ReadAllBytes(file);
        using var x = LiveWindow.Start();
        x.Launch("editing", _content, "--edit");
        Assert.True(x.WaitForLog("preview: watching", _timeout), x.Describe());
        x.Screenshot();

        x.Xdo("mousemove", "640", "360");
        x.Screenshot();
        x.Xdo("mousedown", "1");
        Assert.True(x.WaitForLog("edit: selected Crate (objects[1])", _timeout), $"the click did not select the crate\n{x.Describe()}");
        foreach (var px in (string[])["670", "700", "730", "747"])
        {
            x.Xdo("mousemove", px, "360");
        }
        // A frame with the button still held at the end of the drag, then the release.
        x.Screenshot();
        x.Xdo("mouseup", "1");
        Assert.True(x.WaitForLog("edit: moved Crate (objects[1]) to [2, 0.5, 2]", _timeout), $"the drag did not end 2 m along x\n{x.Describe()}");
        Assert.Equal(original, File.ReadAllBytes(file));

        Chord(x, "s");
        Assert.True(x.WaitForLog("edit: saved scenes/editing.json", _timeout), x.Describe());
        var expected = Scene.Replace("""{ "name": "Crate", "position": [0, 0.5, 2]""", """{ "name": "Crate", "position": [2, 0.5, 2]""", StringComparison.Ordinal);
        Assert.NotEqual(Scene, expected);
        Assert.Equal(expected, File.ReadAllText(file));

        Chord(x, "z");
        Assert.True(x.WaitForLog("edit: undo", _timeout), x.Describe());
        Chord(x, "s");
        Assert.True(x.WaitForLog("edit: saved scenes/editing.json", _timeout, times: 2), x.Describe());
        Assert.Equal(original, File.ReadAllBytes(file));
    }
}
