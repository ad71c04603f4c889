using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Sortie.Desktop.Audio;
using Sortie.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// The game heard: the window plays into a PulseAudio null sink of the test's own and the test records the
/// sink's monitor. Levels are measured as the root mean square of the samples (a share of full scale); the
/// moments come from the game's log (with <c>SORTIE_LOG_SOUNDS=1</c> it logs each one-shot as it starts).
/// </summary>
public sealed class SoundTests(ITestOutputHelper output)
{
    private const int Rate = SoundServer.Rate;
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(20);

    // The level music (0.1 of full scale in its file, played at 0.6) measures about 0.06.
    private const double MusicFloor = 0.02;

    [Fact]
    public void The_level_music_is_heard_and_a_keycard_pickup_raises_the_level_as_Use_takes_it()
    {
        using var pulse = SoundServer.Start();
        using var x = Listening(pulse);
        using var recording = pulse.Record();
        // level3: the first keycard hangs straight ahead of the player, within reach at the start.
        x.Launch("level3", WindowSession.ShippedContent());
        Assert.Contains("audio: sound device open", x.Log, StringComparison.Ordinal);

        var music = recording.Frames;
        Assert.True(recording.WaitFor(music + Rate), $"the sink stopped\n{pulse.DaemonLog}");
        var musicLevel = recording.Level(music, music + Rate);
        var musicPeak = recording.Loudest(music, music + Rate, Rate / 10).Level;
        Assert.True(musicLevel > MusicFloor, $"the level music is not heard: {musicLevel:0.0000}\n{x.Describe()}");

        var pressed = recording.Frames;
        x.Xdo("keydown", "e");
        Assert.True(x.WaitForLog("audio: play sounds/keycard-pickup.wav", _timeout), $"holding E took no keycard\n{x.Describe()}");
        x.Xdo("keyup", "e");
        Assert.True(recording.WaitFor(pressed + Rate));
        var (at, pickup) = recording.Loudest(pressed, pressed + Rate, Rate / 10);
        var after = (at - pressed) / (double)Rate;
        Assert.True(pickup > 1.5 * musicPeak, $"the pickup did not stand out: {pickup:0.0000} against the music's loudest {musicPeak:0.0000}");
        // Input, a frame, the device's buffer and the recorder's: a few tenths of a second at most.
        Assert.True(after < 0.5, $"the pickup was heard {after:0.00} s after E went down");
        output.WriteLine($"music {musicLevel:0.0000} (loudest tenth of a second {musicPeak:0.0000}); pickup {pickup:0.0000}, {after:0.00} s after E");
    }

    [Fact]
    public void The_pause_silences_the_level_music_and_resuming_brings_it_back()
    {
        using var pulse = SoundServer.Start();
        using var x = Listening(pulse);
        using var recording = pulse.Record();
        x.Launch("level1", WindowSession.ShippedContent());
        var playing = recording.Frames;
        Assert.True(recording.WaitFor(playing + Rate / 2));
        Assert.True(recording.Level(playing, playing + Rate / 2) > MusicFloor, $"no music before the pause\n{x.Describe()}");

        var pressed = recording.Frames;
        x.Xdo("key", "Escape");
        // The music stops within a frame and the device's buffer; from then on the sink stays silent.
        var quiet = recording.WaitForQuiet(pressed, Rate / 4, 0.001, _timeout);
        Assert.True(quiet is not null, $"the music went on in the pause\n{x.Describe()}");
        var stopped = (quiet.Value - pressed) / (double)Rate;
        Assert.True(recording.WaitFor(quiet.Value + Rate));
        var silent = recording.Level(quiet.Value, quiet.Value + Rate);
        Assert.True(silent < 0.001, $"the pause was not silent: {silent:0.0000}");

        var resumed = recording.Frames;
        x.Xdo("key", "Escape");
        var again = recording.WaitForOnset(resumed, 0.001, _timeout);
        Assert.True(again is not null, $"the music did not come back after the pause\n{x.Describe()}");
        Assert.True(recording.WaitFor(again.Value + Rate / 2));
        var back = recording.Level(again.Value, again.Value + Rate / 2);
        Assert.True(back > MusicFloor, $"the music came back too quiet: {back:0.0000}");
        Assert.True(stopped < 0.5, $"the music stopped {stopped:0.00} s after Escape");
        output.WriteLine($"level1: music {recording.Level(playing, playing + Rate / 2):0.0000}, silent {stopped:0.00} s after Escape ({silent:0.0000}), resumed {back:0.0000}");
    }

