/*
 * Drives the engine's keyboard and pad menu focus frame by frame and checks which item is focused,
 * whether the focus shows, and which buttons report a press. Tests build a small menu in a fresh
 * Engine, send keys through Press, then read engine.Focus and the counters their listeners or
 * components keep. The first arrow key only makes the focus visible, so the key sequences here
 * start with one extra arrow. Items are recognised by the Y of FocusRect in the simple columns and
 * by object name in the options grid.
 */
using System.Numerics;
using Sortie.Core.Gui;
using Sortie.Core.Input;
using Sortie.Core.Primitives;
using Sortie.Core.Scene;
using Sortie.Core.Tests.Support;
using Sortie.Core.Ui;

namespace Sortie.Core.Tests;

public sealed class MenuFocusTests
{
    /// <summary>Draws an immediate-mode column of buttons and counts what each one reported.</summary>
    private sealed class ImmediateColumn : Component
    {
        /// <summary>
        /// Indexed by row. A count above one would mean that a single key press was reported in
        /// more than one frame.
        /// </summary>
        public int[] Pressed { get; } = new int[3];

        protected override void OnGUI()
        {
            for (var i = 0; i < 3; i++)
            {
                // Rows sit at y 100, 200 and 300, and only the last is the back button. The call
                // both draws the button and returns its press, so a press has to be counted here
                // or it is lost.
                if (Engine.Gui.Button(new Rect(500, 100 + 100 * i, 200, 80), "Row " + i, back: i == 2))
                {
                    Pressed[i]++;
                }
            }
        }
    }

    /// <summary>
    /// Builds three buttons at y 100, 200 and 300, so a focus rectangle's Y tells which one is
    /// focused. The top one is the back button, unlike ImmediateColumn where it is the bottom one.
    /// The returned array is filled by the click listeners, so a test can hold it and compare it
    /// again after further keys.
    /// </summary>
    private static (Engine Engine, int[] Clicks) RetainedColumn()
    {
        var engine = new Engine();
        var clicks = new int[3];
        for (var i = 0; i < 3; i++)
        {
            // The listener needs its own copy of the index. A for loop shares one variable between
            // iterations, so capturing i would make each click write to clicks[3], outside the
            // array.
            var index = i;
            var b = new UiButton { Anchor = UiAnchor.TopLeft, Rect = new Rect(100, 100 + 100 * i, 300, 60), Back = i == 0 };
            b.OnClick.AddListener(() => clicks[index]++);
            engine.World.CreateObject("Button" + i).AddComponent(b);
        }
        return (engine, clicks);
    }

    /// <summary>
    /// Each key gets a frame of its own, so the keys act one after another in the order given. On
    /// return the last key has already been handled.
    /// </summary>
    private static void Press(Engine engine, params Key[] keys)
    {
        foreach (var k in keys)
        {
            engine.Input.PressKey(k);
            engine.RunFrame(Scenes.Frame);
        }
    }

    [Fact]
    public void The_first_arrow_shows_the_focus_on_the_top_item_later_ones_move_it_and_Enter_presses_it()
    {
        var (engine, clicks) = RetainedColumn();
        // Before any key, the top item already has the focus rectangle although the focus is not
        // shown.
        engine.RunFrame(Scenes.Frame);
        Assert.False(engine.Focus.Visible);
        Assert.Equal(100f, engine.Focus.FocusRect!.Value.Y);

        Press(engine, Key.Down);
        Assert.True(engine.Focus.Visible);
        Assert.Equal(100f, engine.Focus.FocusRect!.Value.Y);

        // From y 100 the focus goes to 200, then 300, then back to 200. Moving alone must not
        // click anything.
        Press(engine, Key.Down, Key.Down, Key.Up);
        Assert.Equal(200f, engine.Focus.FocusRect!.Value.Y);
        Assert.Equal([0, 0, 0], clicks);

        Press(engine, Key.Enter);
        Assert.Equal([0, 1, 0], clicks);

        // The pad's B presses the back button wherever the focus is.
        Press(engine, Key.Back);
        Assert.Equal([1, 1, 0], clicks);
    }

