/*
 * Puts a readable scene beside a level1 file whose JSON is broken, loads level1 and checks that
 * the single error returned gives the file, the place and the parser's cause.
 */
using Sortie.Core.Tests.Support;

namespace Sortie.Core.Tests;

/// <summary>A scene file the reader cannot parse: loading that scene shows the reader's fault with its place, not "no such scene".</summary>
public sealed class BrokenSceneTests
{
    public BrokenSceneTests() => ProcessState.Reset();

    [Theory]
    [InlineData("{ \"scene\": \"level1\",\n  \"objects\": [ { \"name\": \"A\" \"tag\": \"x\" } ] }", "line 2, column 30: '\"' is invalid after a value")]
    [InlineData("{ \"scene\": \"level1\", \"objects\": [\n\n  { \"name\": } ] }", "line 3, column 13: '}' is an invalid start of a value")]
    public void Loading_a_scene_whose_file_does_not_parse_shows_file_line_column_and_cause(string text, string expected)
    {
        using var content = new TempContent();
        content.Scene("level0", """{ "name": "Menu" }""").Write("scenes/level1.json", text);
        var library = content.Library("level0", "level1");
        Assert.True(library.CanTryScene("level1"));
        var engine = new Engine(new EngineOptions { Scenes = library });
        var message = Assert.Single(engine.Scenes.LoadNow("level1")).ToString();
        Assert.StartsWith("scenes/level1.json: not valid JSON at " + expected, message, StringComparison.Ordinal);
        // The JSON parser's own message ends with a zero-based LineNumber, which would contradict
        // the place given in front, so that tail must not come through.
        Assert.DoesNotContain("LineNumber", message, StringComparison.Ordinal);
    }
}
