/*
 * Checks TriggerBox2 by playing short scenes in a real engine and reading back what each entry
 * into the box left behind: sounds, log lines, drawn labels, object states and whether the box
 * still exists. Most tests build their scene with Content, which puts a player, a guard and one
 * box named "Box" in it, start the engine, and send a body in with Enter or Put. An entry either
 * acts and uses up one of the box's triggers, or removes the box. Tests that repeat an entry
 * therefore undo the first effect, or count the results, before the second one.
 */
using Sortie.Core.Animation;
using Sortie.Core.Gui;
using Sortie.Core.Primitives;
using Sortie.Game.Events;
using Sortie.Game.Tests.Support;
using static Sortie.Game.Tests.Events.EventScene;
using static Sortie.Game.Tests.Objectives.ObjectiveScene;

namespace Sortie.Game.Tests.Events;

public sealed class TriggerBoxTests : ProcessWide
{
    /// <summary>
    /// Content writes a file at this path for each scene it builds, so a box can name the clip
    /// without further setup.
    /// </summary>
    private const string Sound = "sounds/line.wav";

    /// <summary>
    /// The pieces are pasted into the JSON as they stand. boxFields follows the type value and
    /// extraComponents follows the box's closing brace, so each must be empty or begin with a
    /// comma. The objects are whole JSON objects and need none, since the join adds it. A caller
    /// that passes objects must also pass extraComponents, if only as "", or its first object would
    /// be taken for it.
    /// </summary>
    private static TestContent Content(string boxFields, string extraComponents = "", params string[] objects) =>
        new TestContent().Write(Sound).Scene("s", string.Join(", ",
            [Player(-10), Guard(), Volume("Box", $$"""{ "type": "TriggerBox2"{{boxFields}} }{{extraComponents}}"""), .. objects]));

    private static TriggerBox2 Box(Sortie.Core.Engine engine) => Get(engine, "Box").GetComponent<TriggerBox2>()!;

    /// <summary>
    /// The tests expect this to drop back to 0 once a subtitle ends, so it tells what is on screen
    /// now and not how many labels were ever drawn.
    /// </summary>
    private static int Subtitles(Sortie.Core.Engine engine) => engine.Gui.Commands.Count(c => c.Kind == GuiCommandKind.Label);

    /// <summary>
    /// With no triggerCount the box acts on one entry. The first entry switches the door off, and
    /// the second removes the box without touching the door.
    /// </summary>
    [Fact]
    public void ADefaultBoxWithOnlyATargetSwitchesItOffOnceAndTheNextEntryOfAnyBodyRemovesIt()
    {
        using var content = Content(""", "targetgameObject": "Door" """, "", Objects("Door"));
        var engine = content.Start("s");

        Enter(engine);

        Assert.False(Get(engine, "Door").ActiveSelf);
        Assert.Empty(engine.Audio.Played);
        Assert.Equal(0, Subtitles(engine));
        Assert.True(Exists(engine, "Box"));

        // Switched back on so that a second action would show: had the guard's entry acted, the
        // door would be off again at the end.
        Get(engine, "Door").SetActive(true);
        Enter(engine, "Guard");
        Assert.False(Exists(engine, "Box"));
        Assert.True(Get(engine, "Door").ActiveSelf);
    }

    /// <summary>
    /// The heard volume is the source's volume times audioVolume: 0.8 * 0.5 = 0.4. The first row
    /// leaves audioVolume out and expects 0 from a source at full volume, so the default is silent,
    /// yet the sound still counts as played.
    /// </summary>
    [Theory]
    [InlineData("", 1f, 0f)]
    [InlineData(""", "audioVolume": 0.5""", 0.8f, 0.4f)]
    public void TheSoundPlaysOnceThroughTheBoxsOwnSourceScaledByAudioVolume(string volume, float sourceVolume, float heard)
    {
        using var content = Content($$""", "playAudio": "{{Sound}}"{{volume}}""", $$""", { "type": "AudioSource", "volume": {{F(sourceVolume)}} }""");
        var engine = content.Start("s");

        Enter(engine);

        var played = Assert.Single(engine.Audio.Played);
        Assert.Equal(Sound, played.Clip.Path);
        Assert.Equal(heard, played.Volume, 4);
    }

