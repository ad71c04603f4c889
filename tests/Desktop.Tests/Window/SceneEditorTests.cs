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
            { "name": "Zone", "position": [3, 1.5, 2], "collider": { "box": { "size": [2, 3, 2] }, "trigger": true },
              "components": [ { "type": "NewTrigger" } ] },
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

    [Fact]
    public void A_scene_file_changed_on_disk_is_not_overwritten_until_Ctrl_S_is_pressed_again()
    {
        var file = Path.Combine(_content, "scenes", "editing.json");
        using var x = LiveWindow.Start();
        x.Launch("editing", _content, "--edit");
        Assert.True(x.WaitForLog("preview: watching", _timeout), x.Describe());
        x.Xdo("mousemove", "640", "360");
        x.Screenshot();
        x.Xdo("click", "1");
        Assert.True(x.WaitForLog("edit: selected Crate (objects[1])", _timeout), x.Describe());
        x.Xdo("key", "r");
        Assert.True(x.WaitForLog("edit: turned Crate (objects[1]) to [0, 15, 0]", _timeout), x.Describe());

        // Someone else saves the file meanwhile; the preview notices it.
        var theirs = Scene.Replace("A yard to edit", "A yard someone else edited", StringComparison.Ordinal);
        File.WriteAllText(file, theirs);
        Assert.True(x.WaitForLog("preview: reloaded editing", _timeout), x.Describe());

        Chord(x, "s");
        Assert.True(x.WaitForLog("edit: scenes/editing.json changed on disk; not saved", _timeout), x.Describe());
        Assert.Equal(theirs, File.ReadAllText(file));

        Chord(x, "s");
        Assert.True(x.WaitForLog("edit: saved scenes/editing.json", _timeout), x.Describe());
        var ours = File.ReadAllText(file);
        Assert.Contains("A yard to edit", ours);
        Assert.Contains("{ \"name\": \"Crate\", \"rotation\": [0, 15, 0], \"position\": [0, 0.5, 2]", ours);
    }

    [Fact]
    public void A_trigger_box_dragged_by_its_side_handle_grows_on_that_side_only()
    {
        var file = Path.Combine(_content, "scenes", "editing.json");
        using var x = LiveWindow.Start();
        x.Launch("editing", _content, "--edit");
        Assert.True(x.WaitForLog("preview: watching", _timeout), x.Describe());
        var (cx, cy) = OnScreen(3, 1.5f, 2);
        x.Xdo("mousemove", cx, cy);
        x.Screenshot();
        x.Xdo("click", "1");
        Assert.True(x.WaitForLog("edit: selected Zone (objects[3])", _timeout), x.Describe());

        // The handle on the +x side, dragged 1 m further out.
        var (hx, hy) = OnScreen(4, 1.5f, 2);
        var (tx, _) = OnScreen(5, 1.5f, 2);
        x.Xdo("mousemove", hx, hy);
        x.Screenshot();
        x.Xdo("mousedown", "1");
        x.Screenshot();
        x.Xdo("mousemove", tx, hy);
        x.Screenshot();
        x.Xdo("mouseup", "1");
        Assert.True(x.WaitForLog("edit: resized Zone (objects[3]) to [3, 3, 2]", _timeout), x.Describe());

        Chord(x, "s");
        Assert.True(x.WaitForLog("edit: saved scenes/editing.json", _timeout), x.Describe());
        var expected = Scene.Replace("""{ "name": "Zone", "position": [3, 1.5, 2], "collider": { "box": { "size": [2, 3, 2] }""",
            """{ "name": "Zone", "position": [3.5, 1.5, 2], "collider": { "box": { "size": [3, 3, 2] }""", StringComparison.Ordinal);
        Assert.NotEqual(Scene, expected);
        Assert.Equal(expected, File.ReadAllText(file));
    }

    /// <summary>Where a point of the yard is in the window: the preview starts at the scene's camera (12 m up, 80 degrees
    /// down, a 60 degree field of view, 1280 x 720).</summary>
    private static (string X, string Y) OnScreen(float x, float y, float z)
    {
        var pitch = 80 * MathF.PI / 180;
        var d = new System.Numerics.Vector3(x, y - 12, z);
        var forward = new System.Numerics.Vector3(0, -MathF.Sin(pitch), MathF.Cos(pitch));
        var up = new System.Numerics.Vector3(0, MathF.Cos(pitch), MathF.Sin(pitch));
        var focal = 360 / MathF.Tan(30 * MathF.PI / 180);
        var depth = System.Numerics.Vector3.Dot(d, forward);
        var sx = 640 + d.X * focal / depth;
        var sy = 360 - System.Numerics.Vector3.Dot(d, up) * focal / depth;
        return (MathF.Round(sx).ToString(System.Globalization.CultureInfo.InvariantCulture), MathF.Round(sy).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
