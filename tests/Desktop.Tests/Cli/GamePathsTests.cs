/*
 * Checks that an absolute variable value is used as the base folder, and that an unset, empty or
 * relative one gives way to the folder under the home directory.
 */
using Sortie.Desktop.Cli;

namespace Sortie.Desktop.Tests.Cli;

public sealed class GamePathsTests
{
    [Theory]
    [InlineData("/data/xdg", "share", "/data/xdg/sortie")]
    [InlineData(null, "share", "/home/ace/.local/share/sortie")]
    [InlineData("", "share", "/home/ace/.local/share/sortie")]
    [InlineData("relative/xdg", "share", "/home/ace/.local/share/sortie")]
    [InlineData("/state/xdg", "state", "/state/xdg/sortie")]
    [InlineData("state", "state", "/home/ace/.local/state/sortie")]
    public void FoldersFollowTheXdgRules(string? variable, string fallback, string expected)
    {
        // Expected paths are written with forward slashes and converted to the platform's
        // separator.
        Assert.Equal(
            expected.Replace('/', Path.DirectorySeparatorChar),
            GamePaths.Xdg(variable, "/home/ace", ".local", fallback));
    }
}