    /// <summary>
    /// With a count of 3, entries one to three play the sound and the fourth removes the box in
    /// silence. With a count of 0 the first entry already removes it, and the other three walk
    /// through empty space.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { false, false, false, false })]
    [InlineData(3, new[] { true, true, true, false })]
    public void EveryEntrySpendsTheCountAndTheEntryPastItRemovesTheBox(int count, bool[] acts)
    {
        using var content = Content($$""", "triggerCount": {{count}}, "playAudio": "{{Sound}}", "audioVolume": 1""", """, { "type": "AudioSource" }""");
        var engine = content.Start("s");

        for (var i = 0; i < acts.Length; i++)
        {
            var before = engine.Audio.Played.Count;
            // Read before the entry, because the box must survive only an entry that finds it and
            // acts. On the fourth entry of the count 3 row it is true, acts is false, and the box
            // must be gone afterwards.
            var existed = Exists(engine, "Box");
            Enter(engine);
            Assert.Equal(acts[i] ? before + 1 : before, engine.Audio.Played.Count);
            Assert.Equal(existed && acts[i], Exists(engine, "Box"));
        }
    }

    /// <summary>
    /// In the first row the guard matches neither default tag. In the second it matches through
    /// triggerByTag2. In the third triggerByTag1 is changed to "Flesh", so the player, who triggers
    /// a default box, no longer matches.
    /// </summary>
    [Theory]
    [InlineData("", "Guard", false)]
    [InlineData(""", "triggerByTag2": "Flesh" """, "Guard", true)]
    [InlineData(""", "triggerByTag1": "Flesh" """, "Player", false)]
    public void ABodyWithNeitherTagRemovesTheBoxUnusedAndTheSecondTagAlsoTriggers(string tags, string body, bool acts)
    {
        // A count of 5 rules out a spent count as the reason for the removal, which leaves the tag
        // check.
        using var content = Content(tags + """, "triggerCount": 5, "targetgameObject": "Door" """, "", Objects("Door"));
        var engine = content.Start("s");

        Enter(engine, body);

        Assert.Equal(acts, !Get(engine, "Door").ActiveSelf);
        Assert.Equal(acts, Exists(engine, "Box"));
        if (!acts)
        {
            // Gone before the player ever came: the player's entry finds no box.
            Enter(engine, body == "Player" ? "Guard" : "Player");
            Assert.True(Get(engine, "Door").ActiveSelf);
        }
    }

    /// <summary>
    /// Both entries start a 3 second sequence, the second about one second after the first. The
    /// text goes at about 3 seconds, when the first sequence ends, although the second would run
    /// until about 4. A count of 2 lets the second entry act instead of removing the box.
    /// </summary>
    [Fact]
    public void TheFirstSubtitleSequenceToEndHidesTheTextEvenWhenALaterEntryStartedAnother()
    {
        using var content = Content(""", "showText": "Find the radio.", "textTime": 3, "triggerCount": 2, "textColor": [1, 1, 1, 1] """);
        var engine = content.Start("s");

        Put(engine, "Player", true);
        var firstEntry = engine.Time.Time;
        Assert.True(Box(engine).IsShowingText);
        Put(engine, "Player", false);
        Run.Frames(engine, Seconds(1) - 4);
        Put(engine, "Player", true);
        Put(engine, "Player", false);
        // Two sequences are running by now, but the box still draws a single label.
        Assert.Equal(1, Subtitles(engine));

        // Waits on the engine's clock and not on a number of frames, so the frames already used by
        // the Put calls need no counting. The text is checked just before the 3 second mark, then
        // again about 0.2 seconds later.
        while (engine.Time.Time < firstEntry + 2.9f)
        {
            Run.Frames(engine, 1);
        }
        Assert.Equal(1, Subtitles(engine));
        Run.Frames(engine, Seconds(0.2f));
        Assert.Equal(0, Subtitles(engine));
        Assert.False(Box(engine).IsShowingText);
    }

