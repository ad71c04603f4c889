using System.Numerics;
using Sortie.Core;
using Sortie.Core.Content;
using Sortie.Core.Input;
using Sortie.Core.Prefs;
using Sortie.Core.Ui;
using Sortie.Game.Tests.Support;
using Sortie.Packages.Menu;

namespace Sortie.Game.Tests.Menus;

/// <summary>Options > Controls on the shipped main menu, played with the keyboard and the pad through the bindings.</summary>
public sealed class ControlsScreenTests : ProcessWide
{
    private sealed class Menu
    {
        public readonly MemoryPreferenceStore Prefs = new();
        public readonly Engine Engine;
        public readonly KeyboardSnapshot Keys = new();
        private readonly DeviceFeed _feed = new();
        public GamepadState Pad = GamepadState.None;

        public Menu()
        {
            Prefs.SetInt("policy", 1);
            Engine = new Engine(new EngineOptions { Scenes = new ContentLibrary(TestContent.Shipped, new ComponentTypes(GameAssemblies.All)), Prefs = Prefs });
            Engine.Scenes.LoadNow("level0");
            Frame();
            Engine.World.Find("OptionsScreen")!.GetComponent<OptionsScreen>()!.Open();
            Frame();
        }

        public ControlsScreen Page => Engine.World.Find("Controls")!.GetComponent<ControlsScreen>()!;

        public InputBindings Bindings => Engine.Input.Bindings;

        public string Note => Engine.World.Find("OptionsScreen/Controls/Note")!.GetComponent<UiText>()!.Text;

        /// <summary>One frame of the devices as the window feeds them.</summary>
        public void Frame()
        {
            _feed.Apply(Engine.Input, Keys, Pad, Run.Frame);
            Keys.EndFrame();
            Engine.RunFrame(Run.Frame);
        }

        public void Tap(KeyCode key)
        {
            Keys.Tap(key);
            Frame();
        }

        public void Button(PadButton button)
        {
            Pad = GamepadState.With(button);
            Frame();
            Pad = GamepadState.With();
            Frame();
        }

        public void Click(string path)
        {
            var o = Engine.World.Find(path) ?? throw new InvalidOperationException(path + " is not in the scene");
            Assert.True(o.ActiveInHierarchy, path + " is not on screen");
            var r = o.GetComponent<UiButton>()!.ScreenRect(1280, 720);
            Engine.Input.AddClick(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
            Frame();
        }

        public string Cell(InputAction action, string column) => Engine.World.Find($"OptionsScreen/Controls/{action} {column}")!.GetComponent<UiButton>()!.Text;
    }

    [Fact]
    public void Every_action_is_listed_with_its_key_and_pad_button_and_a_picked_key_takes_the_next_key_pressed()
    {
        var menu = new Menu();
        menu.Click("OptionsScreen/Controls button");
        Assert.True(menu.Page.IsOpen);
        Assert.False(menu.Engine.World.Find("OptionsScreen/Back")!.ActiveSelf);
        Assert.All(InputBindings.Actions, a => Assert.Equal((menu.Bindings.KeyName(a), menu.Bindings.PadName(a)), (menu.Cell(a, "key"), menu.Cell(a, "pad"))));
        Assert.Equal("E", menu.Cell(InputAction.Use, "key"));
        Assert.Equal("A", menu.Cell(InputAction.Use, "pad"));

        menu.Click("OptionsScreen/Controls/Use key");
        Assert.Equal(InputAction.Use, menu.Page.Listening);
        // While it waits the window's own keys (F12 and the rest) are not commands.
        Assert.True(menu.Bindings.Capturing);
        menu.Tap(KeyCode.F);
        Assert.False(menu.Bindings.Capturing);
        Assert.Equal(KeyCode.F, menu.Bindings.Key(InputAction.Use));
        Assert.Equal("F", menu.Cell(InputAction.Use, "key"));
        Assert.Equal("F", menu.Prefs.GetString("sortie.bind.Use"));
        Assert.True(menu.Page.IsOpen);

        // Escape while waiting changes nothing and stays on the page; Escape after that goes back to the options.
        menu.Click("OptionsScreen/Controls/Jump key");
        menu.Tap(KeyCode.Escape);
        Assert.Null(menu.Page.Listening);
        Assert.Equal(KeyCode.Space, menu.Bindings.Key(InputAction.Jump));
        Assert.True(menu.Page.IsOpen);
        menu.Tap(KeyCode.Escape);
        Assert.False(menu.Page.IsOpen);
        Assert.True(menu.Engine.World.Find("OptionsScreen/Back")!.ActiveInHierarchy);
        Assert.True(menu.Engine.World.Find("OptionsScreen")!.ActiveSelf);
    }

