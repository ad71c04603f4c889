/*
 * Saves scene files into a temporary content folder and polls a PreviewReloader with hand-picked
 * times, so no test has to wait. The engine loads the room first, and the reloader then watches it
 * through the same library and engine. Poll returns true only when a changed scene was loaded; a
 * save with faults fills Errors and leaves the world as it was. The poll times must keep rising by
 * more than half a second, or a save is not looked at yet.
 */
using Sortie.Core;
using Sortie.Core.Prefs;
using Sortie.Desktop.Cli;
using Sortie.Desktop.Edit;

namespace Sortie.Desktop.Tests.Edit;

public sealed class PreviewReloaderTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "sortie-preview-" + Guid.NewGuid().ToString("N"));
    private DateTime _clock = new(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public PreviewReloaderTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "build.json"), """{ "scenes": ["level0", "room"] }""");
        Save("level0", """{ "name": "Menu" }""");
        Save("room", """{ "name": "Crate" }""");
    }

    /// <summary>Writes a scene file with a later time stamp than the one before, as an editor's save does.</summary>
    private void Save(string scene, string objects)
    {
        var path = Path.Combine(_root, "scenes", scene + ".json");
        File.WriteAllText(path, $$"""{ "scene": "{{scene}}", "objects": [ {{objects}} ] }""");
        // A full second per save keeps the time stamps apart even when two writes fall within the
        // file system's resolution.
        _clock = _clock.AddSeconds(1);
        File.SetLastWriteTimeUtc(path, _clock);
    }

    [Fact]
    public void ASavedSceneIsLoadedAgainAndABrokenSaveKeepsTheLastGoodSceneWithItsFaults()
    {
        var library = GameSetup.Library(_root);
        var engine = new Engine(new EngineOptions { Scenes = library, Prefs = new MemoryPreferenceStore() });
        Assert.Empty(engine.Scenes.LoadNow("room"));
        var reloader = new PreviewReloader(library, engine, "room");
        // Nothing has been saved since the load, so this poll only sets the starting time: 0.2 is
        // then too early to look again, and 0.6 is late enough.
        Assert.False(reloader.Poll(0));

        Save("room", """{ "name": "Crate" }, { "name": "Barrel" }""");
        Assert.False(reloader.Poll(0.2), "looked again before half a second passed");
        Assert.True(reloader.Poll(0.6));
        Assert.NotNull(engine.World.Find("Barrel"));
        Assert.Empty(reloader.Errors);

        // Valid JSON that names an unknown component: the fault is found while the scene is read,
        // and the Barrel of the previous good save must still be in the world.
        Save("room", """{ "name": "Crate", "components": [ { "type": "NoSuchThing" } ] }""");
        Assert.False(reloader.Poll(1.2));
        Assert.NotNull(engine.World.Find("Barrel"));
        Assert.Equal(["scenes/room.json: object 'Crate', field 'NoSuchThing': unknown component class 'NoSuchThing'"], reloader.Errors.Select(e => e.ToString()));

        // Cut off in the middle, as a half-written file would be. Single shows that the earlier
        // component fault was replaced, not added to.
        Save("room", """{ "name": "Crate", """);
        Assert.False(reloader.Poll(1.8));
        Assert.StartsWith("scenes/room.json: not valid JSON", Assert.Single(reloader.Errors).ToString(), StringComparison.Ordinal);
        Assert.NotNull(engine.World.Find("Barrel"));

        // A good save after two bad ones clears the faults and replaces the world, so Barrel is
        // gone.
        Save("room", """{ "name": "Lamp" }""");
        Assert.True(reloader.Poll(2.4));
        Assert.Empty(reloader.Errors);
        Assert.Null(engine.World.Find("Barrel"));
        Assert.NotNull(engine.World.Find("Lamp"));
        // Only the loads at 0.6 and 2.4 count; the two broken saves do not.
        Assert.Equal(2, reloader.Reloads);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind rather than failing a test that passed.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
