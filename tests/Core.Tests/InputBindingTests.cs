/*
 * Checks how keyboard and gamepad states become game input through the key bindings, and how those
 * bindings are changed, stored and shown in text. A test sets up a KeyboardSnapshot and a
 * GamepadState and passes them to Feed, where DeviceFeed.Apply writes key presses, movement, held
 * buttons and actions into an InputState. The test then queries that state directly or compares
 * the one-line summary from Describe. InputState, DeviceFeed and KeyboardSnapshot carry state from
 * one Feed to the next, so tests about holding and releasing reuse the same three objects, and the
 * order of calls matters.
 */
using System.Numerics;
using Sortie.Core.Input;
using Sortie.Core.Logging;
using Sortie.Core.Prefs;

namespace Sortie.Core.Tests;

public sealed class InputBindingTests
{
    /// <summary>One frame of the devices through the engine's bindings, as the window feeds them.</summary>
    private static InputState Feed(InputState input, DeviceFeed feed, KeyboardSnapshot keys, GamepadState pad)
    {
        // The old frame is closed before the new one is applied, not after, so the presses written
        // by Apply are still there when the caller reads the returned state. The keyboard snapshot
        // is closed afterwards, so a tap counts for one frame.
        input.EndFrame();
        feed.Apply(input, keys, pad, 1f / 60f);
        keys.EndFrame();
        return input;
    }

    /// <summary>
    /// The expected strings follow the format and order of Describe: menu keys, movement, held
    /// buttons, actions. They hold everything the key does, so an extra effect fails the row as
    /// surely as a missing one.
    /// </summary>
    public static TheoryData<KeyCode, string> DefaultKeys => new()
    {
        // The keys as they were before any binding existed: the pause, cursor and menu keys by the names the
        // components ask for, the held buttons by theirs.
        { KeyCode.Escape, "key Escape action Pause" },
        { KeyCode.Tab, "key Tab action PauseAlt" },
        { KeyCode.L, "key L action CursorLock" },
        { KeyCode.Enter, "key Enter" },
        { KeyCode.KpEnter, "key Enter" },
        { KeyCode.Up, "key Up move 0 1" },
        { KeyCode.Left, "key Left move -1 0" },
        { KeyCode.W, "move 0 1 action MoveForward" },
        { KeyCode.S, "move 0 -1 action MoveBack" },
        { KeyCode.A, "move -1 0 action StrafeLeft" },
        { KeyCode.D, "move 1 0 action StrafeRight" },
        { KeyCode.E, "hold Use action Use" },
        { KeyCode.Space, "key Space hold Jump action Jump" },
        { KeyCode.F11, "action Fullscreen" },
        { KeyCode.F12, "key F12 action Screenshot" },
        { KeyCode.F9, "action Recording" },
        { KeyCode.G, "action TriggerOutlines" },
    };

    [Theory]
    [MemberData(nameof(DefaultKeys))]
    public void Each_default_key_does_what_it_did_before_keys_could_be_bound(KeyCode key, string expected)
    {
        // New objects for each row mean that the key goes down in this very frame, which the "key"
        // and "action" parts depend on.
        var input = Feed(new InputState(), new DeviceFeed(), new KeyboardSnapshot().Hold(key), GamepadState.None);
        Assert.Equal(expected, Describe(input));
    }

    /// <summary>
    /// One pad button can serve menus and play at once: A gives the menu's Enter as well as Use.
    /// The direction pad and B give menu keys without any action.
    /// </summary>
    public static TheoryData<PadButton, string> DefaultPadButtons => new()
    {
        { PadButton.A, "key Enter hold Use action Use" },
        { PadButton.B, "key Back" },
        { PadButton.Start, "key Escape action Pause" },
        { PadButton.RightTrigger, "hold Fire action Fire" },
        { PadButton.DPadUp, "key Up" },
        { PadButton.DPadDown, "key Down" },
        { PadButton.DPadLeft, "key Left" },
        { PadButton.DPadRight, "key Right" },
    };

    [Theory]
    [MemberData(nameof(DefaultPadButtons))]
    public void Each_default_pad_button_does_what_it_did_before(PadButton button, string expected)
    {
        var input = Feed(new InputState(), new DeviceFeed(), new KeyboardSnapshot(), GamepadState.With(button));
        Assert.Equal(expected, Describe(input));
    }

