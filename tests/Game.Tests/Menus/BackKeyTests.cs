using Sortie.Core.Headless;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Menus;

/// <summary>Escape (and the pad's B) on the shipped menu screens: it presses the screen's back button, except
/// where the game gives Escape its own meaning (the pauses).</summary>
public sealed class BackKeyTests : ProcessWide
{
    public static TheoryData<string, string, string> Screens => new()
    {
        // scene, input, a line the run must print
        { "campaign", "3 key Escape", "3 load level0" },
        { "MenuLevel", "3 key Escape", "3 load level0" },
        { "MenuLevelNew", "3 key Escape", "3 load level0" },
        { "MenuLevelNew2", "3 key Escape", "3 load level0" },
        { "story-lab1", "3 key Escape", "3 load MenuLevel" },
        { "MenuLevel", "3 key Back", "3 load level0" },
        // The Siege menu: Play (Enter on the first button), then Escape returns to its main screen...
        { "levelmenu", "2 key Down\n3 key Enter\n5 key Escape", "5 gui + button \"Play\" 570.941 240 213 90 tint 1 1 1 1" },
        // ...and so it does from the controls page.
        { "levelmenu", "2 key Down\n3 key Down\n4 key Enter\n6 key Escape", "6 gui + button \"Controls\" 570.941 360 213 90 tint 1 1 1 1" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Escape_presses_the_back_button_of_a_menu_screen(string scene, string input, string expected)
    {
        var lines = Run.Simulate(TestContent.Shipped, scene, 8, input, trace: TraceKinds.Gui);
        Assert.Contains(expected, lines);
    }

    [Fact]
    public void In_a_level_Escape_pauses_and_resumes_and_never_presses_the_panel_buttons()
    {
        var lines = Run.Simulate(TestContent.Shipped, "level1", 8, "3 key Escape\n6 key Escape", trace: TraceKinds.Ui);
        Assert.Contains("3 ui + Pause/PausePanel/PauseResume button \"Resume\" 460 280 360 60 tint 1 1 1 1", lines);
        Assert.Contains("6 ui - Pause/PausePanel/PauseResume button \"Resume\" 460 280 360 60 tint 1 1 1 1", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("4 ui - ", StringComparison.Ordinal) || l.Contains(" load ", StringComparison.Ordinal) && !l.StartsWith("0 ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_immediate_mode_pause_stays_on_a_second_Escape_and_B_presses_its_Return()
    {
        var lines = Run.Simulate(TestContent.Shipped, "level12-day1", 10, "3 key Escape\n5 key Escape\n7 key Back", trace: TraceKinds.Gui);
        var returns = lines.Where(l => l.Contains("button \"Return\"", StringComparison.Ordinal)).ToArray();
        Assert.StartsWith("3 gui + button \"Return\"", returns[0]);
        Assert.StartsWith("7 gui - button \"Return\"", returns[1]);
        Assert.Equal(2, returns.Length);
    }
}
