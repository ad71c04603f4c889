/*
 * Opens sessions through SessionSetup.Open with different mixes of store path, recording and scene
 * name, and checks which scene, store and script come out. A null store path gives a store in
 * memory, and a path gives one on disk. Recordings are small text files written into a temporary
 * folder of the test's own, and each session is disposed before that folder is deleted.
 */
using Sortie.Core.Logging;
using Sortie.Desktop.Cli;
using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Cli;

/// <summary>The window and the headless runner start a session the same way: these are the rules both follow.</summary>
public sealed class SessionSetupTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sortie-setup-" + Guid.NewGuid().ToString("N"));

    public SessionSetupTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Write(string name, string text)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Theory]
    [InlineData(null, false, "sides")] // the first scene of the build list
    [InlineData(null, true, "left")] // the recording's own scene
    [InlineData("centre", true, "centre")] // the one asked for, over the recording's
    public void TheFirstSceneIsTheOneAskedForThenTheRecordingsThenTheBuildListsFirst(string? asked, bool recording, string expected)
    {
        // The recording names left, which is not the build list's first scene, so the two sources
        // can be told apart. Without a recording the path is null and HasScript is expected to be
        // false.
        var input = recording ? Write("r.input", "0 scene left\n5 end\n") : null;
        using var setup = SessionSetup.Open(WindowSession.FixtureContent, null, input, asked, new DebugLog());
        Assert.Equal(expected, setup.Scene);
        Assert.Equal(recording, setup.HasScript);
    }

    [Fact]
    public void AFreshStoreStartsFromTheRecordingsStoreAndTheSavesOnDiskDoNot()
    {
        // The same recording is used for both sessions; only the store path differs.
        var input = Write("r.input", "0 store Level int 4\n0 store name string Ann\n5 end\n");
        using (var memory = SessionSetup.Open(WindowSession.FixtureContent, null, input, null, new DebugLog()))
        {
            Assert.False(memory.OnDisk);
            Assert.Equal(4, memory.Store.GetInt("Level", 0));
            Assert.Equal("Ann", memory.Store.GetString("name", ""));
        }
        // The database is new and empty, so reading the default 0 instead of 4 shows that the
        // recording's store lines were not applied to it.
        using var disk = SessionSetup.Open(WindowSession.FixtureContent, Path.Combine(_folder, "prefs.db"), input, null, new DebugLog());
        Assert.True(disk.OnDisk);
        Assert.Equal(0, disk.Store.GetInt("Level", 0));
    }

    [Fact]
    public void MistakesOnTheCommandLineNameWhatIsWrong()
    {
        var missing = Path.Combine(_folder, "nothing.input");
        Assert.Contains("nothing.input", Assert.Throws<ArgumentException>(() => SessionSetup.Open(WindowSession.FixtureContent, null, missing, null, new DebugLog())).Message);
        // The first line is valid and the second is not, so the expected bad.input:2 proves that
        // the message carries the number of the faulty line, counted from 1.
        var bad = Write("bad.input", "1 hold Use\n2 jump\n");
        Assert.Contains("bad.input:2", Assert.Throws<ArgumentException>(() => SessionSetup.Open(WindowSession.FixtureContent, null, bad, null, new DebugLog())).Message);
        // A store path is given together with the wrong scene name so that the failing call has a
        // store to close. If it stayed open, the second session below would report a SaveProblem.
        var store = Path.Combine(_folder, "prefs.db");
        var ex = Assert.Throws<ArgumentException>(() => SessionSetup.Open(WindowSession.FixtureContent, store, null, "centr", new DebugLog()));
        Assert.Equal("there is no scene named 'centr' (did you mean 'centre'?)", ex.Message);
        // The store opened for the session is closed again: a second session can have it.
        using var again = SessionSetup.Open(WindowSession.FixtureContent, store, null, null, new DebugLog());
        Assert.Null(again.Store.SaveProblem);
    }
}
