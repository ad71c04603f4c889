using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// The campaign's screens in the real window, one sitting per track from its level select on a fresh
/// save: the select with its first level open and the rest locked, the story slide, the first level, and
/// (where the level's input ends it) the level-end panel. Each is checked by what the screenshot shows.
/// </summary>
public sealed class CampaignScreensTests
{
    // The lock picture's padlock body and the slides' amber titles.
    private static bool IsLockGold(byte r, byte g, byte b) => r > 200 && g > 150 && g < 215 && b < 110;
    private static bool IsAmber(byte r, byte g, byte b) => r > 220 && g > 160 && g < 215 && b < 100;

    /// <summary>A level's input file, moved on by <paramref name="offset"/> frames (the level loads then).</summary>
    private static string LevelInput(string level, int offset)
    {
        var file = Path.Combine(Path.GetDirectoryName(WindowSession.ShippedContent())!, "tests", "Game.Tests", "Campaign", "Playthroughs", level + ".input");
        var lines = File.ReadAllLines(file)
            .Where(l => l.Length > 0 && char.IsDigit(l[0]))
            .Select(l => (int.Parse(l[..l.IndexOf(' ')]) + offset) + l[l.IndexOf(' ')..]);
        return string.Join('\n', lines) + '\n';
    }

    /// <summary>Level buttons of a select, top to bottom: the lock over the right end of each row but the first.</summary>
    private static void AssertFirstOpenRestLocked(PngImage shot, int firstRowCentreY, int rows, string what)
    {
        for (var i = 0; i < rows; i++)
        {
            var y = firstRowCentreY + 64 * i;
            var gold = shot.Find(IsLockGold, 800, y - 22, 842, y + 22).Count;
            if (i == 0)
            {
                Assert.True(gold < 20, $"{what}: row 1 shows a lock ({gold} gold pixels)");
            }
            else
            {
                Assert.True(gold > 150, $"{what}: row {i + 1} shows no lock ({gold} gold pixels)");
            }
        }
    }

    [Fact]
    public void The_harbour_opens_on_its_first_level_tells_its_story_and_ends_on_the_level_end_panel()
    {
        const int select = 8, slide = 24, level = 45, panel = 330;
        var input = "12 click 640 240\n28 click 1110 648\n" + LevelInput("harbour1", 28);
        using var run = new WindowSession();
        run.Play("MenuLevelNew", WindowSession.ShippedContent(), panel, input, select, slide, level, panel);
        Assert.True(run.ExitCode == 0, run.Describe());

        AssertFirstOpenRestLocked(run.Screenshot(select), 240, 4, "the harbour's level select");

        var story = run.Screenshot(slide);
        Assert.True(story.Find(IsAmber, 0, 0, 1280, 130).Count > 2000, "the story slide's title is not in its top band");
        Assert.True(story.Find((r, g, b) => r > 230 && g > 225 && b > 190, 0, 140, 1280, 360).Count > 4000, "the story slide's text is not under its title");

        var dock = run.Screenshot(level);
        Assert.True(dock.DistinctColours() > 50 && dock.MeanBrightness() > 60, "the dock shed is not drawn");
        // The PDA screens glow green on the crates.
        Assert.True(dock.Find((r, g, b) => g > 180 && r < 160 && b > 120 && b < 200, 0, 300, 1280, 440).Count > 20, "no PDA screen in view");

        var end = run.Screenshot(panel);
        Assert.True(end.Find((r, g, b) => g > 230 && r > 120 && r < 190 && b > 150 && b < 210, 380, 170, 900, 250).Count > 800, "no 'Mission complete' title on the panel");
        Assert.True(end.MeanBrightness(0, 500, 1280, 720) < dock.MeanBrightness(0, 500, 1280, 720) * 0.6, "the level is not dimmed behind the panel");
    }

    [Fact]
    public void The_old_town_and_the_laboratory_open_on_their_first_level_and_their_slides_lead_into_it()
    {
        const int select = 8, slide = 24, level = 50;
        using (var town = new WindowSession())
        {
            town.Play("MenuLevelNew2", WindowSession.ShippedContent(), level, "12 click 640 240\n28 click 1110 648\n", select, slide, level);
            Assert.True(town.ExitCode == 0, town.Describe());
            AssertFirstOpenRestLocked(town.Screenshot(select), 240, 4, "the old town's level select");
            Assert.True(town.Screenshot(slide).Find(IsAmber, 0, 0, 1280, 130).Count > 2000, "the old town's story slide has no title");
            var street = town.Screenshot(level);
            // Brick walls, a sky-blue background beyond the room is not seen; the red ribbons of the bears glow.
            Assert.True(street.Find((r, g, b) => r > 170 && g < 80 && b < 90, 0, 250, 1280, 480).Count > 5, "no teddy bear's ribbon in view");
        }
        using (var lab = new WindowSession())
        {
            lab.Play("MenuLevel", WindowSession.ShippedContent(), level, "12 click 640 210\n28 click 1110 648\n", select, slide, level);
            Assert.True(lab.ExitCode == 0, lab.Describe());
            AssertFirstOpenRestLocked(lab.Screenshot(select), 210, 6, "the laboratory's level select");
            Assert.True(lab.Screenshot(slide).Find(IsAmber, 0, 0, 1280, 130).Count > 2000, "the laboratory's story slide has no title");
            // level1: the green exit door ahead.
            Assert.True(lab.Screenshot(level).Find((r, g, b) => g > 100 && g > r + 60 && g > b + 40, 400, 200, 880, 560).Count > 500, "level1's green door is not ahead");
        }
    }

    [Fact]
    public void The_siege_menu_shows_its_slides_and_loads_the_first_day_of_boot_camp()
    {
        const int menu = 8, slide = 20, controls = 30, level = 60;
        // Play, the first row, then Next on the slide and on the controls picture.
        var input = "10 click 677 285\n14 click 674 160\n24 click 1090 640\n34 click 1090 640\n";
        using var run = new WindowSession();
        run.Play("levelmenu", WindowSession.ShippedContent(), level, input, menu, slide, controls, level);
        Assert.True(run.ExitCode == 0, run.Describe());

        // The immediate-mode menu's three buttons in their column.
        var main = run.Screenshot(menu);
        Assert.True(main.Find((r, g, b) => r > 200 && g > 200 && b > 200, 571, 240, 784, 570).Count > 600, "the menu's Play, Controls and Exit are not drawn");
        Assert.True(run.Screenshot(slide).Find(IsAmber, 0, 0, 1280, 130).Count > 2000, "boot camp's story slide has no title");
        Assert.True(run.Screenshot(controls).Find(IsAmber, 0, 0, 1280, 120).Count > 2000, "the controls picture is not shown");
        var camp = run.Screenshot(level);
        Assert.True(camp.DistinctColours() > 30 && camp.MeanBrightness() > 40, "training1 is not drawn");
    }
}
