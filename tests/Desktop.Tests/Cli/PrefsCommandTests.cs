/*
 * Runs PrefsCommand.Run in process over an in-memory store and compares the exit code, the text on
 * both writers and the entries left behind. The constructor seeds one key of each kind, and xUnit
 * builds a new instance per case, so a test sees only its own changes. The cases pin exit code 0
 * for a command carried out, 1 for a key that is absent and 2 for a command or number that cannot
 * be parsed.
 */
using Sortie.Core.Prefs;

using Sortie.Desktop.Cli;

namespace Sortie.Desktop.Tests.Cli;

public sealed class PrefsCommandTests
{
    private readonly MemoryPreferenceStore _store = new();
    /// <summary>
    /// The line end is fixed so that the expected strings, written with \n, also match on Windows.
    /// </summary>
    private readonly StringWriter _output = new() { NewLine = "\n" };
    private readonly StringWriter _error = new() { NewLine = "\n" };

    public PrefsCommandTests()
    {
        // Seeded out of key order: the list case expects level, name, volume, so it shows sorting
        // rather than insertion order.
        _store.SetFloat("volume", 0.5f);
        _store.SetInt("level", 3);
        _store.SetString("name", "ace");
    }

    /// <summary>
    /// Dropping empty parts turns "" into no arguments at all, which is the first malformed case. A
    /// value with a space in it cannot be written this way.
    /// </summary>
    private int Run(string commandLine) =>
        PrefsCommand.Run(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries), _store, _output, _error);

    [Theory]
    [InlineData("list", "level = 3\nname = ace\nvolume = 0.5\n")]
    [InlineData("get level", "3\n")]
    [InlineData("get volume", "0.5\n")]
    [InlineData("get name", "ace\n")]
    public void ReadsPrintTheStoredValues(string commandLine, string expected)
    {
        Assert.Equal(0, Run(commandLine));

        Assert.Equal(expected, _output.ToString());
        Assert.Empty(_error.ToString());
    }

    [Fact]
    public void ListOfAnEmptyStorePrintsNothing()
    {
        _store.DeleteAll();

        Assert.Equal(0, Run("list"));
        Assert.Empty(_output.ToString());
    }

    /// <summary>
    /// The kind flag may stand before, between or after the key and value, and a leading minus
    /// belongs to the number. Printing is normalised: -1.5e-3 comes back as -0.0015.
    /// </summary>
    [Theory]
    [InlineData("set level 7 --int", "level", PrefKind.Int, "7")]
    [InlineData("set level -2147483648 --int", "level", PrefKind.Int, "-2147483648")]
    [InlineData("set level 2.25 --float", "level", PrefKind.Float, "2.25")]
    [InlineData("set gamma -1.5e-3 --float", "gamma", PrefKind.Float, "-0.0015")]
    [InlineData("set name 12 --string", "name", PrefKind.String, "12")]
    [InlineData("set --string callsign viper", "callsign", PrefKind.String, "viper")]
    [InlineData("set volume --float 1", "volume", PrefKind.Float, "1")]
    public void SetStoresTheParsedValue(string commandLine, string key, PrefKind kind, string printed)
    {
        Assert.Equal(0, Run(commandLine));

        // Single also proves that a change of kind, such as level from int to float, replaces the
        // entry instead of adding a second one.
        var value = Assert.Single(_store.Entries(), entry => entry.Key == key).Value;
        Assert.Equal(kind, value.Kind);
        Assert.Equal(printed, value.ToString());
        Assert.Equal($"{key} = {printed}\n", _output.ToString());
    }

    /// <summary>
    /// 2147483648 is one more than an int holds, and 1e40 is beyond the largest float (about
    /// 3.4e38), so range counts as well as syntax. NaN is refused, and so is a decimal comma.
    /// </summary>
    [Theory]
    [InlineData("set level abc --int", "abc")]
    [InlineData("set level 1.5 --int", "1.5")]
    [InlineData("set level 2147483648 --int", "2147483648")]
    [InlineData("set volume 0,5 --float", "0,5")]
    [InlineData("set volume 1e40 --float", "1e40")]
    [InlineData("set volume NaN --float", "NaN")]
    public void ABadNumberExitsTwoAndLeavesTheStoreAlone(string commandLine, string shown)
    {
        var before = _store.Entries();

        Assert.Equal(2, Run(commandLine));

        Assert.Contains($"'{shown}'", _error.ToString());
        Assert.Equal(before, _store.Entries());
        Assert.Empty(_output.ToString());
    }

    [Fact]
    public void GetOfAnAbsentKeyExitsOne()
    {
        Assert.Equal(1, Run("get missing"));

        Assert.Contains("missing", _error.ToString());
        Assert.Empty(_output.ToString());
    }

    [Fact]
    public void ResetRemovesEveryKey()
    {
        Assert.Equal(0, Run("reset"));

        Assert.Empty(_store.Entries());
        Assert.Contains("3", _output.ToString());
    }

    /// <summary>
    /// Command names are case-sensitive, surplus arguments are refused, and set needs exactly one
    /// kind flag: none and two both end in the usage text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("frobnicate")]
    [InlineData("LIST")]
    [InlineData("list extra")]
    [InlineData("get")]
    [InlineData("get a b")]
    [InlineData("set level 7")]
    [InlineData("set level --int")]
    [InlineData("set level 7 --int --float")]
    [InlineData("set level 7 8 --int")]
    [InlineData("reset now")]
    public void AMalformedCommandPrintsUsageAndExitsTwo(string commandLine)
    {
        var before = _store.Entries();

        Assert.Equal(2, Run(commandLine));

        Assert.StartsWith("usage:", _error.ToString());
        Assert.Empty(_output.ToString());
        Assert.Equal(before, _store.Entries());
    }
}