    [Fact]
    public void A_pad_button_presses_once_when_it_goes_down_and_one_held_across_a_scene_load_holds_nothing_until_let_go()
    {
        var input = new InputState();
        var feed = new DeviceFeed();
        var keys = new KeyboardSnapshot();
        Assert.True(Feed(input, feed, keys, GamepadState.With(PadButton.A)).KeyWentDown(Key.Enter));
        // With A still held, the press is not repeated, while the held button Use stays on.
        Assert.False(Feed(input, feed, keys, GamepadState.With(PadButton.A)).KeyWentDown(Key.Enter));
        Assert.True(input.GetButton(Buttons.Use));

        // Takes the buttons that are down at this moment and mutes them. A stays silent while it
        // is held on, and needs the frame below, with nothing pressed, before it counts again.
        feed.ForgetHeld(GamepadState.With(PadButton.A));
        Assert.False(Feed(input, feed, keys, GamepadState.With(PadButton.A)).GetButton(Buttons.Use));
        Feed(input, feed, keys, GamepadState.With());
        Assert.True(Feed(input, feed, keys, GamepadState.With(PadButton.A)).GetButton(Buttons.Use));

        // Sticks: the left one walks (up is forward), the right one looks.
        var sticks = new GamepadState(true, new Vector2(0, -1), new Vector2(1, 0), 0);
        Feed(input, feed, keys, sticks);
        Assert.Equal(new Vector2(0, 1), input.Move);
        Assert.True(input.Look.X > 0);
    }

    [Fact]
    public void A_rebound_key_takes_over_the_action_and_a_taken_key_swaps_with_its_action()
    {
        var input = new InputState();
        var feed = new DeviceFeed();
        var keys = new KeyboardSnapshot();
        // BindKey returns the action that lost the key, or null when the key was free, as F is
        // here.
        Assert.Null(input.Bindings.BindKey(InputAction.Use, KeyCode.F));
        Assert.True(Feed(input, feed, keys.Hold(KeyCode.F), GamepadState.None).GetButton(Buttons.Use));
        Assert.False(Feed(input, feed, keys.Release(KeyCode.F).Hold(KeyCode.E), GamepadState.None).GetButton(Buttons.Use));
        // The snapshot keeps held keys from frame to frame, so E has to be let go or it would
        // still be down in the checks below.
        keys.Release(KeyCode.E);

        // W is walking: Use takes it, walking takes Use's F.
        Assert.Equal(InputAction.MoveForward, input.Bindings.BindKey(InputAction.Use, KeyCode.W));
        // Use held F at the time, so F is what walking receives; no action is left without a key.
        // Pressing W below then gives Use and no movement.
        Assert.Equal(KeyCode.F, input.Bindings.Key(InputAction.MoveForward));
        Feed(input, feed, keys.Hold(KeyCode.W), GamepadState.None);
        Assert.True(input.GetButton(Buttons.Use));
        Assert.Equal(Vector2.Zero, input.Move);

        // The pause on P: P is what the pause components ask for as Escape; Escape itself still goes back in menus.
        input.Bindings.BindKey(InputAction.Pause, KeyCode.P);
        // Three effects from one key: the Escape that pause components ask for, the plain P key
        // and the Pause action. Escape, now unbound, gives only Back in the next frame.
        Assert.Equal("key Escape key P action Pause", Describe(Feed(input, feed, keys.Release(KeyCode.W).Tap(KeyCode.P), GamepadState.None)));
        Assert.Equal("key Back", Describe(Feed(input, feed, keys.Tap(KeyCode.Escape), GamepadState.None)));

        input.Bindings.BindPad(InputAction.Use, PadButton.X);
        Assert.True(Feed(input, feed, keys, GamepadState.With(PadButton.X)).GetButton(Buttons.Use));
        Assert.False(Feed(input, feed, keys, GamepadState.With(PadButton.A)).GetButton(Buttons.Use));

        input.Bindings.ResetToDefaults();
        Assert.All(InputBindings.Actions, a => Assert.Equal((InputBindings.DefaultKey(a), InputBindings.DefaultPad(a)), (input.Bindings.Key(a), input.Bindings.Pad(a))));
    }

