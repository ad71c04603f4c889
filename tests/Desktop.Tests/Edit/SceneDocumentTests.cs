/*
 * Edits one small scene through SceneDocument and compares the whole resulting text, so a lost
 * comment or a shifted space counts as a failure. Changes pairs a description with the expected
 * text, and Apply turns the same description into the call that should produce it. The constructor
 * writes the scene to a temporary file for each case, and the document is opened on that file. The
 * last test changes the file behind the document's back and goes through refusal, overwrite and
 * revert.
 */
using System.Numerics;
using Sortie.Desktop.Edit;

namespace Sortie.Desktop.Tests.Edit;

/// <summary>
/// The preview's scene text: each change rewrites only what it is about, undo gives back the bytes before it, and a
/// file changed on disk meanwhile is not overwritten unless asked.
/// </summary>
public sealed class SceneDocumentTests : IDisposable
{
    /// <summary>
    /// The uneven spacing and both comment styles are there to be preserved. Objects are addressed
    /// by their place in the array, comments not counted: 0 room, 1 Crate, 2 Lamp, 3 Hint, 4 exit
    /// door. The raw string takes its line ends from this source file, and the patterns below that
    /// contain \n match only while those are plain line feeds.
    /// </summary>
    private const string Text = """
        {
          "$schema": "../schema/scene.schema.json",
          // The yard.
          "scene": "yard",
          "objects": [
            { "prefab": "prefabs/room" },
            // A crate by the wall.
            { "name": "Crate", "position": [2.5, 0.5, 1], "look": { "shape": "box" } },
            { "name": "Lamp",  "position": [0, 3.9, 0] }, /* stays lit */
            { "name": "Hint", "collider": { "box": { "size": [2, 3, 2] }, "trigger": true } },
            { "prefab": "prefabs/exit-door", "position": [0, 1.5, 5.2],
              "components": [ { "type": "EndUnlockLevel", "releasedLevel": 2 } ] }
          ]
        }

        """;

    private readonly string _path = Path.Combine(Path.GetTempPath(), "sortie-doc-" + Guid.NewGuid().ToString("N") + ".json");

    public SceneDocumentTests() => File.WriteAllText(_path, Text);

    public void Dispose()
    {
        File.Delete(_path);
    }

