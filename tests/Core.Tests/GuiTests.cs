/*
 * Drives whole engine frames and checks the two kinds of GUI: buttons asked for by calls inside a
 * component's OnGui, and UI components that stay on objects in the world. A test builds an engine,
 * adds objects, writes pointer state or clicks into engine.Input, calls RunFrame, then reads the
 * draw commands of engine.Gui or engine.Ui, a journal of events, or a component's value. Input has
 * to be set before the frame that should see it. Expected strings such as "Slid.click@2" carry the
 * frame number, so adding or removing a RunFrame call changes them.
 */
using System.Numerics;
using Sortie.Core.Gui;
using Sortie.Core.Primitives;
using Sortie.Core.Platform;
using Sortie.Core.Tests.Support;
using Sortie.Core.Ui;

namespace Sortie.Core.Tests;

public sealed class GuiTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so state
    /// shared across the process is reset before every one.
    /// </summary>
    public GuiTests() => ProcessState.Reset();

    /// <summary>
    /// Spans x 100 to 300 and y 100 to 150. The theory rows probe its edge: (100, 100) still counts
    /// as inside, while x = 99 is one pixel too far left.
    /// </summary>
    private static readonly Rect _play = new(100, 100, 200, 50);

    /// <summary>Pointer position, held or not, a click at the pointer this frame; then the passes in which
    /// the button said true and the look the paint pass gave it.</summary>
    [Theory]
    [InlineData(150, 120, false, true, "Click", ButtonLook.Hover)]
    [InlineData(150, 120, true, false, "", ButtonLook.Pressed)]
    [InlineData(150, 120, false, false, "", ButtonLook.Hover)]
    [InlineData(350, 120, false, true, "", ButtonLook.Normal)]
    [InlineData(99, 149, false, true, "", ButtonLook.Normal)]
    [InlineData(100, 100, false, true, "Click", ButtonLook.Hover)]
    public void An_immediate_button_is_true_only_in_the_click_pass_of_a_click_inside_it(float x, float y, bool held, bool click, string trueIn, ButtonLook look)
    {
        var engine = new Engine();
        var passes = new List<string>();
        engine.World.CreateObject("Menu").AddComponent(new Scripted
        {
            OnGui = s =>
            {
                // OnGui runs once per pass, so this call is made several times a frame. Recording
                // the pass name on each true answer shows both which pass it was and that it
                // happened once: a second true would lengthen the joined string.
                if (s.Engine.Gui.Button(_play, "Play"))
                {
                    passes.Add(s.Engine.Gui.EventType.ToString());
                }
            },
        });
        engine.Input.MousePosition = new Vector2(x, y);
        engine.Input.MouseHeld = held;
        if (click)
        {
            engine.Input.AddClick(new Vector2(x, y));
        }
        engine.RunFrame(Scenes.Frame);

        Assert.Equal(trueIn, string.Join(",", passes));
        // One command is expected even though OnGui ran in several passes, so a pass other than
        // the painting one must not add to the list.
        var drawn = Assert.Single(engine.Gui.Commands);
        Assert.Equal((GuiCommandKind.Button, _play, look), (drawn.Kind, drawn.Rect, drawn.Look));

        // The click is over with its frame.
        passes.Clear();
        engine.RunFrame(Scenes.Frame);
        Assert.Empty(passes);
    }

    /// <summary>
    /// Makes a button whose click leaves "name.click@frame" in the journal. The frame count is read
    /// when the listener runs, not when the button is made. Call order matters to the callers: a
    /// button made later lies over the earlier ones.
    /// </summary>
    private static UiButton Button(Engine engine, string name, Rect rect, List<string> journal)
    {
        var b = new UiButton { Anchor = UiAnchor.TopLeft, Rect = rect };
        b.OnClick.AddListener(() => journal.Add(name + ".click@" + engine.Time.FrameCount));
        engine.World.CreateObject(name).AddComponent(b);
        return b;
    }

    [Fact]
    public void A_retained_element_moves_with_its_object_s_position_in_pixels_where_it_is_drawn_and_clicked()
    {
        var engine = new Engine();
        var journal = new List<string>();
        var b = Button(engine, "Slid", new Rect(100, 100, 100, 40), journal);
        b.Transform.LocalPosition = new Vector3(50, 20, 0); // right 50, up 20
        engine.Input.AddClick(new Vector2(120, 110)); // where it was laid out: no longer there
        engine.RunFrame(Scenes.Frame);
        Assert.Empty(journal);
        // World y points up and screen y down, so the offset (50, 20) turns the corner (100, 100)
        // into (100 + 50, 100 - 20) = (150, 80). The size is untouched.
        Assert.Equal(new Rect(150, 80, 100, 40), Assert.Single(engine.Ui.Commands).Rect);

        // Inside the moved rectangle (x 150 to 250, y 80 to 120) but above the old one, which
        // began at y = 100, so only the moved position can account for the hit.
        engine.Input.AddClick(new Vector2(160, 85));
        engine.RunFrame(Scenes.Frame);
        Assert.Equal(["Slid.click@2"], journal);
    }

    [Fact]
    public void A_click_runs_the_list_of_the_topmost_button_under_it_once_in_the_gui_passes_of_its_frame()
    {
        var engine = new Engine();
        var journal = new List<string>();
        engine.World.CreateObject("Watch").AddComponent(new Recorder { Journal = journal, Label = "w" });
        Button(engine, "Under", new Rect(100, 100, 300, 100), journal);
        Button(engine, "Over", new Rect(150, 120, 100, 40), journal);
        // Whatever this first frame journals is dropped by the Clear below, which leaves the
        // entries of frame 2 alone to compare.
        engine.RunFrame(Scenes.Frame);

        journal.Clear();
        engine.Input.AddClick(new Vector2(200, 140)); // both buttons; the later one lies on top
        engine.RunFrame(Scenes.Frame);
        // The whole order of a frame with a click is fixed here: updates first, then the layout,
        // click and repaint passes. The button's listeners run after the components' OnGui has had
        // the click pass and before repaint. "Under" is absent because the click stops at the
        // topmost button.
        Assert.Equal(["w.update", "w.late", "w.gui:Layout", "w.gui:Click", "Over.click@2", "w.gui:Repaint"], journal);

        journal.Clear();
        engine.Input.AddClick(new Vector2(120, 180)); // only the lower button
        engine.Input.AddClick(new Vector2(600, 400)); // nothing there
        engine.RunFrame(Scenes.Frame);
        // A further frame without new input shows that the clicks are not handled again. Both
        // clicks above belong to frame 3, and only the one at (120, 180) finds a button: it is
        // left of Over, which starts at x = 150, and below its bottom edge at y = 160.
        engine.RunFrame(Scenes.Frame);
        Assert.Equal(["Under.click@3"], journal.Where(e => e.Contains(".click", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("hidden")]    // its object switched off, as a closed panel's buttons are
    [InlineData("disabled")]  // the button component itself switched off
    [InlineData("destroyed")] // destroyed in this frame, before the click is handled
    public void A_button_that_is_not_live_takes_no_click_and_no_focus_and_the_live_one_under_it_does(string state)
    {
        var engine = new Engine();
        var journal = new List<string>();
        Button(engine, "Under", new Rect(100, 100, 300, 100), journal);
        var over = Button(engine, "Over", new Rect(150, 120, 100, 40), journal);
        // Both buttons are live for one frame, so the state change comes to a button that has
        // already been through a frame.
        engine.RunFrame(Scenes.Frame);
        engine.World.CreateObject("Killer").AddComponent(new Scripted
        {
            OnUpdate = s =>
            {
                // Update runs before the click pass of the same frame, so Over is destroyed after
                // the click was queued but before it is handed out. The IsDestroyed check keeps
                // Destroy to a single call.
                if (state == "destroyed" && !over.GameObject.IsDestroyed)
                {
                    s.Engine.World.Destroy(over.GameObject);
                }
            },
        });
        if (state == "hidden")
        {
            over.GameObject.SetActive(false);
        }
        else if (state == "disabled")
        {
            over.Enabled = false;
        }

        engine.Input.AddClick(new Vector2(200, 140)); // on both; the dead one lies on top
        engine.RunFrame(Scenes.Frame);
        Assert.Equal(["Under.click@2"], journal);

        var focus = new MenuFocus();
        // Focus is gathered by a separate call from click handling, so the same rule is checked on
        // this path too: a button that is not live must not be reachable by keyboard or pad.
        engine.Ui.AddFocusItems(focus, 1280, 720);
        Assert.Equal(["Under"], focus.Items.Select(i => i.Element!.GameObject.Name));
    }

    [Fact]
    public void Dragging_a_slider_moves_its_value_and_raises_value_changed()
    {
        var engine = new Engine();
        // 200 pixels cover a range of 10, so x gives the value (x - 100) / 200 * 10.
        var slider = new UiSlider { Anchor = UiAnchor.TopLeft, Rect = new Rect(100, 100, 200, 20), MinValue = 0, MaxValue = 10 };
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        engine.World.CreateObject("Volume").AddComponent(slider);
        engine.RunFrame(Scenes.Frame);

        engine.Input.MouseHeld = true;
        // 150 gives 2.5 and 250 gives 7.5. The second 250 leaves the value as it is and so raises
        // no event. 400 lies beyond the right end at 300, and the value stays at 7.5 instead of
        // running up to the maximum, hence two changes from four frames.
        foreach (var x in new[] { 150f, 250f, 250f, 400f })
        {
            engine.Input.MousePosition = new Vector2(x, 110);
            engine.RunFrame(Scenes.Frame);
        }
        Assert.Equal([2.5f, 7.5f], changes);
        Assert.Equal(7.5f, slider.Value);

        engine.Input.MouseHeld = false;
        // The pointer rests on the left end, which would mean 0 if held. With the button up it
        // must change nothing.
        engine.Input.MousePosition = new Vector2(100, 110);
        engine.RunFrame(Scenes.Frame);
        Assert.Equal(7.5f, slider.Value);
        // The draw command carries the filled fraction of the range, not the raw value: 7.5 out of
        // 0 to 10 is 0.75.
        Assert.Equal(0.75f, Assert.Single(engine.Ui.Commands).Value);
    }

    /// <summary>An element with rect (10, 20, 100, 50): for a corner or edge anchor an offset and a size, for
    /// stretch the margins left, top, right, bottom.</summary>
    [Theory]
    [InlineData(UiAnchor.TopLeft, 1280, 720, 10, 20, 100, 50)]
    [InlineData(UiAnchor.Top, 1280, 720, 600, 20, 100, 50)]
    [InlineData(UiAnchor.TopRight, 1280, 720, 1190, 20, 100, 50)]
    [InlineData(UiAnchor.Left, 1280, 720, 10, 355, 100, 50)]
    [InlineData(UiAnchor.Center, 1280, 720, 600, 355, 100, 50)]
    [InlineData(UiAnchor.Right, 1280, 720, 1190, 355, 100, 50)]
    [InlineData(UiAnchor.BottomLeft, 1280, 720, 10, 690, 100, 50)]
    [InlineData(UiAnchor.Bottom, 1280, 720, 600, 690, 100, 50)]
    [InlineData(UiAnchor.BottomRight, 1280, 720, 1190, 690, 100, 50)]
    [InlineData(UiAnchor.Stretch, 1280, 720, 10, 20, 1170, 650)]
    // Other windows show the 1280x720 reference scaled to fit (0.625 at 800x600, where the reference grows
    // to 1280x960; 2 at 2560x1440), the spare room going to the anchors.
    [InlineData(UiAnchor.TopLeft, 800, 600, 6.25, 12.5, 62.5, 31.25)]
    [InlineData(UiAnchor.Top, 800, 600, 375, 12.5, 62.5, 31.25)]
    [InlineData(UiAnchor.TopRight, 800, 600, 743.75, 12.5, 62.5, 31.25)]
    [InlineData(UiAnchor.Left, 800, 600, 6.25, 296.875, 62.5, 31.25)]
    [InlineData(UiAnchor.Center, 800, 600, 375, 296.875, 62.5, 31.25)]
    [InlineData(UiAnchor.BottomRight, 800, 600, 743.75, 581.25, 62.5, 31.25)]
    [InlineData(UiAnchor.Stretch, 800, 600, 6.25, 12.5, 731.25, 556.25)]
    [InlineData(UiAnchor.TopLeft, 2560, 1440, 20, 40, 200, 100)]
    [InlineData(UiAnchor.Center, 2560, 1440, 1200, 710, 200, 100)]
    [InlineData(UiAnchor.BottomRight, 2560, 1440, 2380, 1380, 200, 100)]
    [InlineData(UiAnchor.Stretch, 2560, 1440, 20, 40, 2340, 1300)]
    [InlineData(UiAnchor.BottomRight, 3840, 2160, 3570, 2070, 300, 150)]
    public void Anchor_and_rect_give_the_screen_rectangle(UiAnchor anchor, int w, int h, float x, float y, float width, float height)
    {
        var platform = new HeadlessPlatform { ScreenWidth = w, ScreenHeight = h };
        var engine = new Engine(new EngineOptions { Platform = platform });
        engine.World.CreateObject("Panel").AddComponent(new UiImage { Anchor = anchor, Rect = new Rect(10, 20, 100, 50) });
        engine.RunFrame(Scenes.Frame);
        // The scale is the smaller of w / 1280 and h / 720. Center at 800x600: scale 0.625 and a
        // reference of 1280x960, so x = (640 - 50 + 10) * 0.625 = 375 and y = (480 - 25 + 20) *
        // 0.625 = 296.875. Offsets add to the right and down at every anchor, so a positive one at
        // the right or bottom pushes the element outwards. The scales used (0.625, 1, 2, 3) are
        // exact in binary, which lets the rectangles be compared without a tolerance.
        Assert.Equal(new Rect(x, y, width, height), Assert.Single(engine.Ui.Commands).Rect);
    }

    [Theory]
    [InlineData(1280, 720, 24, 30)]
    [InlineData(1920, 1080, 36, 45)]
    [InlineData(2560, 1080, 36, 45)]
    [InlineData(800, 600, 15, 19)]
    [InlineData(3840, 2160, 72, 90)]
    public void Text_is_drawn_at_the_scaled_size_and_clicks_find_the_scaled_button(int w, int h, int textSize, int buttonSize)
    {
        var platform = new HeadlessPlatform { ScreenWidth = w, ScreenHeight = h };
        var engine = new Engine(new EngineOptions { Platform = platform });
        engine.World.CreateObject("Title").AddComponent(new UiText { Anchor = UiAnchor.Top, Rect = new Rect(0, 20, 400, 40), FontSize = 24, Text = "Title" });
        var clicks = 0;
        // Negative offsets pull the button in from the bottom right corner by 20 reference units,
        // so it lies wholly on the screen at each size.
        var button = new UiButton { Anchor = UiAnchor.BottomRight, Rect = new Rect(-20, -20, 200, 50), FontSize = 30, Text = "Go" };
        button.OnClick.AddListener(() => clicks++);
        engine.World.CreateObject("Go").AddComponent(button);
        engine.RunFrame(Scenes.Frame);
        // Commands come in the order the objects were created: the title is 0, the button 1. Font
        // sizes end up as whole numbers: at 800x600 the button's 30 * 0.625 = 18.75 becomes 19. At
        // 2560x1080 the height limits the scale to 1.5, giving 36 and 45.
        Assert.Equal(textSize, engine.Ui.Commands[0].Style!.FontSize);
        Assert.Equal(buttonSize, engine.Ui.Commands[1].Style!.FontSize);

        // Just inside the scaled button's top left corner, and just outside it.
        var r = engine.Ui.Commands[1].Rect;
        Assert.True(r.X + r.Width <= w && r.Y + r.Height <= h, $"the button runs off a {w}x{h} screen: {r}");
        engine.Input.AddClick(new Vector2(r.X - 2, r.Y + 2));
        engine.RunFrame(Scenes.Frame);
        Assert.Equal(0, clicks);
        engine.Input.AddClick(new Vector2(r.X + 2, r.Y + 2));
        engine.RunFrame(Scenes.Frame);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_on_a_button_that_brings_up_a_slider_under_the_pointer_does_not_drag_it_but_a_press_on_the_slider_does()
    {
        var engine = new Engine();
        var slider = new UiSlider { Anchor = UiAnchor.TopLeft, Rect = new Rect(100, 100, 200, 20) };
        // The range is left at its default of 0 to 1, so 0.2 is a place that neither pointer
        // position used below would produce.
        slider.SetValueWithoutNotify(0.2f);
        var menu = engine.World.CreateObject("Menu");
        menu.AddComponent(slider);
        menu.SetActive(false);
        var back = new UiButton { Anchor = UiAnchor.TopLeft, Rect = new Rect(100, 90, 200, 40) };
        // The listener swaps the two objects in the middle of a frame, while the mouse button is
        // still down and the pointer is already over the slider's rectangle.
        back.OnClick.AddListener(() =>
        {
            back.GameObject.SetActive(false);
            menu.SetActive(true);
        });
        engine.World.CreateObject("Back").AddComponent(back);
        engine.RunFrame(Scenes.Frame);

        // Pressed and let go on Back; the slider now under the pointer stays where it was.
        engine.Input.MousePosition = new Vector2(250, 110);
        engine.Input.MouseHeld = true;
        engine.Input.AddClick(engine.Input.MousePosition);
        engine.RunFrame(Scenes.Frame);
        // In this second frame the slider is live, under the pointer, with the button held. If
        // that counted as a drag, its value would become (250 - 100) / 200 = 0.75.
        engine.RunFrame(Scenes.Frame);
        Assert.True(menu.ActiveSelf);
        Assert.Equal(0.2f, slider.Value);
        engine.Input.MouseHeld = false;
        // A frame with the button up is needed between the two presses; without it the next hold
        // would be the old press going on.
        engine.RunFrame(Scenes.Frame);

        // A fresh press on the slider drags it.
        engine.Input.MousePosition = new Vector2(150, 110);
        engine.Input.MouseHeld = true;
        engine.RunFrame(Scenes.Frame);
        Assert.Equal(0.25f, slider.Value, 3);
        engine.Input.MousePosition = new Vector2(250, 110);
        // The press that began on the slider goes on dragging as the pointer moves: x = 150 gave
        // 0.25, x = 250 gives 0.75.
        engine.RunFrame(Scenes.Frame);
        Assert.Equal(0.75f, slider.Value, 3);
    }
}