    /// <summary>
    /// The box has the default single trigger, so the second entry removes it while most of its 10
    /// seconds are left. The label must go with it, and a pending count of 0 shows that no waiting
    /// sequence outlives the box.
    /// </summary>
    [Fact]
    public void RemovingTheBoxTakesItsSubtitleOffTheScreenAtOnce()
    {
        using var content = Content(""", "showText": "Behind you!", "textTime": 10 """);
        var engine = content.Start("s");
        Enter(engine);
        Assert.Equal(1, Subtitles(engine));

        Put(engine, "Player", true, frames: 1);
        Run.Frames(engine, 1);

        Assert.False(Exists(engine, "Box"));
        Assert.Equal(0, Subtitles(engine));
        Assert.Equal(0, engine.Scheduler.PendingCount);
    }

    /// <summary>
    /// The boxes stand 4 apart along z and are 1 deep, so the player is carried from one to the
    /// next. "Keep low." lasts 2 seconds and the others 6, which frees the first line while the
    /// second is still being read.
    /// </summary>
    [Fact]
    public void Subtitles_walked_into_one_after_another_stand_on_lines_of_their_own_and_a_freed_line_is_taken_again()
    {
        static string At(string name, float z, string text, float time) => $$"""
            { "name": "{{name}}", "position": [0, 1, {{F(z)}}], "collider": { "box": { "size": [2, 2, 1] }, "trigger": true },
              "components": [ { "type": "TriggerBox2", "showText": "{{text}}", "textTime": {{F(time)}}, "textSize": 24, "textColor": [1, 1, 1, 1] } ] }
            """;
        using var content = new TestContent().Scene("s", string.Join(", ",
            Player(-10), At("A", 0, "Keep low.", 2), At("B", 4, "Through the gap.", 6), At("C", 8, "Nearly over.", 6)));
        var engine = content.Start("s");
        SetScreen(engine, 1280, 720);
        var player = Get(engine, "Player").Transform;
        // Sets the position directly, then runs two frames so that the entry is noticed and its
        // label drawn before the lines are read.
        void WalkInto(float z)
        {
            player.Position = new System.Numerics.Vector3(0, 1, z);
            Run.Frames(engine, 2);
        }
        // Keyed by text, so the order of drawing does not matter. A text drawn twice in one frame
        // would make ToDictionary throw and fail the test.
        Dictionary<string, float> Lines() => engine.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Label).ToDictionary(c => c.Text!, c => c.Rect.Y);

        WalkInto(0);
        WalkInto(4);
        // On a 720 pixel high screen the bottom line starts at 720 - 100 = 620. The second stands
        // 36 pixels above it, at 584.
        Assert.Equal(new Dictionary<string, float> { ["Keep low."] = 620, ["Through the gap."] = 584 }, Lines());