    /// <summary>
    /// Each expected text is the original with one replacement. A missing vector is written after
    /// the name, or after the prefab when there is no name; one that exists is changed in place.
    /// Removing the last object takes the comma before it, and removing the first takes the comma
    /// after it. Resizing the trigger from 2 to 3.5 moves the centre by half the growth, 0.75, so
    /// the far side stays at 0.75 - 1.75 = -1.
    /// </summary>
    public static TheoryData<string, string> Changes => new()
    {
        { "a position replaced",
            Text.Replace("\"Crate\", \"position\": [2.5, 0.5, 1]", "\"Crate\", \"position\": [4.5, 0.5, -1.25]") },
        { "a position written after the prefab",
            Text.Replace("{ \"prefab\": \"prefabs/room\" }", "{ \"prefab\": \"prefabs/room\", \"position\": [0, 0, 3] }") },
        { "a rotation written after the name",
            Text.Replace("{ \"name\": \"Lamp\",  \"position\"", "{ \"name\": \"Lamp\", \"rotation\": [0, 15, 0],  \"position\"") },
        { "a copy after the original",
            Text.Replace("\"look\": { \"shape\": \"box\" } },\n", "\"look\": { \"shape\": \"box\" } },\n    { \"name\": \"Crate2\", \"position\": [3.5, 0.5, 1], \"look\": { \"shape\": \"box\" } },\n") },
        { "a copy of a prefab that takes a name",
            Text.Replace("\"releasedLevel\": 2 } ] }\n", "\"releasedLevel\": 2 } ] },\n    { \"name\": \"Exit2\", \"prefab\": \"prefabs/exit-door\", \"position\": [3, 1.5, 5.2],\n      \"components\": [ { \"type\": \"EndUnlockLevel\", \"releasedLevel\": 2 } ] }\n") },
        { "the last object taken out",
            Text.Replace(",\n    { \"prefab\": \"prefabs/exit-door\", \"position\": [0, 1.5, 5.2],\n      \"components\": [ { \"type\": \"EndUnlockLevel\", \"releasedLevel\": 2 } ] }", "") },
        { "the first object taken out",
            Text.Replace("{ \"prefab\": \"prefabs/room\" },\n    ", "") },
        { "a trigger box resized from one side",
            Text.Replace("{ \"name\": \"Hint\", \"collider\": { \"box\": { \"size\": [2, 3, 2] }", "{ \"name\": \"Hint\", \"position\": [0.75, 0, 0], \"collider\": { \"box\": { \"size\": [3.5, 3, 2] }") },
        { "a box size and position in one step",
            Text.Replace("{ \"name\": \"Lamp\",  \"position\": [0, 3.9, 0] }", "{ \"name\": \"Lamp\", \"scale\": [2, 2, 2],  \"position\": [1, 2, 3] }") },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_rewrites_only_its_part_and_undo_gives_the_bytes_back(string what, string expected)
    {
        var doc = new SceneDocument(_path);
        Apply(what, doc);
        // Each change must be a single undo step, including those that write two fields.
        const int steps = 1;
        // Replace returns the text unchanged when its pattern is not found, so this catches a
        // stale pattern before the comparison below can mislead.
        Assert.True(expected != Text, what);
        Assert.Equal(expected, doc.CurrentText);
        Assert.True(doc.Dirty);
        // Nothing is written before a save.
        Assert.Equal(Text, File.ReadAllText(_path));
        for (var i = 0; i < steps; i++)
        {
            Assert.True(doc.Undo());
        }
        Assert.Equal(Text, doc.CurrentText);
        // Undoing back to the saved text makes the document clean again, although no save took
        // place.
        Assert.False(doc.Dirty);
        Assert.True(doc.Redo());
        Assert.Equal(expected, doc.CurrentText);
    }

    /// <summary>
    /// The descriptions must match those in Changes letter for letter; one without a case here
    /// throws instead of passing untested.
    /// </summary>
    private static void Apply(string what, SceneDocument doc)
    {
        switch (what)
        {
            case "a position replaced": doc.SetPosition(1, new Vector3(4.5f, 0.5f, -1.25f)); break;
            case "a position written after the prefab": doc.SetPosition(0, new Vector3(0, 0, 3)); break;
            case "a rotation written after the name": doc.SetRotation(2, new Vector3(0, 15, 0)); break;
            case "a copy after the original": doc.Duplicate(1, "Crate2", new Vector3(3.5f, 0.5f, 1)); break;
            case "a copy of a prefab that takes a name": doc.Duplicate(4, "Exit2", new Vector3(3, 1.5f, 5.2f)); break;
            case "the last object taken out": doc.Delete(4); break;
            case "the first object taken out": doc.Delete(0); break;
            case "a trigger box resized from one side": doc.SetBoxSize(3, new Vector3(3.5f, 3, 2), new Vector3(0.75f, 0, 0)); break;
            // Position is passed before scale, yet the expected text has scale first: the order in
            // the file follows where each field belongs, not the order of the arguments.
            case "a box size and position in one step": doc.SetVectors(2, ("position", new Vector3(1, 2, 3)), ("scale", new Vector3(2, 2, 2))); break;
            default: throw new ArgumentException(what);
        }
    }

    [Fact]
    public void A_file_changed_on_disk_is_only_overwritten_when_asked()
    {
        var doc = new SceneDocument(_path);
        doc.SetPosition(1, new Vector3(1, 0.5f, 1));
        // Only a comment differs, so the change on disk has to be noticed even though the objects
        // are the same.
        var theirs = Text.Replace("The yard.", "The yard, as someone else saved it.");
        File.WriteAllText(_path, theirs);

        Assert.True(doc.ChangedOnDisk());
        // Save reports the refusal through its result and does not throw; the other version must
        // still be on disk.
        Assert.False(doc.Save());
        Assert.Equal(theirs, File.ReadAllText(_path));

        // Overwriting also makes this text the new base, so the document is clean and no longer
        // counts as changed on disk.
        Assert.True(doc.Save(overwrite: true));
        Assert.Equal(doc.CurrentText, File.ReadAllText(_path));
        Assert.False(doc.Dirty);
        Assert.False(doc.ChangedOnDisk());

        // The other version is put back so that Revert has something different to read: it takes
        // the text from disk, not the one last saved here.
        File.WriteAllText(_path, theirs);
        doc.Revert();
        Assert.Equal(theirs, doc.CurrentText);
        // The undo steps belonged to the text that was dropped, so Revert clears them.
        Assert.False(doc.CanUndo);
    }
}
