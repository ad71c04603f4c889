using Sortie.Core;
using Sortie.Core.Assets;
using Sortie.Core.Content;
using Sortie.Core.Gui;
using Sortie.Core.Headless;
using Sortie.Core.Platform;
using Sortie.Core.Prefs;
using Sortie.Core.Scene;
using Sortie.Desktop.Rendering;
using Sortie.Desktop.Tests.Support;
using Sortie.Game;
using Sortie.Game.Menus;
using Sortie.Game.Progress;
using Rect = Sortie.Core.Primitives.Rect;

namespace Sortie.Desktop.Tests.Rendering;

/// <summary>
/// Every scene of the build list at the window sizes players use, with each screen a scene can show (the
/// options screen, the pause panels, the level-end panels, the Siege menu's pages) and the levels played
/// through by their input files: what the paint passes draw, texts laid out as the window lays them out,
/// must stay on screen, and no text may lie under a button or another text. Glyphs are taken as 0.6 of
/// the font size wide, as wide as the game font's widest.
/// </summary>
public sealed class LayoutCheckTests
{
    public static TheoryData<int, int> Sizes => new() { { 800, 600 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 }, { 3840, 2160 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_screen_of_every_scene_keeps_its_texts_and_buttons_on_screen_and_apart(int width, int height)
    {
        ProcessState.Reset();
        var library = new ContentLibrary(WindowSession.ShippedContent(), new ComponentTypes(GameAssemblies.All));
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var scene in library.BuildList)
        {
            var (engine, _) = Start(library, width, height);
            engine.Scenes.LoadNow(scene);
            Frames(engine, 3);
            Check(engine, scene, faults);
            // Each other screen on a fresh load, so no two are up at once.
            for (var i = 0; i < Screens(engine).Count; i++)
            {
                var (again, _) = Start(library, width, height);
                again.Scenes.LoadNow(scene);
                Frames(again, 3);
                var (what, show) = Screens(again)[i];
                show();
                Frames(again, 2);
                Check(again, $"{scene} ({what})", faults);
            }
        }
        Assert.True(faults.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", faults));
    }

    /// <summary>The levels played to their ends by their input files (at 1280x720, where their clicks were
    /// made), looked at every few frames: what a level shows along the way and as it ends.</summary>
    [Fact]
    public void Every_level_played_through_keeps_its_texts_and_buttons_apart()
    {
        ProcessState.Reset();
        var library = new ContentLibrary(WindowSession.ShippedContent(), new ComponentTypes(GameAssemblies.All));
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        var folder = Path.Combine(Path.GetDirectoryName(WindowSession.ShippedContent())!, "tests", "Game.Tests", "Campaign", "Playthroughs");
        var played = 0;
        foreach (var file in Directory.GetFiles(folder, "*.input"))
        {
            var scene = Path.GetFileNameWithoutExtension(file);
            var (engine, platform) = Start(library, 1280, 720);
            var sim = new Simulation(engine, TextWriter.Null, platform);
            Assert.True(sim.Load(scene), scene);
            var script = InputScript.Parse(File.ReadAllText(file), file);
            var found = new SortedSet<string>(StringComparer.Ordinal);
            sim.Run(3000, 1f / 60f, script, frame =>
            {
                if (frame % 10 == 0 && engine.Scenes.ActiveSceneName == scene)
                {
                    found.Clear();
                    Check(engine, scene, found);
                    foreach (var f in found)
                    {
                        // The first frame a fault shows is enough.
                        if (!faults.Any(x => x.EndsWith(f, StringComparison.Ordinal)))
                        {
                            faults.Add($"frame {frame}: {f}");
                        }
                    }
                }
                return false;
            });
            played++;
        }
        Assert.True(played >= 10, $"only {played} playthroughs found in {folder}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static (Engine, HeadlessPlatform) Start(ContentLibrary library, int width, int height)
    {
        ProcessState.Reset();
        var prefs = new MemoryPreferenceStore();
        // A player well into every campaign, past the terms dialog: every list is full.
        prefs.SetInt("policy", 1);
        prefs.SetInt("level", 6);
        prefs.SetInt("Level", 7);
        prefs.SetInt("LevelNew", 15);
        prefs.SetInt("LevelNew2", 25);
        var platform = new HeadlessPlatform { ScreenWidth = width, ScreenHeight = height, DisplaySize = (width, height) };
        return (new Engine(new EngineOptions { Scenes = library, Platform = platform, Prefs = prefs }), platform);
    }

    private static void Frames(Engine engine, int count)
    {
        for (var i = 0; i < count; i++)
        {
            engine.Step(1f / 60f);
            if (i < count - 1)
            {
                engine.EndFrame();
            }
        }
        // The last frame's drawing stays for the check; a load it asked for is dropped with the engine.
        engine.Input.EndFrame();
    }

    /// <summary>The other screens of the loaded scene, each with how to bring it up.</summary>
    private static List<(string What, Action Show)> Screens(Engine engine)
    {
        var screens = new List<(string, Action)>();
        var objects = engine.World.Objects.ToList();
        // In a level the options screen is opened from the pause, which is up under it.
        Action pauseFirst = () => { };
        foreach (var o in objects)
        {
            if (o.GetComponent<PauseMenu>() is { } p)
            {
                pauseFirst = p.PauseGame;
            }
            else if (o.GetComponent<PauseScript>() is { } s)
            {
                pauseFirst = () => s.pause = true;
            }
        }
        foreach (var o in objects)
        {
            if (o.GetComponent<Sortie.Packages.Menu.OptionsScreen>() is { } options)
            {
                screens.Add(("options", () =>
                {
                    pauseFirst();
                    options.Open();
                }));
            }
            if (o.GetComponent<PauseMenu>() is { } pause)
            {
                screens.Add(("pause", pause.PauseGame));
            }
            if (o.GetComponent<PauseScript>() is { } pauseScript)
            {
                screens.Add(("pause", () => pauseScript.pause = true));
            }
            if (o.GetComponent<LevelEndNextMM>() is not null || o.GetComponent<LevelEndNextMM1>() is not null || o.GetComponent<LevelEndNextMM2>() is not null)
            {
                screens.Add(("level end", () => o.SetActive(true)));
            }
            foreach (var c in o.Components)
            {
                if (c.GetType().GetField("meState") is { } state)
                {
                    screens.Add(("level list", () => state.SetValue(c, Enum.ToObject(state.FieldType, 1))));
                    screens.Add(("controls", () => state.SetValue(c, Enum.ToObject(state.FieldType, 4))));
                }
            }
        }
        return screens;
    }

    private static readonly List<TextLine> _lines = [];
    private static readonly WideGlyphs _measure = new();

    private static void Check(Engine engine, string where, SortedSet<string> faults)
    {
        var w = engine.Platform.ScreenWidth;
        var h = engine.Platform.ScreenHeight;
        var texts = new List<(string Text, Rect Box)>();
        var buttons = new List<(string Text, Rect Box)>();
        foreach (var c in engine.Ui.Commands.Concat(engine.Gui.Commands))
        {
            if (c.Tint.A < 0.05f)
            {
                continue;
            }
            // A nearly opaque picture over the whole screen hides what was drawn before it.
            if (c.Kind == GuiCommandKind.Image && c.Tint.A >= 0.9f && c.Rect.X <= 0 && c.Rect.Y <= 0 && c.Rect.X + c.Rect.Width >= w && c.Rect.Y + c.Rect.Height >= h)
            {
                texts.Clear();
                buttons.Clear();
                continue;
            }
            if (c.Kind == GuiCommandKind.Button)
            {
                buttons.Add((c.Text ?? "(picture)", c.Rect));
                continue;
            }
            // A picture drawn over a button hides it (it still takes clicks there).
            if (c.Kind == GuiCommandKind.Texture || (c.Kind == GuiCommandKind.Box && c.Style?.Background is not null))
            {
                foreach (var (label, button) in buttons)
                {
                    if (Overlap(button, c.Rect) && Area(Intersection(button, c.Rect)) > Area(button) * 0.25f)
                    {
                        faults.Add($"{where}: the button \"{label}\" {Show(button)} lies under a picture {Show(c.Rect)}");
                    }
                }
            }
            if (c.Kind is not (GuiCommandKind.Label or GuiCommandKind.Box) || string.IsNullOrWhiteSpace(c.Text))
            {
                continue;
            }
            var style = c.Style ?? GuiStyle.Label();
            var size = style.FontSize > 0 ? style.FontSize : 20;
            TextLayout.Layout(c.Text, c.Rect, size, style.Alignment, style.WordWrap, style.Padding, _measure, _lines);
            foreach (var line in _lines)
            {
                if (line.Length > 0)
                {
                    texts.Add((c.Text.Substring(line.Start, line.Length), new Rect(line.X, line.Y, _measure.Measure(c.Text.AsSpan(line.Start, line.Length), size), size)));
                }
            }
        }
        foreach (var (text, box) in texts.Concat(buttons))
        {
            if (box.X < -1 || box.Y < -1 || box.X + box.Width > w + 1 || box.Y + box.Height > h + 1)
            {
                faults.Add($"{where}: \"{text}\" runs off the screen at {Show(box)}");
            }
        }
        for (var i = 0; i < texts.Count; i++)
        {
            foreach (var (label, button) in buttons)
            {
                if (Overlap(texts[i].Box, button))
                {
                    faults.Add($"{where}: \"{texts[i].Text}\" {Show(texts[i].Box)} lies under the button \"{label}\" {Show(button)}");
                }
            }
            for (var j = i + 1; j < texts.Count; j++)
            {
                if (Overlap(texts[i].Box, texts[j].Box))
                {
                    faults.Add($"{where}: \"{texts[i].Text}\" {Show(texts[i].Box)} and \"{texts[j].Text}\" {Show(texts[j].Box)} overlap");
                }
            }
        }
    }

    /// <summary>More than a sliver in common (a pixel of rounding is no fault).</summary>
    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X) > 1f
        && MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y) > 1f;

    private static Rect Intersection(Rect a, Rect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(0, MathF.Min(a.X + a.Width, b.X + b.Width) - x), MathF.Max(0, MathF.Min(a.Y + a.Height, b.Y + b.Height) - y));
    }

    private static float Area(Rect r) => r.Width * r.Height;

    private static string Show(Rect r) => FormattableString.Invariant($"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})");

    private sealed class WideGlyphs : ITextMeasure
    {
        public float Measure(ReadOnlySpan<char> text, float size) => text.Length * size * 0.6f;
    }

    /// <summary>The controls picture is a slide of the Siege's first day, where "Next" sits over its bottom right
    /// corner: no lettering (light pixels) may lie there.</summary>
    [Fact]
    public void The_controls_picture_leaves_the_slide_show_s_Next_corner_free()
    {
        var picture = Png.Load(Path.Combine(WindowSession.ShippedContent(), "textures", "controls.png"));
        var next = LevelMenuLayout.NextButton(picture.Width, picture.Height);
        var letters = picture.Find((r, g, b) => r + g + b > 3 * 120, (int)next.X, (int)next.Y, (int)(next.X + next.Width), (int)(next.Y + next.Height));
        Assert.True(letters.Count == 0, $"{letters.Count} light pixels under Next at {Show(next)}");
    }
}