        // The first is gone: its bottom line is free for the next, and the one above stays where it is read.
        Run.Frames(engine, Seconds(2));
        WalkInto(8);
        Assert.Equal(new Dictionary<string, float> { ["Through the gap."] = 584, ["Nearly over."] = 620 }, Lines());
    }

    /// <summary>
    /// x is the halved width minus 100 and y is the height minus 100. A width of 1081 halves to 540
    /// and gives 440. A width of 199 gives 99 - 100 = -1, where (199 - 200) / 2 would round to 0,
    /// so that row fixes the order of the steps. It also shows that a small screen may give
    /// negative values.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 860, 980)]
    [InlineData(1081, 720, 440, 620)]
    [InlineData(199, 99, -1, -1)]
    public void TheSubtitleSitsInA200PixelBandOnTheBottomEdgeCentredByIntegerHalving(int w, int h, float x, float y)
    {
        Assert.Equal(new Rect(x, y, 200, 100), TriggerBox2.SubtitleRect(w, h));
    }

    [Fact]
    public void TheSubtitleIsDrawnInTheStyleBuiltWhenTheBoxWasCreated()
    {
        using var content = Content(""", "showText": "Go.", "textTime": 2, "textSize": 26, "textColor": [1, 0.9, 0.2, 1], "textFontStyle": "BoldAndItalic" """);
        var engine = content.Start("s");
        SetScreen(engine, 1920, 1080);
        // Changed after the start but before the entry. The label must still have size 26 and the
        // scene's colour, so later changes to these fields do not reach a style that is already
        // built.
        Box(engine).textSize = 40;
        Box(engine).textColor = Color.White;

        Enter(engine);

        var label = Assert.Single(engine.Gui.Commands, c => c.Kind == GuiCommandKind.Label);
        Assert.Equal("Go.", label.Text);
        Assert.Equal(new Rect(860, 980, 200, 100), label.Rect);
        Assert.Equal(26, label.Style!.FontSize);
        Assert.Equal(new Color(1, 0.9f, 0.2f, 1), label.Style.TextColor);
        Assert.Equal(Sortie.Core.Assets.TextAnchor.MiddleCenter, label.Style.Alignment);
        Assert.True(label.Style.Bold && label.Style.Italic);
    }

    /// <summary>
    /// "Open" is heard by both probes, so delivery does not stop at the first component that has
    /// the method. The other names must reach neither.
    /// </summary>
    [Theory]
    [InlineData("Open", new[] { "Open", "Open" })]
    [InlineData("Close", new string[0])]
    [InlineData("Secret", new string[0])]
    [InlineData("Count", new string[0])]
    [InlineData("StopAllCoroutines", new string[0])]
    public void TheMessageReachesOnlyPublicParameterlessMethodsOfEveryComponentOnTheTarget(string message, string[] heard)
    {
        using var content = Content($$""", "sendMessage": "{{message}}", "messageTarget": "Radio" """, "", Objects("Radio"));
        var engine = content.Start("s");
        // Added after the scene has started, so the box must look up the target's components when
        // it is entered.
        var first = Get(engine, "Radio").AddComponent(new MessageProbe());
        var second = Get(engine, "Radio").AddComponent(new MessageProbe());

        Enter(engine);

        Assert.Equal(heard, first.Heard.Concat(second.Heard));
        // The log names the missing public method exactly when nobody heard the message, so a
        // delivered message must leave no such line.
        Assert.Equal(heard.Length == 0, engine.Log.Lines.Any(l => l.Contains($"public method {message}()", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Both targets are set but the message and animation names are left out. That counts as
    /// nothing to do, not as an error, so no log line may mention Radio. The door starts off and
    /// isEnabled is true, so here the box switches its target on.
    /// </summary>
    [Fact]
    public void EmptyMessageAndAnimationNamesSkipThoseStepsButTheOthersStillHappen()
    {
        using var content = Content(""", "messageTarget": "Radio", "animationTarget": "Radio", "targetgameObject": "Door", "isEnabled": true """,
            "", Switched("Door", false), Switched("Radio", true));
        var engine = content.Start("s");
        var probe = Get(engine, "Radio").AddComponent(new MessageProbe());

        Enter(engine);

        Assert.Empty(probe.Heard);
        Assert.True(Get(engine, "Door").ActiveSelf);
        Assert.DoesNotContain(engine.Log.Lines, l => l.Contains("Radio", StringComparison.Ordinal));
    }

    /// <summary>
    /// Idle plays on layer 1 and Open on the default layer, so the fade must also silence clips on
    /// other layers.
    /// </summary>
    [Fact]
    public void TheAnimationCrossFadesOverAThirdOfASecondAndStopsEveryOtherClip()
    {
        using var content = Content(""", "playAnimation": "Open", "animationTarget": "Door" """, "",
            """
            { "name": "Door", "position": [5, 1, 0], "components": [ { "type": "ClipAnimation", "playAutomatically": true, "clips": [
                { "name": "Idle", "clip": "animations/sway", "layer": 1 },
                { "name": "Open", "clip": "animations/rise", "wrapMode": "ClampForever" } ] } ] }
            """);
        // The scene only names these clips, so their files must be written before Start loads it.
        content.Write("animations/sway.json", """{ "length": 1, "loop": true, "curves": { "yaw": [[0, 0], [1, 0]] } }""")
            .Write("animations/rise.json", """{ "length": 1, "curves": { "offsetY": [[0, 0], [1, 3]] } }""");
        var engine = content.Start("s");
        var clips = Get(engine, "Door").GetComponent<ClipAnimation>()!;
        Assert.True(clips.IsPlaying("Idle"));

        Put(engine, "Player", true, frames: 1);
        // About half of the third of a second has passed, so both weights should be near 0.5. The
        // wide range leaves room for a frame more or less.
        Run.Frames(engine, Seconds(0.15f));
        Assert.InRange(clips["Open"]!.Weight, 0.35f, 0.65f);
        Assert.InRange(clips["Idle"]!.Weight, 0.35f, 0.65f);

        Run.Frames(engine, Seconds(0.25f));
        Assert.Equal(1f, clips["Open"]!.Weight);
        Assert.False(clips.IsPlaying("Idle"));

        // The clip is 1 second long and has run for about 1.4, so ClampForever must be holding its
        // last pose: the door's own height of 1 plus the curve's 3 gives 4.
        Run.Frames(engine, Seconds(1f));
        Assert.True(clips.IsPlaying("Open"));
        Assert.Equal(4f, Get(engine, "Door").Transform.Position.Y, 3);
    }

    /// <summary>
    /// The source is switched off, turned by 90 degrees and placed far below, so a copy that kept
    /// its state, rotation or position would fail. Its tag and its child must carry over.
    /// </summary>
    [Fact]
    public void TheCopyAppearsAtTheSpawnPositionUnturnedAndSwitchedOnWithItsChildren()
    {
        using var content = Content(""", "spawnGameobject": "Soldier", "spawnPosition": [3, 0, 7], "triggerCount": 2 """, "",
            """
            { "name": "Soldier", "active": false, "tag": "Flesh", "position": [0, -50, 0], "rotation": [0, 90, 0],
              "children": [ { "name": "Rifle", "position": [0.3, 1, 0] } ] }
            """);
        var engine = content.Start("s");

        Enter(engine);
        Enter(engine);

        var copies = engine.World.Objects.Where(o => o.Name == "Soldier (copy)").ToList();
        Assert.Equal(2, copies.Count);
        foreach (var copy in copies)
        {
            Assert.True(copy.ActiveInHierarchy);
            Assert.Equal(new System.Numerics.Vector3(3, 0, 7), copy.Transform.Position);
            Assert.Equal(System.Numerics.Quaternion.Identity, copy.Transform.Rotation);
            Assert.Equal("Rifle", Assert.Single(copy.Transform.Children).GameObject.Name);
            Assert.Equal("Flesh", copy.Tag);
        }
        Assert.False(Get(engine, "Soldier").ActiveSelf);
        // The guard is tagged "Flesh" too, hence the 1 taken off. The source has the tag but is
        // switched off and is not counted: 3 active, less the guard, leaves the 2 copies.
        Assert.Equal(2, engine.World.Tags.CountActive("Flesh") - 1);
    }

    /// <summary>
    /// Neither the box nor Radio has the component its step needs. Each lack may stop only its own
    /// step, and may be logged once however many entries meet it.
    /// </summary>
    [Fact]
    public void AMissingSourceOrClipComponentIsLoggedOnceAndTheRestOfTheEntryStillRuns()
    {
        using var content = Content($$""", "playAudio": "{{Sound}}", "playAnimation": "Open", "animationTarget": "Radio", "targetgameObject": "Door", "triggerCount": 3 """,
            "", Objects("Door", "Radio"));
        var engine = content.Start("s");

        Enter(engine);
        // Switched on again so that the last state of the door proves the second entry also got
        // past the two missing components.
        Get(engine, "Door").SetActive(true);
        Enter(engine);

        Assert.False(Get(engine, "Door").ActiveSelf);
        Assert.Empty(engine.Audio.Played);
        Assert.Single(engine.Log.Lines, l => l.StartsWith("Box: TriggerBox2.AudioSource is not set", StringComparison.Ordinal));
        Assert.Single(engine.Log.Lines, l => l.StartsWith("Box: TriggerBox2.animationTarget is not set; 'Radio' has no ClipAnimation", StringComparison.Ordinal));
    }
}