    [Fact]
    public void Immediate_mode_buttons_take_focus_and_report_the_press_in_that_frame()
    {
        var engine = new Engine();
        var column = new ImmediateColumn();
        engine.World.CreateObject("Menu").AddComponent(column);
        // Immediate-mode buttons exist for the focus only once OnGUI has run, so a frame is needed
        // before the items can be counted.
        engine.RunFrame(Scenes.Frame);
        Assert.Equal(3, engine.Focus.Items.Count);

        // The first Down shows the focus on row 0, the second moves it to row 1, and Enter presses
        // that row. Key.Back then reaches row 2, although the focus is still on row 1.
        Press(engine, Key.Down, Key.Down, Key.Enter);
        Assert.Equal([0, 1, 0], column.Pressed);
        Press(engine, Key.Back);
        Assert.Equal([0, 1, 1], column.Pressed);
    }

    [Fact]
    public void A_locked_button_is_skipped_and_the_focus_leaves_a_button_that_goes_away()
    {
        var (engine, clicks) = RetainedColumn();
        // With the middle button locked, the second Down goes from y 100 straight to y 300.
        engine.World.Find("Button1")!.GetComponent<UiButton>()!.Interactable = false;
        Press(engine, Key.Down, Key.Down);
        Assert.Equal(300f, engine.Focus.FocusRect!.Value.Y);

        // The focused button disappears without any key being pressed. One frame is enough for the
        // focus to land on the top button, and Enter then proves that it is really usable there.
        engine.World.Find("Button2")!.SetActive(false);
        engine.RunFrame(Scenes.Frame);
        Assert.Equal(100f, engine.Focus.FocusRect!.Value.Y);
        Press(engine, Key.Enter);
        Assert.Equal([1, 0, 0], clicks);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_and_moving_the_mouse_hides_the_focus()
    {
        var engine = new Engine();
        var changes = 0;
        var slider = new UiSlider { Anchor = UiAnchor.TopLeft, Rect = new Rect(100, 100, 300, 40) };
        slider.SetValueWithoutNotify(0.5f);
        slider.OnValueChanged.AddListener(() => changes++);
        engine.World.CreateObject("Volume").AddComponent(slider);

        Press(engine, Key.Right); // shows the focus only
        Assert.Equal(0.5f, slider.Value);
        // Two steps up and one down leave one step of 0.05 above 0.5, hence 0.55. The listener
        // still counts three changes, because each step changes the value.
        Press(engine, Key.Right, Key.Right, Key.Left);
        Assert.Equal(0.55f, slider.Value, 4);
        Assert.Equal(3, changes);

        // The new position lies outside the slider, so it is the movement itself that hides the
        // focus, not hovering over an item.
        engine.Input.MousePosition = new Vector2(10, 10);
        engine.RunFrame(Scenes.Frame);
        Assert.False(engine.Focus.Visible);
    }

    /// <summary>Asks for Escape every frame, as a level's pause does.</summary>
    private sealed class EscapeReader : Component
    {
        public int Escapes { get; private set; }

        protected override void Update()
        {
            if (Engine.Input.GetKeyDown(Key.Escape))
            {
                Escapes++;
            }
        }
    }

    [Fact]
    public void Escape_presses_the_back_button_unless_a_component_gives_Escape_its_own_meaning()
    {
        var (engine, clicks) = RetainedColumn();
        Press(engine, Key.Escape);
        Assert.Equal([1, 0, 0], clicks);

        var reader = new EscapeReader();
        engine.World.CreateObject("Pause").AddComponent(reader);
        // A frame without a key lets the reader's Update ask for Escape once before the first
        // press arrives.
        engine.RunFrame(Scenes.Frame);
        // Both presses reach the reader, while the back button's count stays at the one click from
        // before the reader existed.
        Press(engine, Key.Escape, Key.Escape);
        Assert.Equal(2, reader.Escapes);
        Assert.Equal([1, 0, 0], clicks);

        // The pad's B is a menu key only, pause or not.
        Press(engine, Key.Back);
        Assert.Equal([2, 0, 0], clicks);
    }

    /// <summary>
    /// Two columns of rows as the options screen lays them out: a label's small "&lt;" and "&gt;" buttons
    /// beside each other, or a wide slider, with a button row under them. Returns the engine and the rows'
    /// items by name.
    /// </summary>
    private static Engine OptionsLikeGrid(bool sliders)
    {
        var engine = new Engine();
        void Button(string name, float x, float y, float w, float h) =>
            engine.World.CreateObject(name).AddComponent(new UiButton { Anchor = UiAnchor.TopLeft, Rect = new Rect(x, y, w, h) });
        void Slider(string name, float x, float y)
        {
            // The narrow button takes the slider's exact place, because Left and Right change a
            // focused slider's value and could not be used to walk past it.
            if (sliders)
            {
                engine.World.CreateObject(name).AddComponent(new UiSlider { Anchor = UiAnchor.TopLeft, Rect = new Rect(x, y, 200, 28) });
            }
            else
            {
                Button(name, x, y, 200, 28);
            }
        }
        // Made column by column, as the screen makes them, so creation order is not reading order.
        for (var row = 0; row < 3; row++)
        {
            Button($"L{row}<", 200, 100 + 50 * row, 36, 36);
            Button($"L{row}>", 400, 100 + 50 * row, 36, 36);
        }
        // Height 28 at y 104 has its middle at 118, the same as the 36 high buttons at y 100. The
        // item belongs to that row although its top edge is lower.
        Slider("R0", 700, 104);
        Button("R1<", 700, 150, 36, 36);
        Button("R1>", 900, 150, 36, 36);
        Slider("R2", 700, 204);
        Button("Left", 300, 300, 200, 60);
        Button("Right", 700, 300, 200, 60);
        return engine;
    }

    /// <summary>
    /// Needs a focused item that belongs to a scene component, and throws when nothing is focused.
    /// </summary>
    private static string Focused(Engine engine) => engine.Focus.Focused!.Value.Element!.GameObject.Name;

    [Fact]
    public void Left_and_right_walk_every_item_in_reading_order_and_wrap()
    {
        var engine = OptionsLikeGrid(sliders: false);
        Press(engine, Key.Right); // shows the focus on the first item
        string[] reading = ["L0<", "L0>", "R0", "L1<", "L1>", "R1<", "R1>", "L2<", "L2>", "R2", "Left", "Right"];
        var forward = new List<string>();
        // The name is recorded before the key is pressed, so the list starts with the item already
        // focused. After twelve presses the focus has wrapped to "L0<".
        foreach (var _ in reading)
        {
            forward.Add(Focused(engine));
            Press(engine, Key.Right);
        }
        Assert.Equal(reading, forward);
        Assert.Equal("L0<", Focused(engine));

        var backward = new List<string>();
        // Here the key comes first. The walk starts by wrapping from "L0<" to "Right" and ends on
        // "L0<", which gives the exact reverse of the reading order.
        foreach (var _ in reading)
        {
            Press(engine, Key.Left);
            backward.Add(Focused(engine));
        }
        Assert.Equal(reading.Reverse(), backward);
    }

    [Fact]
    public void Up_and_down_reach_the_next_row_nearest_across_even_from_a_slider_and_wrap()
    {
        var engine = OptionsLikeGrid(sliders: true);
        Press(engine, Key.Down, Key.Right, Key.Right); // shown on "L0<", then to "L0>", then the slider
        Assert.Equal("R0", Focused(engine));
        // The slider spans x 700 to 900. "R1<" starts at 700 beneath it, while "R1>" only begins
        // at 900, so "R1<" is the nearer of the two.
        Press(engine, Key.Down);
        Assert.Equal("R1<", Focused(engine)); // not the slider two rows down
        Press(engine, Key.Down);
        Assert.Equal("R2", Focused(engine));
        Press(engine, Key.Up);
        Assert.Equal("R1<", Focused(engine)); // not the slider two rows up
        // The first Down returns to the slider "R2", the second reaches "Right", which has the
        // same x span of 700 to 900.
        Press(engine, Key.Down, Key.Down);
        Assert.Equal("Right", Focused(engine));
        Press(engine, Key.Down);
        Assert.Equal("R0", Focused(engine)); // the bottom row wraps to the top
        Press(engine, Key.Up);
        Assert.Equal("Right", Focused(engine));
    }

    [Fact]
    public void Without_anything_to_focus_the_keys_do_nothing()
    {
        var engine = new Engine();
        Press(engine, Key.Down, Key.Enter, Key.Back);
        Assert.Null(engine.Focus.FocusRect);
        Assert.False(engine.Focus.Visible);
    }
}
