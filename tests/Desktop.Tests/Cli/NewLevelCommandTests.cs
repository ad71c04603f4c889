using System.Text.Json;
using System.Text.Json.Nodes;
using Sortie.Desktop.Cli;
using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Cli;

/// <summary>
/// `sortie new-level`: on a copy of the shipped content, a level of each track that checks clean, sits in the build list
/// after the track's last level, has its button on the track's level select (the rest of that file byte for byte as
/// it was), and plays to its exit; the build indices the insertion moves still lead to the same scenes.
/// </summary>
public sealed class NewLevelCommandTests : IDisposable
{
    private static readonly JsonDocumentOptions _jsonc = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private readonly string _content = Path.Combine(Path.GetTempPath(), "sortie-newlevel-" + Guid.NewGuid().ToString("N"));

    public NewLevelCommandTests()
    {
        var from = WindowSession.ShippedContent();
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(_content, Path.GetRelativePath(from, dir)));
        }
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(_content, Path.GetRelativePath(from, file)));
        }
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Theory]
    [InlineData("Level", "MenuLevel", "outpost", "LevelEnd")]
    [InlineData("LevelNew", "MenuLevelNew", "harbour4", "LevelEnd1")]
    [InlineData("LevelNew2", "MenuLevelNew2", "town4", "LevelEnd2")]
    public void A_new_level_checks_clean_sits_after_the_track_and_plays_to_its_exit(string track, string menu, string lastLevel, string endPanel)
    {
        var menuFile = Path.Combine(_content, "scenes", menu + ".json");
        var menuBefore = File.ReadAllText(menuFile);
        var buildBefore = BuildList();
        var indexBefore = LoadNewLevel("level2-knife1");

        var output = new StringWriter();
        var error = new StringWriter();
        var code = NewLevelCommand.Run(_content, "vault", track, output, error);
        Assert.True(code == 0, $"{output}\n{error}");
        Assert.Contains("no errors", output.ToString());

        var build = BuildList();
        Assert.Equal(build.IndexOf(lastLevel) + 1, build.IndexOf("vault"));
        Assert.Equal(buildBefore, build.Where(s => s != "vault").ToList());
        // The level that loads by build index still loads the scene it did.
        Assert.Equal(buildBefore[indexBefore], build[LoadNewLevel("level2-knife1")]);

        // The menu gained one button and nothing else changed in it.
        var menuAfter = File.ReadAllText(menuFile);
        var added = menuAfter.Length - menuBefore.Length;
        var at = Enumerable.Range(0, menuBefore.Length).FirstOrDefault(i => menuBefore[i] != menuAfter[i], menuBefore.Length);
        Assert.Equal(menuBefore, menuAfter.Remove(at, added));
        Assert.Contains("\"arg\": \"vault\"", menuAfter.Substring(at, added));

        // Walking straight ahead reaches the door; the level-end panel opens.
        var input = Path.Combine(_content, "walk.input");
        File.WriteAllText(input, "1 move 0 1\n");
        var (exit, stdout, stderr) = WindowSession.Simulate("--content", _content, "--scene", "vault", "--frames", "300", "--input", input, "--trace", "active");
        Assert.True(exit == 0, stdout + stderr);
        Assert.Contains($" active {endPanel} on", stdout);
    }

    [Theory]
    [InlineData("level1", "Level", "there is a scene named 'level1' already")]
    [InlineData("vault", "level", "the \"level\" track's menu is drawn by its MenuManager")]
    [InlineData("vault", "Harbour", "there is no track 'Harbour'; the tracks are Level, LevelNew, LevelNew2")]
    [InlineData("../vault", "Level", "cannot name a level")]
    public void A_level_that_cannot_be_made_changes_nothing(string name, string track, string message)
    {
        var before = Snapshot();
        var error = new StringWriter();
        Assert.Equal(2, NewLevelCommand.Run(_content, name, track, TextWriter.Null, error));
        Assert.Contains(message, error.ToString());
        Assert.Equal(before, Snapshot());
    }

    private List<string> BuildList() =>
        [.. JsonNode.Parse(File.ReadAllText(Path.Combine(_content, "build.json")), null, _jsonc)!["scenes"]!.AsArray().Select(n => n!.GetValue<string>())];

    private int LoadNewLevel(string scene)
    {
        var text = File.ReadAllText(Path.Combine(_content, "scenes", scene + ".json"));
        var at = text.IndexOf("\"loadNewLevel\": ", StringComparison.Ordinal) + "\"loadNewLevel\": ".Length;
        return int.Parse(text[at..].Split(',', ' ', '}')[0], System.Globalization.CultureInfo.InvariantCulture);
    }

    private string Snapshot() => string.Join("\n", Directory.GetFiles(_content, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
        .Select(f => f + "=" + File.ReadAllText(f).GetHashCode()));
}
