using Sortie.Core;
using Sortie.Core.Content;
using Sortie.Core.Input;
using Sortie.Core.Prefs;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Menus;

/// <summary>
/// The options screens played with the pad alone, fed to the engine as the window feeds it (through the device
/// feed and the bindings): from the main menu and from a level's pause, and back. The other screens' pad tests
/// are <see cref="GamepadScreenTests"/>.
/// </summary>
public sealed class PadOptionsTests : ProcessWide
{
    private readonly MemoryPreferenceStore _prefs = new();
    private readonly Engine _engine;
    private readonly DeviceFeed _feed = new();
    private readonly KeyboardSnapshot _keys = new();

    public PadOptionsTests()
    {
        _engine = new Engine(new EngineOptions { Scenes = new ContentLibrary(TestContent.Shipped, new ComponentTypes(GameAssemblies.All)), Prefs = _prefs });
    }

    private void Frames(int count, GamepadState pad)
    {
        for (var i = 0; i < count; i++)
        {
            _feed.Apply(_engine.Input, _keys, pad, Run.Frame);
            _keys.EndFrame();
            _engine.RunFrame(Run.Frame);
        }
    }

    /// <summary>Each button pressed for a frame and let go, in turn.</summary>
    private void Press(params PadButton[] buttons)
    {
        foreach (var b in buttons)
        {
            Frames(1, GamepadState.With(b));
            Frames(1, GamepadState.With());
        }
    }

    private void Load(string scene)
    {
        Assert.Empty(_engine.Scenes.LoadNow(scene));
        Frames(2, GamepadState.With());
    }

    private bool Active(string path) => _engine.World.Find(path)?.ActiveSelf == true;

    [Fact]
    public void The_dialog_the_menu_and_its_options_work_with_the_pad()
    {
        Load("level0");
        Assert.True(_engine.OverlayOpen); // the terms dialog of a first start
        Press(PadButton.A);
        Assert.False(_engine.OverlayOpen);
        Assert.Equal(1, _prefs.GetInt("policy"));

        Press(PadButton.DPadDown, PadButton.A); // the focus was on Play: down to Options, A opens it
        Assert.True(Active("OptionsScreen"));
        var quality = _prefs.GetInt("TavQuality", -1);
        Press(PadButton.DPadRight, PadButton.A); // "Quality >"
        Assert.NotEqual(quality, _prefs.GetInt("TavQuality", -1));
        Press(PadButton.B);
        Assert.False(Active("OptionsScreen"));
        Assert.True(Active("MainPanel"));

        Press(PadButton.A); // back on Play (the focus starts there again)
        if (_engine.OverlayOpen)
        {
            // The headless advert waits for its end to be played out.
            _engine.Input.AddPackageEvent("ad finish");
        }
        Frames(3, GamepadState.With());
        Assert.Equal("campaign", _engine.Scenes.ActiveSceneName);
        Press(PadButton.B);
        Frames(1, GamepadState.With());
        Assert.Equal("level0", _engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_level_s_pause_opens_its_options_and_comes_back_with_the_pad()
    {
        _prefs.SetInt("policy", 1);
        Load("level1");
        Press(PadButton.Start);
        Assert.True(Active("PausePanel"));
        Assert.Equal(0f, _engine.Time.TimeScale);
        Press(PadButton.DPadDown, PadButton.DPadDown, PadButton.DPadDown, PadButton.A); // shown on Resume, then Restart, Options
        Assert.True(Active("PauseOptionsScreen"));
        Press(PadButton.B);
        Assert.True(Active("PausePanel"));
        Assert.False(Active("PauseOptionsScreen"));
        Press(PadButton.B); // Resume is the panel's way back
        Assert.False(Active("PausePanel"));
        Assert.Equal(1f, _engine.Time.TimeScale);
    }
}
