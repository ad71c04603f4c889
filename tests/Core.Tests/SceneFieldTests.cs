/*
 * Checks how scene references in component fields are validated. The first two tests write small
 * scenes through TempContent, build a library from an explicit build list and read what Validate
 * returns: one message for a bad reference, none for good ones. The last calls Spelling.Nearest
 * directly, without any content.
 */
using Sortie.Core.Content;
using Sortie.Core.Tests.Support;

namespace Sortie.Core.Tests;

/// <summary>Fields that name a scene are checked against the build list when the scene is built (and so by `sortie check`).</summary>
public sealed class SceneFieldTests
{
    public SceneFieldTests() => ProcessState.Reset();

    /// <summary>
    /// The build list below holds three scenes, so 3 is the first index past its end and -1 the
    /// first before its start. In the menu row level0 is valid and only the entry at position 1 is
    /// reported.
    /// </summary>
    [Theory]
    [InlineData("\"next\": \"levl2\"", "field 'ScenePointer.next': there is no scene 'levl2' in the build list (did you mean 'level2'?)")]
    [InlineData("\"next\": \"credits\"", "field 'ScenePointer.next': there is no scene 'credits' in the build list")]
    [InlineData("\"menu\": [\"level0\", \"MenuLevl\"]", "field 'ScenePointer.menu': [1]: there is no scene 'MenuLevl'")]
    [InlineData("\"index\": 3", "field 'ScenePointer.index': there is no scene at build index 3: the build list has 3 (0 to 2)")]
    [InlineData("\"index\": -1", "field 'ScenePointer.index': there is no scene at build index -1")]
    public void A_scene_field_outside_the_build_list_is_an_error_naming_file_object_and_field(string fields, string expected)
    {
        using var content = new TempContent();
        // With two dollar signs only doubled braces interpolate, so the single ones stay plain
        // JSON.
        content.Scene("level0", $$"""{ "name": "Door", "components": [ { "type": "ScenePointer", {{fields}} } ] }""")
            .Scene("level2", """{ "name": "X" }""").Scene("MenuLevel", """{ "name": "Y" }""");
        var library = content.Library("level0", "level2", "MenuLevel");
        // Exactly one message is allowed, so fields the row leaves out must not be reported.
        var message = Assert.Single(library.Validate()).ToString();
        Assert.StartsWith("scenes/level0.json: object 'Door', ", message, StringComparison.Ordinal);
        Assert.Contains(expected, message, StringComparison.Ordinal);
    }

    [Fact]
    public void Scenes_in_the_build_list_unset_names_and_unmarked_texts_pass()
    {
        using var content = new TempContent();
        // Index 1 is the last valid one here, an empty "next" counts as unset, and "note" holds a
        // misspelled scene name that must pass as ordinary text.
        content.Scene("level0", """
            { "name": "A", "components": [ { "type": "ScenePointer", "next": "level2", "menu": ["level0", "level2"], "index": 1, "note": "levl2" } ] },
            { "name": "B", "components": [ { "type": "ScenePointer", "next": "" } ] }
            """).Scene("level2", """{ "name": "X" }""");
        Assert.Empty(content.Library("level0", "level2").Validate());
    }

    /// <summary>
    /// The rows cover a dropped letter, a difference in case only, a match that is not first in the
    /// list, and a word close to nothing, which gives null.
    /// </summary>
    [Theory]
    [InlineData("levl2", "level2", "level2")]
    [InlineData("Level2", "level2", "level2")]
    [InlineData("mision1", "level2,mission1", "mission1")]
    [InlineData("credits", "level2,mission1", null)]
    [InlineData("--screnshot", "--scene,--screenshot", "--screenshot")]
    public void The_nearest_name_is_offered_only_when_it_is_close(string typo, string names, string? expected) =>
        Assert.Equal(expected, Spelling.Nearest(typo, names.Split(',')));
}
