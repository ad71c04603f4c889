using Sortie.Core;
using Sortie.Core.Content;
using Sortie.Core.Gui;
using Sortie.Core.Input;
using Sortie.Core.Prefs;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Menus;

/// <summary>
/// Every kind of screen of the shipped game played with the gamepad alone: a pad state is fed to the engine each
/// frame through the bindings, as the window feeds the device's.
/// </summary>
public sealed class GamepadScreenTests : ProcessWide
{
    private sealed class Pad
    {
        private readonly DeviceFeed _feed = new();
        private readonly KeyboardSnapshot _keys = new();
        private GamepadState _state = GamepadState.With();

        public Pad(string scene, bool consented = true)
        {
            var prefs = new MemoryPreferenceStore();
            if (consented)
            {
                prefs.SetInt("policy", 1);
            }
            Engine = new Engine(new EngineOptions { Scenes = new ContentLibrary(TestContent.Shipped, new ComponentTypes(GameAssemblies.All)), Prefs = prefs });
            Assert.Empty(Engine.Scenes.LoadNow(scene));
            Frames(2);
        }

        public Engine Engine { get; }

        public void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                _feed.Apply(Engine.Input, _keys, _state, Run.Frame);
                Engine.RunFrame(Run.Frame);
            }
        }

        /// <summary>Plays steps such as "Down Down A", "wait 400" or "show LevelEnd1" (switches an object on, as a
        /// level's objective does).</summary>
        public void Play(string steps)
        {
            var words = steps.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (var i = 0; i < words.Length; i++)
            {
                switch (words[i])
                {
                    case "wait": Frames(int.Parse(words[++i], System.Globalization.CultureInfo.InvariantCulture)); break;
                    case "show": Engine.World.Find(words[++i])!.SetActive(true); Frames(2); break;
                    default:
                        var button = words[i] switch
                        {
                            "Up" => PadButton.DPadUp,
                            "Down" => PadButton.DPadDown,
                            "Left" => PadButton.DPadLeft,
                            "Right" => PadButton.DPadRight,
                            _ => Enum.Parse<PadButton>(words[i]),
                        };
                        _state = GamepadState.With(button);
                        Frames(1);
                        _state = GamepadState.With();
                        Frames(2);
                        break;
                }
            }
        }

        /// <summary>What the screen is now: the scene, whether an overlay is up, and the immediate-mode buttons drawn.</summary>
        public string State()
        {
            var buttons = Engine.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Button).Select(c => c.Text);
            var overlay = Engine.OverlayOpen ? " overlay" : "";
            var paused = Engine.Time.TimeScale == 0f ? " paused" : "";
            return $"{Engine.Scenes.ActiveSceneName}{overlay}{paused} [{string.Join(", ", buttons)}]";
        }
    }

    public static TheoryData<string, bool, string, string> Screens => new()
    {
        // scene, the consent already given, what the pad does, what the screen is then
        // The consent dialog: A accepts (its first button).
        { "level0", false, "wait 2 A", "level0 []" },
        // The main menu: A on Play shows the interstitial; B dismisses it once it may be skipped, on to the campaigns.
        { "level0", true, "Down A", "level0 overlay []" },
        { "level0", true, "Down A wait 400 B", "campaign []" },
        // The campaign chooser and a level list: the d-pad and A choose, B goes back.
        { "campaign", true, "Down A", "MenuLevel []" },
        { "campaign", true, "B", "level0 []" },
        { "MenuLevel", true, "B", "level0 []" },
        { "MenuLevel", true, "Down A", "story-lab1 []" },
        // A story slide: B goes to the level list.
        { "story-lab1", true, "B", "MenuLevel []" },
        // The panel pause: Start pauses, Start resumes; B presses Resume; the first d-pad press shows the focus on
        // Resume, up wraps to Main menu.
        { "level1", true, "Start", "level1 paused []" },
        { "level1", true, "Start Start", "level1 []" },
        { "level1", true, "Start B", "level1 []" },
        { "level1", true, "Start Down Up A", "level0 []" },
        // A level-end panel: B on Main menu, A on Next mission (the focus starts there).
        { "harbour1", true, "show LevelEnd1 B", "level0 []" },
        { "harbour1", true, "show LevelEnd1 Down A", "story-harbour2 paused []" },
        // The Siege's immediate-mode menu: Play opens its level list (the first level open on a fresh save), B returns.
        { "levelmenu", true, "Down A", "levelmenu [Boot camp 1, Return]" },
        { "levelmenu", true, "Down A B", "levelmenu [Play, Controls, Exit]" },
        // The Siege's immediate-mode pause: Start pauses, B presses Return.
        { "level12-day1", true, "Start", "level12-day1 paused [Main Menu, Return, Options]" },
        { "level12-day1", true, "Start B", "level12-day1 []" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_pad_alone_works_the_screen(string scene, bool consented, string steps, string expected)
    {
        var pad = new Pad(scene, consented);
        pad.Play(steps);
        Assert.Equal(expected, pad.State());
    }
}