    [Fact]
    public void A_key_another_action_has_is_offered_to_swap_and_reset_puts_every_key_back()
    {
        var menu = new Menu();
        menu.Click("OptionsScreen/Controls button");
        menu.Click("OptionsScreen/Controls/Use key");
        menu.Tap(KeyCode.Space);
        Assert.Equal(KeyCode.E, menu.Bindings.Key(InputAction.Use));
        Assert.Equal("Space is Jump's. Swap: Jump gets E.", menu.Note);

        // Cancel keeps both; asked again, Swap swaps them.
        menu.Click("OptionsScreen/Controls/Cancel");
        Assert.Equal((KeyCode.E, KeyCode.Space), (menu.Bindings.Key(InputAction.Use), menu.Bindings.Key(InputAction.Jump)));
        Assert.False(menu.Engine.World.Find("OptionsScreen/Controls/Swap")!.ActiveSelf);
        menu.Click("OptionsScreen/Controls/Use key");
        menu.Tap(KeyCode.Space);
        menu.Click("OptionsScreen/Controls/Swap");
        Assert.Equal((KeyCode.Space, KeyCode.E), (menu.Bindings.Key(InputAction.Use), menu.Bindings.Key(InputAction.Jump)));
        Assert.Equal("Space", menu.Cell(InputAction.Use, "key"));
        Assert.Equal("E", menu.Cell(InputAction.Jump, "key"));

        // The next start reads what was stored.
        var again = new Engine(new EngineOptions { Prefs = menu.Prefs });
        Assert.Equal(KeyCode.Space, again.Input.Bindings.Key(InputAction.Use));

        menu.Click("OptionsScreen/Controls/Reset to defaults");
        Assert.All(InputBindings.Actions, a => Assert.Equal(InputBindings.DefaultKey(a), menu.Bindings.Key(a)));
        Assert.Equal("E", menu.Cell(InputAction.Use, "key"));
        Assert.Equal("E", menu.Prefs.GetString("sortie.bind.Use"));
    }

    [Fact]
    public void The_pad_works_the_page_from_the_options_screen_and_binds_a_pad_button()
    {
        var menu = new Menu();
        // On the options screen the d-pad reaches Controls (left of Back) and A presses it.
        menu.Button(PadButton.DPadUp);
        for (var i = 0; i < 60 && menu.Engine.Focus.Focused?.Element?.GameObject.Name != "Controls button"; i++)
        {
            // Right through the buttons, down off a slider (where right moves its value).
            menu.Button(menu.Engine.Focus.Focused?.Element is UiSlider ? PadButton.DPadDown : PadButton.DPadRight);
        }
        Assert.Equal("Controls button", menu.Engine.Focus.Focused?.Element?.GameObject.Name);
        menu.Button(PadButton.A);
        Assert.True(menu.Page.IsOpen);

        // Right walks the cells in reading order to Use's pad cell.
        for (var i = 0; i < 40 && menu.Engine.Focus.Focused?.Element?.GameObject.Name != "Use pad"; i++)
        {
            menu.Button(PadButton.DPadRight);
        }
        menu.Button(PadButton.A);
        Assert.Equal(InputAction.Use, menu.Page.Listening);
        menu.Button(PadButton.X);
        Assert.Equal(PadButton.X, menu.Bindings.Pad(InputAction.Use));
        Assert.Equal("X", menu.Cell(InputAction.Use, "pad"));
        Assert.Equal("X", menu.Prefs.GetString("sortie.bind.Use.pad"));
        // The A that picked the cell, and the X, pressed nothing else: still on the page, nothing else waiting.
        Assert.True(menu.Page.IsOpen);
        Assert.Null(menu.Page.Listening);

        // B while waiting cancels; B then goes back to the options screen.
        menu.Button(PadButton.A);
        Assert.Equal(InputAction.Use, menu.Page.Listening);
        menu.Button(PadButton.B);
        Assert.Null(menu.Page.Listening);
        Assert.True(menu.Page.IsOpen);
        menu.Button(PadButton.B);
        Assert.False(menu.Page.IsOpen);
        Assert.True(menu.Engine.World.Find("OptionsScreen")!.ActiveSelf);
    }
}