    [Fact]
    public void Setting_the_volume_on_the_options_screen_changes_what_is_heard_at_once()
    {
        using var pulse = SoundServer.Start();
        using var x = Listening(pulse);
        Prefs(x, "policy", "1", "--int");
        using var recording = pulse.Record();
        // A fresh store: the menu's slider starts the music at three quarters.
        x.Launch("level0", WindowSession.ShippedContent());
        var before = recording.Frames;
        Assert.True(recording.WaitFor(before + 2 * Rate));
        var start = recording.Level(before, before + 2 * Rate);
        Assert.True(start > MusicFloor / 2, $"no menu music\n{x.Describe()}");

        // Options, then the volume slider at a fifth of its length: 20%.
        x.Xdo("mousemove", "640", "314", "click", "1");
        // The screenshot is taken at the end of a frame that has seen the click: the screen is open.
        x.Screenshot();
        x.Xdo("mousemove", "918", "200", "click", "1");
        var set = recording.Frames + Rate / 4;
        Assert.True(recording.WaitFor(set + 2 * Rate));
        var after = recording.Level(set, set + 2 * Rate);
        var ratio = after / start;
        output.WriteLine($"level0: volume 0.75 {start:0.0000}, options at 20% {after:0.0000}, ratio {ratio:0.000} (0.2 / 0.75 = 0.267)");
        Assert.True(ratio is > 0.23 and < 0.31, $"20% on the options screen after 75% gave {ratio:0.000} of the amplitude ({after:0.0000} / {start:0.0000})\n{x.Describe()}");
    }

    [Theory]
    [InlineData("level0")]
    [InlineData("level1")]
    public void The_volume_the_player_set_scales_what_is_heard_a_fifth_at_0_2(string scene)
    {
        // The options screen's key at 0.2 or 1, beside the menu slider's key left at its start (0.75): the
        // menu's slider and the level's pause start-up both used to put their own volume back.
        var full = MusicLevel(scene, 1f);
        var fifth = MusicLevel(scene, 0.2f);
        Assert.True(full > MusicFloor, $"{scene}: nothing heard at full volume ({full:0.0000})");
        var ratio = fifth / full;
        output.WriteLine($"{scene}: volume 1 {full:0.0000}, volume 0.2 {fifth:0.0000}, ratio {ratio:0.000}");
        Assert.True(ratio is > 0.17 and < 0.23, $"{scene}: volume 0.2 gave {ratio:0.000} of the amplitude of 1 ({fifth:0.0000} / {full:0.0000})");
    }

    [Theory]
    // A looping source, on either side, and a one-shot (a trigger box's sound) on the left.
    [InlineData("hum-left", true)]
    [InlineData("hum-right", false)]
    [InlineData("blip-left", true)]
    public void A_placed_sound_is_heard_on_the_side_it_comes_from_and_softer_with_distance(string scene, bool onTheLeft)
    {
        using var pulse = SoundServer.Start();
        using var x = Listening(pulse);
        using var recording = pulse.Record();
        x.Launch(scene, WindowSession.FixtureContent);
        var onset = recording.WaitForOnset(0, 0.001, _timeout);
        Assert.True(onset is not null, $"{scene}: nothing heard\n{x.Describe()}");
        var from = onset.Value;
        Assert.True(recording.WaitFor(from + Rate / 2));
        var (left, right) = recording.Rms(from, from + Rate / 2);
        var (near, far) = onTheLeft ? (left, right) : (right, left);
        Assert.True(near > 0.02, $"{scene}: the hum is not heard (left {left:0.0000}, right {right:0.0000})\n{x.Describe()}");
        Assert.True(near > 3 * far, $"{scene}: left {left:0.0000}, right {right:0.0000}");
        // 3 m away it is heard at the distance's share of the tone's full level (a sine at half scale).
        var expected = 0.5 / Math.Sqrt(2) * SpatialMix.For(Vector3.Zero, Vector3.UnitX, new Vector3(3f, 0f, 0f)).Gain;
        Assert.True(Math.Abs(near - expected) < 0.1 * expected, $"{scene}: heard at {near:0.0000} 3 m away, not {expected:0.0000}");
        output.WriteLine($"{scene}: left {left:0.0000}, right {right:0.0000}");
    }

    /// <summary>
    /// The level of <paramref name="scene"/>'s music with the player's volume stored, over the same two seconds
    /// of the loop in every run: from one second after the music sets in (nothing else sounds before it).
    /// </summary>
    private static double MusicLevel(string scene, float volume)
    {
        using var pulse = SoundServer.Start();
        using var x = Listening(pulse);
        Prefs(x, "policy", "1", "--int");
        Prefs(x, "TavVolumen", volume.ToString(CultureInfo.InvariantCulture), "--float");
        Prefs(x, "MusicVolume", "0.75", "--float");
        using var recording = pulse.Record();
        x.Launch(scene, WindowSession.ShippedContent());
        var onset = recording.WaitForOnset(0, 0.0005, _timeout);
        Assert.True(onset is not null, $"{scene}: no music at volume {volume}\n{x.Describe()}");
        var from = onset.Value + Rate;
        Assert.True(recording.WaitFor(from + 2 * Rate), $"the sink stopped\n{pulse.DaemonLog}");
        return recording.Level(from, from + 2 * Rate);
    }

    private static LiveWindow Listening(SoundServer pulse)
    {
        var x = LiveWindow.Start();
        foreach (var (key, value) in pulse.ClientEnvironment)
        {
            x.Environment[key] = value;
        }
        x.Environment["SORTIE_LOG_SOUNDS"] = "1";
        return x;
    }

    /// <summary>Stores a value as <c>sortie prefs set</c> does, in the window's store before it starts.</summary>
    private static void Prefs(LiveWindow x, string key, string value, string type)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "sortie.dll"), "prefs", "set", key, value, type, "--data-dir", x.DataFolder])
        {
            start.ArgumentList.Add(a);
        }
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000) && p.ExitCode == 0, $"sortie prefs set {key} failed: {output}");
    }
}
