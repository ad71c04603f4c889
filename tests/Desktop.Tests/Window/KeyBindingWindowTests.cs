/*
 * Drives the window with xdotool clicks and keys: it changes a binding in the menus, launches
 * again and records a level being played. The simulate runner then replays that recording, and its
 * trace shows which prompt appeared and when the keycard was destroyed. The order matters, because
 * the second launch depends on the binding the first one stored.
 */
using System.Globalization;
using Sortie.Core.Logging;
using Sortie.Core.Prefs;
using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary>Options > Controls with real X input, and a level played with the key the player chose.</summary>
public sealed class KeyBindingWindowTests
{
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Waits three frames after the move so the window can take in the new pointer position before
    /// the press, and three more so the page can react before the next step.
    /// </summary>
    private static void Click(LiveWindow x, int px, int py)
    {
        x.Xdo("mousemove", px.ToString(CultureInfo.InvariantCulture), py.ToString(CultureInfo.InvariantCulture));
        x.WaitForFrames(3);
        x.Xdo("click", "1");
        x.WaitForFrames(3);
    }

    [Fact]
    public void Use_rebound_to_F_in_the_controls_page_collects_the_keycard_and_the_prompt_names_F()
    {
        using var x = LiveWindow.Start();
        Directory.CreateDirectory(x.DataFolder);
        // The store is disposed before the launch, so the test no longer holds the database open
        // when the game starts.
        using (var seed = SqlitePreferenceStore.Open(Path.Combine(x.DataFolder, "prefs.db"), new DebugLog()))
        {
            seed.SetInt("policy", 1);
        }
        x.Launch("level0", WindowSession.ShippedContent());
        Click(x, 640, 314); // Options
        Click(x, 380, 594); // Controls, left of Back
        Click(x, 415, 342); // Use's key
        x.Xdo("key", "f");
        x.WaitForFrames(5);
        Click(x, 770, 594); // Back to the options
        Click(x, 640, 594); // Back to the menu

        // The next start reads the binding; the level is recorded so the replay can tell what was on screen.
        x.Launch("level3", WindowSession.ShippedContent());
        // This F9 starts the recording and the later one ends and saves it, so both the E and the
        // F presses fall inside it.
        x.Xdo("key", "F9");
        x.WaitForFrames(5);
        // E is no longer Use: the keycard straight ahead stays where it is.
        x.Xdo("keydown", "e");
        x.WaitForFrames(40);
        x.Xdo("keyup", "e");
        x.WaitForFrames(5);
        x.Xdo("keydown", "f");
        x.WaitForFrames(60);
        x.Xdo("keyup", "f");
        x.WaitForFrames(5);
        x.Xdo("key", "F9");
        Assert.True(x.WaitForLog("recording saved: ", _timeout), $"F9 saved no recording\n{x.Describe()}");
        var saved = x.Log.Split('\n').Last(l => l.StartsWith("recording saved: ", StringComparison.Ordinal))["recording saved: ".Length..].Trim();

        var lines = File.ReadAllLines(saved);
        Assert.Contains(lines, l => l.Contains("store \"sortie.bind.Use\" string \"F\"", StringComparison.Ordinal));
        // A matching line reads like "120 hold Use", with the frame number first. If E still
        // counted there would be two such lines, and if F were ignored there would be none.
        var holds = lines.Where(l => l.EndsWith(" hold Use", StringComparison.Ordinal)).ToList();
        Assert.True(holds.Count == 1, $"Use was held {holds.Count} times: E must hold nothing, F once\n{string.Join('\n', lines)}");
        var heldAt = int.Parse(holds[0].Split(' ')[0], CultureInfo.InvariantCulture);

        var (code, stdout, stderr) = WindowSession.Simulate("--input", saved, "--content", WindowSession.ShippedContent(), "--trace", "gui,active");
        Assert.True(code == 0, $"exit code {code}\n{stdout}\n{stderr}");
        var trace = stdout.Split('\n');
        Assert.Contains(trace, l => l.Contains("gui + label \"Hold F to take the keycard\"", StringComparison.Ordinal));
        Assert.DoesNotContain(trace, l => l.Contains("Hold E", StringComparison.Ordinal));
        var destroyed = trace.FirstOrDefault(l => l.EndsWith(" destroy Keycard1", StringComparison.Ordinal));
        Assert.True(destroyed is not null, $"the keycard was not collected\n{stdout}");
        // With a hold at frame 120, a destroy at 110 would fail: something other than the F press
        // would have taken the card.
        Assert.True(int.Parse(destroyed.Split(' ')[0], CultureInfo.InvariantCulture) >= heldAt, $"collected before F went down\n{stdout}");
    }
}
