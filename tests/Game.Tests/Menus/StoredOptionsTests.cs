/*
 * Runs engines on in-memory preferences and checks how stored options and volume reach the
 * platform's quality settings and the listener volume. The constructor registers three scenes: two
 * with twin option components, which the theories run through the same cases, and one with a
 * slider wired to a volume component. Apply fills a store, builds an engine on it, presets the
 * quality settings and loads a scene, so that a test compares only what the load changed. The
 * listener volume is static and not held by an engine, so the tests that depend on its earlier
 * value set it first.
 */
using Sortie.Core;
using Sortie.Core.Platform;
using Sortie.Core.Prefs;
using Sortie.Core.Ui;
using Sortie.Game.Tests.Support;
using Sortie.Packages.Menu;

namespace Sortie.Game.Tests.Menus;

public sealed class StoredOptionsTests : ProcessWide, IDisposable
{
    private readonly TestContent _content = new();

    // "options" holds a Tav_SceneOptions, "options2" its twin Kov_SceneOptions: each case runs on both.
    public StoredOptionsTests()
    {
        _content.Scene("options", """{ "name": "Options", "components": [ { "type": "Tav_SceneOptions" } ] }""");
        _content.Scene("options2", """{ "name": "Options", "components": [ { "type": "Kov_SceneOptions" } ] }""");
        _content.Scene("volume", """
            { "name": "Volume", "components": [
              { "type": "UiSlider", "anchor": "top-left", "rect": [100, 100, 200, 20], "onValueChanged": "Volume.SetLevel" },
              { "type": "SetVolume", "slider": "Volume" } ] }
            """);
        _content.Library();
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The values arrive boxed, and their runtime type picks the store call: 0f goes to SetFloat, 0
    /// to SetInt. Anything else, such as a double or a bool, fails at the unboxing cast to int.
    /// </summary>
    private QualitySettings Apply(string scene, params (string Key, object Value)[] stored)
    {
        var prefs = new MemoryPreferenceStore();
        foreach (var (key, value) in stored)
        {
            if (value is float f) prefs.SetFloat(key, f); else prefs.SetInt(key, (int)value);
        }
        var engine = new Engine(new EngineOptions { Scenes = _content.Library(), Prefs = prefs });
        // The window may have been set otherwise before the scene loads (a level earlier in the run).
        var q = engine.Platform.Quality;
        // These values must be set before the load and differ from what the empty-store case
        // expects: anisotropic filtering goes from 2 to 0, VSync from 1 to 0 and blend weights
        // from 4 to 1. Without them a load that changes nothing could pass.
        q.SetQualityLevel(4);
        q.AnisotropicFiltering = 2;
        q.VSyncCount = 1;
        q.BlendWeights = 4;
        Assert.Empty(engine.Scenes.LoadNow(scene));
        return q;
    }

    [Theory]
    [InlineData("options")]
    [InlineData("options2")]
    public void An_empty_store_reapplies_the_current_level_and_turns_the_single_settings_off(string scene)
    {
        // 0.4 is the value to survive: with no stored volume the load must leave the listener as
        // it was.
        ProcessState.ListenerVolume = 0.4f;
        var q = Apply(scene);
        Assert.Equal((4, 0, 0, 0, 1), (q.QualityLevel, q.AnisotropicFiltering, q.AntiAliasing, q.VSyncCount, q.BlendWeights));
        Assert.Equal(QualitySettings.Levels[4].DrawDistance, q.DrawDistance);
        Assert.Equal(0.4f, ProcessState.ListenerVolume);
    }

    [Theory]
    [InlineData("options", "TavAntiAliasing", 3, 8)]
    [InlineData("options", "TavAntiAliasing", 4, 8)] // outside the list: the level's own (Ultra: 8)
    [InlineData("options", "TavAntiAliasing", 1, 2)]
    [InlineData("options2", "TavAntiAliasing", 3, 8)]
    [InlineData("options2", "TavAntiAliasing", 4, 8)]
    [InlineData("options2", "TavAntiAliasing", 1, 2)]
    public void Anti_aliasing_values_select_samples_and_others_keep_the_level_s(string scene, string key, int value, int samples)
    {
        // Level 5 brings 8 samples of its own, so the key's effect shows in the case where value 1
        // lowers them to 2.
        var q = Apply(scene, ("TavQuality", 5), (key, value));
        Assert.Equal(samples, q.AntiAliasing);
    }

    [Theory]
    [InlineData("options")]
    [InlineData("options2")]
    public void Stored_values_select_each_setting_and_the_volume(string scene)
    {
        // Stored numbers are not all used as they stand: blend weight 1 comes out as 2 weights,
        // while VSync 2 stays 2.
        var q = Apply(scene, ("TavQuality", 1), ("TavVSync", 2), ("TavBlendWeight", 1), ("TavAnisoStropic", 2), ("TavVolumen", 0f));
        Assert.Equal((1, 2, 2, 2), (q.QualityLevel, q.VSyncCount, q.BlendWeights, q.AnisotropicFiltering));
        Assert.Equal(0f, ProcessState.ListenerVolume);
    }

    // The window picks multisampling from the store before the first scene's appliers run: the two must agree,
    // or the window is made with one and the scene asks for the other until the next start.
    [Theory]
    [InlineData("options", new int[0])]
    [InlineData("options", new[] { 5, 1 })]
    [InlineData("options", new[] { 5, 4 })]
    [InlineData("options", new[] { 4, -1 })]
    [InlineData("options", new[] { -1, 3 })]
    [InlineData("options", new[] { -1, 7 })]
    [InlineData("options2", new[] { 5, 4 })]
    [InlineData("options2", new[] { -1, 2 })]
    public void The_window_s_anti_aliasing_is_what_the_first_scene_puts_in_force(string scene, int[] stored)
    {
        // stored: TavQuality, TavAntiAliasing; -1 leaves the key out.
        var prefs = new MemoryPreferenceStore();
        // An empty array skips both keys, which gives the case of a store never written to.
        if (stored.Length == 2)
        {
            if (stored[0] >= 0) prefs.SetInt("TavQuality", stored[0]);
            if (stored[1] >= 0) prefs.SetInt("TavAntiAliasing", stored[1]);
        }
        var engine = new Engine(new EngineOptions { Scenes = _content.Library(), Prefs = prefs });
        // Without a stored level nothing is applied before the load, and the scene alone must
        // reach the value that StoredAntiAliasing works out from the store.
        if (prefs.HasKey("TavQuality"))
        {
            StoredOptions.ApplyStored(engine);
        }
        Assert.Empty(engine.Scenes.LoadNow(scene));
        Assert.Equal(engine.Platform.Quality.AntiAliasing, StoredOptions.StoredAntiAliasing(prefs));
    }

    [Fact]
    public void A_fresh_slider_starts_at_0_75_and_moving_it_stores_and_applies_the_value()
    {
        // The slider spans x 100 to 300, so a click at 160 gives (160 - 100) / 200 = 0.3; y 110
        // lies inside its height of 100 to 120.
        var lines = Run.Simulate(_content.Root, "volume", 5, "3 click 160 110");
        Assert.Contains("1 pref MusicVolume = 0.75", lines);
        Assert.Contains("3 pref MusicVolume = 0.3", lines);
        Assert.Equal(0.3f, ProcessState.ListenerVolume, 4);
    }

    [Fact]
    public void A_stored_volume_equal_to_the_slider_s_start_writes_nothing()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat("MusicVolume", 0f);
        // 0.9 differs from the stored 0, so applying the stored volume would show. The slider
        // already stands at 0, and the listener must keep its 0.9.
        ProcessState.ListenerVolume = 0.9f;
        var engine = _content.Start("volume", prefs);
        Run.Frames(engine, 2);
        Assert.Equal(0f, engine.World.Find("Volume")!.GetComponent<UiSlider>()!.Value);
        Assert.Equal(0.9f, ProcessState.ListenerVolume);
    }
}
