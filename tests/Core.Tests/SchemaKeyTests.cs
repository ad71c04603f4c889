/*
 * Checks where the content loader accepts a "$schema" key by writing JSON into a temporary content
 * folder, opening a library over it and reading back its errors. The first test puts the key at
 * the top of a prefab, style, clip, scene and build list and expects no complaint. The second puts
 * it inside a scene object and expects a validation error.
 */
using Sortie.Core.Tests.Support;

namespace Sortie.Core.Tests;

/// <summary>
/// Content files name their JSON Schema at their top ("$schema", for the designer's editor): the loader takes the key
/// in every kind of file, and nowhere else.
/// </summary>
public sealed class SchemaKeyTests : IDisposable
{
    private readonly TempContent _content = new();

    public SchemaKeyTests() => ProcessState.Reset();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Every_kind_of_file_may_name_its_schema_at_its_top()
    {
        _content
            .Write("prefabs/crate.json", """{ "$schema": "../schema/prefab.schema.json", "name": "Crate", "components": [ { "type": "Probe", "count": 2 } ] }""")
            .Write("styles/big.json", """{ "$schema": "../schema/style.schema.json", "fontSize": 40 }""")
            .Write("animations/blink.json", """{ "$schema": "../schema/clip.schema.json", "length": 1, "curves": { "alpha": [[0, 0], [1, 1]] } }""");
        File.WriteAllText(Path.Combine(_content.Root, "scenes", "level0.json"), """
            { "$schema": "../schema/scene.schema.json", "scene": "level0",
              "objects": [ { "prefab": "prefabs/crate" },
                { "name": "Fader", "components": [ { "type": "Animator", "states": [ { "name": "A", "clip": "animations/blink" } ] } ] } ] }
            """);
        // The library is opened before build.json is rewritten with a schema key, so Refresh has
        // to run before the assertions for that version of the list to count.
        var library = _content.Library("level0");
        File.WriteAllText(Path.Combine(_content.Root, "build.json"), """{ "$schema": "schema/build.schema.json", "scenes": ["level0"] }""");
        library.Refresh();

        Assert.Empty(library.LibraryErrors);
        Assert.Empty(library.Validate());
        Assert.NotNull(library.Style("styles/big", out var styleError));
        Assert.Null(styleError);
        // Reading 40 back shows that the style's own field is still taken when the key stands
        // beside it.
        Assert.Equal(40, library.Style("styles/big", out _)!.FontSize);
        Assert.NotNull(library.Clip("animations/blink", out var clipError));
        Assert.Null(clipError);
    }

    [Fact]
    public void A_schema_key_inside_an_object_is_still_an_unknown_field()
    {
        // Here the key sits among an object's fields, one level below the top of the file, so
        // validation treats it like a misspelt field.
        _content.Scene("level0", """{ "name": "Crate", "$schema": "x" }""");
        var errors = _content.Library("level0").Validate().Select(e => e.ToString()).ToList();
        Assert.Contains(errors, e => e.Contains("object 'Crate', field '$schema': unknown field", StringComparison.Ordinal));
    }
}
