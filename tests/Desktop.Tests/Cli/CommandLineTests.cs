/*
 * Feeds faulty arguments to the command line parser and the option checks behind it, and compares
 * the whole exception message, suggestion included.
 */
using Sortie.Desktop.Cli;
using Sortie.Desktop.Window;

namespace Sortie.Desktop.Tests.Cli;

/// <summary>A mistake on the command line is named for what it is: an unknown option, a missing value, an option of another verb.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// An option that follows --scene is not taken as its value: "--scene --windowed" is reported
    /// as a missing value.
    /// </summary>
    [Theory]
    [InlineData("unknown option --bogus", "--bogus")]
    [InlineData("unknown option --bogus", "--bogus", "x")]
    [InlineData("unknown option --scen (did you mean --scene?)", "--scen", "level1")]
    [InlineData("unknown option --fulscreen (did you mean --fullscreen?)", "--fulscreen", "--scene", "level1")]
    [InlineData("--scene needs a value", "--scene")]
    [InlineData("--scene needs a value", "--scene", "--windowed")]
    [InlineData("'play' does not take --dt", "--dt", "0.1")]
    public void A_window_mistake_reads_as_what_it_is(string message, params string[] args)
    {
        // Parsing and option building share one lambda, so the mistake may surface in either.
        var ex = Assert.Throws<ArgumentException>(() => WindowOptions.From(CommandLine.Parse(args)));
        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void Another_verb_names_its_own_options()
    {
        var cl = CommandLine.Parse(["check", "--contnt", "x"]);
        // Parse stands outside the lambda: it must accept the misspelt option, which only
        // AllowOnly rejects.
        var ex = Assert.Throws<ArgumentException>(() => cl.AllowOnly("--content"));
        Assert.Equal("unknown option --contnt (did you mean --content?)", ex.Message);
    }
}