    [Fact]
    public void Bindings_are_kept_in_the_store_and_read_at_start_and_a_stored_name_that_is_no_key_gets_the_default()
    {
        var store = new MemoryPreferenceStore();
        var first = new Engine(new EngineOptions { Prefs = store });
        // Starting with an empty store writes nothing to it; the defaults stay out until a binding
        // changes.
        Assert.Empty(store.Entries());
        // W belonged to MoveForward, so this one call changes two bindings and both have to be
        // saved: Use as W, MoveForward as E.
        first.Input.Bindings.BindKey(InputAction.Use, KeyCode.W);
        first.Input.Bindings.BindPad(InputAction.Jump, PadButton.Y);
        Assert.Equal("W", store.GetString("sortie.bind.Use"));
        Assert.Equal("E", store.GetString("sortie.bind.MoveForward"));
        Assert.Equal("Y", store.GetString("sortie.bind.Jump.pad"));

        // A second engine on the same store stands for the next start of the game.
        var again = new Engine(new EngineOptions { Prefs = store }).Input.Bindings;
        Assert.Equal(KeyCode.W, again.Key(InputAction.Use));
        Assert.Equal(KeyCode.E, again.Key(InputAction.MoveForward));
        Assert.Equal(PadButton.Y, again.Pad(InputAction.Jump));

        // Each entry spoils the store in its own way: a word that is no key, a number where a name
        // belongs (.NET enum parsing would accept "5"), a key another action gets by default, and
        // an integer in place of a string.
        store.SetString("sortie.bind.MoveForward", "W");
        store.SetString("sortie.bind.Use", "Banana");
        store.SetString("sortie.bind.Fire", "5");
        store.SetString("sortie.bind.Jump", "E");
        store.SetInt("sortie.bind.CursorLock.pad", 3);
        var log = new DebugLog();
        var lines = new List<string>();
        // Bindings are read while the engine is being built, so the listener must be attached
        // before that to catch the complaints.
        log.LineWritten += lines.Add;
        var faulty = new Engine(new EngineOptions { Prefs = store, Log = log }).Input.Bindings;
        // "Banana" is refused, so Use falls back to its default E. Fire falls back too, and its
        // default is to have no key.
        Assert.Equal(KeyCode.E, faulty.Key(InputAction.Use));
        Assert.Equal(KeyCode.None, faulty.Key(InputAction.Fire));
        // Jump asked for E, which Use has already: it keeps its own default.
        Assert.Equal(KeyCode.Space, faulty.Key(InputAction.Jump));
        Assert.Equal(PadButton.None, faulty.Pad(InputAction.CursorLock));
        Assert.Contains(lines, l => l.Contains("sortie.bind.Use = \"Banana\" is not a key", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("sortie.bind.Fire = \"5\" is not a key", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("sortie.bind.Jump = \"E\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("sortie.bind.CursorLock.pad", StringComparison.Ordinal));
    }

    [Fact]
    public void A_text_names_the_key_bound_now_in_place_of_the_action_in_braces()
    {
        var b = new InputBindings();
        Assert.Equal("Hold E to take the keycard", b.Expand("Hold {Use} to take the keycard"));
        // The version changes with a binding, which lets a holder of expanded text notice that it
        // is out of date.
        var before = b.Version;
        b.BindKey(InputAction.Use, KeyCode.LeftShift);
        Assert.NotEqual(before, b.Version);
        // Only braces around an action's name are replaced; an unknown name and a lone brace come
        // through unchanged. Keys appear under display names, so LeftShift reads "Left Shift" and
        // Escape reads "Esc".
        Assert.Equal("hold Use (Left Shift); {nothing} stays, as does {", b.Expand("hold Use ({Use}); {nothing} stays, as does {"));
        Assert.Equal("Esc or Tab", b.Expand("{Pause} or {PauseAlt}"));
    }

    /// <summary>
    /// Sums up all a frame produced in a fixed order: keys as the enum lists them, movement if not
    /// zero, held buttons, then actions. An input with no effect gives an empty string. Changing
    /// the order or wording here breaks the expected strings of the tables above.
    /// </summary>
    private static string Describe(InputState input)
    {
        var parts = new List<string>();
        foreach (var k in Enum.GetValues<Key>())
        {
            if (input.KeyWentDown(k))
            {
                parts.Add("key " + k);
            }
        }
        if (input.Move != Vector2.Zero)
        {
            parts.Add($"move {input.Move.X} {input.Move.Y}");
        }
        foreach (var b in Buttons.All)
        {
            if (input.GetButton(b))
            {
                parts.Add("hold " + b);
            }
        }
        foreach (var a in InputBindings.Actions)
        {
            if (input.ActionWentDown(a))
            {
                parts.Add("action " + a);
            }
        }
        return string.Join(" ", parts);
    }
}
