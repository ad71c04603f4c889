/*
 * Drives four objective components through one set of cases: aiming at an item shows an icon, Use
 * collects it and shows a count label, and the full count leads to a message and, after a wait, to
 * switched objects. A Member holds what differs between the classes, and theories pass only its
 * type name, which Of turns back into the Member. Level builds the scene with the switched objects
 * in their opposite state, and PickUpAt then moves the player in front of an item and runs one
 * frame. Times are turned into frame counts by Seconds, with a few frames' margin either side.
 */
using Sortie.Core;
using Sortie.Core.Primitives;
using Sortie.Game.Tests.Support;
using static Sortie.Game.Tests.Objectives.ObjectiveScene;

namespace Sortie.Game.Tests.Objectives;

/// <summary>The four objective classes share one design; every behaviour case here runs over each of them.</summary>
public sealed class ObjectiveScriptTests : ProcessWide
{
    /// <summary>A member of the family: its object fields, the state each is switched to, the counter label's
    /// suffix, the all-collected message and the wait before switching.</summary>
    public sealed record Member(string Type, string[] Fields, bool[] SwitchedTo, string Suffix, string Message, float Wait);

    /// <summary>
    /// Fields and SwitchedTo are matched by index and must have equal length. Each field name is
    /// also the name of the scene object it refers to, and the messages are compared letter for
    /// letter.
    /// </summary>
    private static readonly Member[] _members =
    [
        new("ObjectiveScript", ["ObjTrigger", "ObjTrigger1", "ObjTrigger2"], [true, true, true], " Keycard", "Keycard Collected. Go To The Labaratory.", 3f),
        new("Objective2Script", ["ObjTrigger", "Obj1Trigger"], [true, false], " Keycards", "All Keycards Collected. Go To The Labaratory.", 1f),
        new("Objective3Script", ["ObjTrigger", "Obj2Trigger", "Obj3Trigger"], [true, true, false], " PDAs", "All PDAs Collected. Get Out Of Here!", 1f),
        new("Objective4Script", ["ObjTrigger", "Obj2Trigger", "Obj3Trigger"], [true, true, true], " Teddy Bears", "All Teddy Bears Collected. Now Find Your Son !!!", 1f),
    ];

    public static TheoryData<string> Family => new(_members.Select(m => m.Type));

    /// <summary>
    /// Single throws when a name is missing or listed twice, so a mistaken entry stops the test at
    /// once.
    /// </summary>
    private static Member Of(string type) => _members.Single(m => m.Type == type);

    /// <summary>The family crossed with more cases of one test.</summary>
    private static TheoryData<string, T1, T2, T3> Cross<T1, T2, T3>(params (T1, T2, T3)[] cases)
    {
        // Each member meets each case: four members and the three cases of Reach give 12 rows.
        var data = new TheoryData<string, T1, T2, T3>();
        foreach (var m in _members)
        {
            foreach (var (a, b, c) in cases)
            {
                data.Add(m.Type, a, b, c);
            }
        }
        return data;
    }

    private static TheoryData<string, T1, T2> Cross<T1, T2>(params (T1, T2)[] cases)
    {
        var data = new TheoryData<string, T1, T2>();
        foreach (var m in _members)
        {
            foreach (var (a, b) in cases)
            {
                data.Add(m.Type, a, b);
            }
        }
        return data;
    }

    /// <summary>A level of <paramref name="m"/>: the player at x = -4 looking at nothing, the items given, and the
    /// switched objects in the state opposite to the one they are switched to.</summary>
    private static Engine Level(TestContent content, Member m, params string[] items)
    {
        // Starting from the opposite state makes every switch visible, including those to false:
        // Obj1Trigger starts on because it has to end off.
        var objects = m.Fields.Select((f, i) => Switched(f, !m.SwitchedTo[i]));
        content.Assets().Scene("s", string.Join(", ", [Player(-4, Objective(m.Type, m.Fields)), .. items, .. objects]));
        return content.Start("s");
    }

    private static bool[] States(Engine engine, Member m) => m.Fields.Select(f => engine.World.Find(f)!.ActiveSelf).ToArray();

    private static bool[] Unswitched(Member m) => m.SwitchedTo.Select(s => !s).ToArray();

    /// <summary>
    /// Use stays held afterwards, so the next move in front of an item collects that one too. Tests
    /// that only want time to pass release it themselves.
    /// </summary>
    private static void PickUpAt(Engine engine, float x)
    {
        engine.Input.SetButton("Use", true);
        MovePlayer(engine, x);
        Run.Frames(engine, 1);
    }

    [Theory]
    [MemberData(nameof(Family))]
    public void WithoutItemsTheMessageShowsFromTheFirstPassAndTheObjectsSwitchOnceAfterTheWait(string type)
    {
        var m = Of(type);
        using var content = new TestContent();
        var engine = Level(content, m);
        // With no items the total is reached from the start, so the message needs no pickup and no
        // label before it.
        MovePlayer(engine, 0);

        Run.Frames(engine, 1);
        Assert.Equal([m.Message], LabelTexts(engine));

        // With the frame above this makes Seconds(m.Wait) - 2 frames, still before the switch. The
        // 5 that follow reach Seconds(m.Wait) + 3, just past it.
        Run.Frames(engine, Seconds(m.Wait) - 3);
        Assert.Equal(Unswitched(m), States(engine, m));
        Run.Frames(engine, 5);
        Assert.Equal(m.SwitchedTo, States(engine, m));

        // The message goes 3 s after it first showed and never returns; nothing switches again after the last wait.
        Run.Frames(engine, Seconds(3f + m.Wait));
        Assert.Empty(LabelTexts(engine));
        for (var i = 0; i < m.Fields.Length; i++)
        {
            // Setting the objects back by hand exposes a second switch: if one came during the
            // next 5 s, the states would no longer be the unswitched ones.
            engine.World.Find(m.Fields[i])!.SetActive(!m.SwitchedTo[i]);
        }
        Run.Frames(engine, Seconds(5f));
        Assert.Empty(LabelTexts(engine));
        Assert.Equal(Unswitched(m), States(engine, m));
    }

    [Theory]
    [MemberData(nameof(Family))]
    public void NothingSwitchesBeforeTheLastPickupAndEachCollectedItemIsGoneAtOnce(string type)
    {
        var m = Of(type);
        using var content = new TestContent();
        var engine = Level(content, m, Key("K1", 0, 2), Key("K2", 4, 2), Key("K3", 8, 2));

        PickUpAt(engine, 0);
        Assert.Null(engine.World.Find("K1"));
        PickUpAt(engine, 4);
        Assert.Null(engine.World.Find("K2"));
        Assert.Equal(["Collected 2/3" + m.Suffix], LabelTexts(engine));

        MovePlayer(engine, -4);
        // The message is looked for in every frame, as one that came and went within the 10 s
        // would escape a single check at the end.
        for (var i = 0; i < Seconds(10f); i++)
        {
            Run.Frames(engine, 1);
            Assert.DoesNotContain(m.Message, LabelTexts(engine));
        }
        Assert.Equal(Unswitched(m), States(engine, m));

        PickUpAt(engine, 8);
        Assert.Null(engine.World.Find("K3"));
        engine.Input.SetButton("Use", false);
        // After the last pickup the label shows for 3 s, then the message starts the wait: 6 s in
        // all for ObjectiveScript and 4 s for the others. The 5 extra frames absorb the rounding.
        Run.Frames(engine, Seconds(3f + m.Wait) + 5);
        Assert.Equal(m.SwitchedTo, States(engine, m));
    }

    [Theory]
    [MemberData(nameof(Family))]
    public void HoldingUseWhileSweepingOverItemsCollectsEachOnceWithTheSoundAtTheView(string type)
    {
        var m = Of(type);
        using var content = new TestContent();
        var engine = Level(content, m, Key("K1", 0, 2), Key("K2", 2, 2), Key("K3", 4, 3));
        engine.Input.SetButton("Use", true);
        Run.Frames(engine, 1);
        Assert.Empty(engine.Audio.Played);

        foreach (var x in new[] { 0f, 2f, 4f })
        {
            MovePlayer(engine, x);
            // The second frame at each stop still has Use held. A repeated pickup there would push
            // the sound count below past 3.
            Run.Frames(engine, 2);
            Assert.Equal(ViewPosition(engine), engine.Audio.Played[^1].Position);
            Assert.Equal(1f, engine.Audio.Played[^1].Volume);
        }

        Assert.Equal(3, engine.Audio.Played.Count);
        Assert.Equal(["Collected 3/3" + m.Suffix], LabelTexts(engine));
        Assert.All(new[] { "K1", "K2", "K3" }, k => Assert.Null(engine.World.Find(k)));
    }

    [Theory]
    [MemberData(nameof(Family))]
    public void StandingInATriggerVolumeTheItemAheadStillShowsAndIsCollected(string type)
    {
        var m = Of(type);
        using var content = new TestContent();
        const string exitVolume = """
            { "name": "ExitVolume", "position": [0, 1.5, 0], "collider": { "box": { "size": [3, 3, 3] }, "trigger": true } }
            """;
        // The volume is a cube of side 3 around (0, 1.5, 0), so the view at (0, 1.7, 0) starts
        // inside it. Being a trigger, it must not stop the search for the item ahead.
        var engine = Level(content, m, Key("K1", 0, 2), exitVolume);
        MovePlayer(engine, 0);

        Run.Frames(engine, 1);
        Assert.True(IconShown(engine));
        PickUpAt(engine, 0);
        Assert.Null(engine.World.Find("K1"));
        Assert.Equal(["Collected 1/1" + m.Suffix], LabelTexts(engine));
    }

    [Fact]
    public void TwoObjectivesAimingAtTheSameItemInOneFrameBothCountIt()
    {
        using var content = new TestContent().Assets();
        // Both components sit on the same view and find K1 in the same frame. The first pickup
        // must not hide the item from the second component, although it is gone from the world
        // once the frame is over.
        content.Scene("s", string.Join(", ", Player(-4, Objective("ObjectiveScript") + ", " + Objective("Objective2Script")), Key("K1", 0, 2)));
        var engine = content.Start("s");

        PickUpAt(engine, 0);

        Assert.Equal(["Collected 1/1 Keycard", "Collected 1/1 Keycards"], LabelTexts(engine));
        Assert.Equal(2, engine.Audio.Played.Count);
        Assert.Null(engine.World.Find("K1"));
    }

    [Theory]
    [MemberData(nameof(Family))]
    public void WhilePausedTheIconOfTheItemAheadIsNotDrawnOverThePanel(string type)
    {
        var m = Of(type);
        using var content = new TestContent();
        var engine = Level(content, m, Key("K1", 0, 2));
        MovePlayer(engine, 0);
        Run.Frames(engine, 1);
        Assert.True(IconShown(engine));

        // Only the time scale changes between the three checks, so the icon's coming and going
        // depends on nothing else.
        engine.Time.TimeScale = 0f;
        Run.Frames(engine, 1);
        Assert.False(IconShown(engine));

        engine.Time.TimeScale = 1f;
        Run.Frames(engine, 1);
        Assert.True(IconShown(engine));
    }

    /// <summary>
    /// A key is 0.05 deep, so its near face lies at 4.775 or 5.275, either side of the reach of 5.
    /// In the third case the wall's near face at 1.9 comes before the key at 3.
    /// </summary>
    public static TheoryData<string, float, bool, bool> Reach => Cross((4.8f, false, true), (5.3f, false, false), (3f, true, false));

    [Theory]
    [MemberData(nameof(Reach))]
    public void OnlyAnItemWithinFiveUnitsAndNotBehindAnythingShowsTheIconAndCanBeCollected(string type, float distance, bool wall, bool reachable)
    {
        var m = Of(type);
        using var content = new TestContent();
        var engine = Level(content, m, wall ? [Key("K1", 0, distance), Wall(0, 2)] : [Key("K1", 0, distance)]);
        MovePlayer(engine, 0);

        Run.Frames(engine, 1);
        Assert.Equal(reachable, IconShown(engine));

        PickUpAt(engine, 0);
        // An unreachable item must still exist after Use, so both directions are tested by one
        // comparison.
        Assert.Equal(reachable, engine.World.Find("K1") is null);
        Assert.Equal(reachable ? ["Collected 1/1" + m.Suffix] : [], LabelTexts(engine));
    }

    [Theory]
    [MemberData(nameof(Family))]
    public void TheCounterLabelEndsWithTheSuffixOfItsClassWhateverTheNumbers(string type)
    {
        var m = Of(type);
        using var content = new TestContent().Assets();
        content.Scene("s", string.Join(", ", Player(-4, Objective(type)), Key("K1", 0, 2), Key("K2", 2, 2)));
        var engine = content.Start("s");

        PickUpAt(engine, 0);

        Assert.Equal(["Collected 1/2" + m.Suffix], LabelTexts(engine));
    }

    [Theory]
    [MemberData(nameof(Family))]
    public void AnItemSwitchedOnAfterCreationIsNotInTheTotalButCountsAndThenTheMessageNeverShows(string type)
    {
        var m = Of(type);
        using var content = new TestContent();
        var engine = Level(content, m, Key("K1", 0, 2), Key("K2", 2, 2, active: false));
        // This frame runs while K2 is still inactive, so the total is fixed at 1 before it is
        // switched on.
        Run.Frames(engine, 1);
        engine.World.Find("K2")!.SetActive(true);

        PickUpAt(engine, 0);
        // The count matched the total, 1 of 1, for one frame before this pickup made it 2 of 1.
        // Passing through the total is not enough to bring up the message.
        PickUpAt(engine, 2);
        Assert.Equal(["Collected 2/1" + m.Suffix], LabelTexts(engine));

        for (var i = 0; i < Seconds(10f); i++)
        {
            Run.Frames(engine, 1);
            Assert.DoesNotContain(m.Message, LabelTexts(engine));
        }
        Assert.Equal(Unswitched(m), States(engine, m));
    }

    [Theory]
    [MemberData(nameof(Family))]
    public void WhileTheTimeScaleIsZeroTheLabelAndTheMessageStayAndNothingSwitches(string type)
    {
        var m = Of(type);
        using var content = new TestContent();
        var engine = Level(content, m, Key("K1", 0, 2));
        PickUpAt(engine, 0);
        engine.Input.SetButton("Use", false);

        engine.Time.TimeScale = 0f;
        // Ten seconds' worth of frames would end the label's 3 s many times over, so the countdown
        // must follow scaled time.
        Run.Frames(engine, Seconds(10f));
        Assert.Equal(["Collected 1/1" + m.Suffix], LabelTexts(engine));

        engine.Time.TimeScale = 1f;
        // Almost none of the 3 s had run before the pause, so nearly the full time has to pass
        // now; the 2 extra frames let the message appear.
        Run.Frames(engine, Seconds(3f) + 2);
        Assert.Equal([m.Message], LabelTexts(engine));

        engine.Time.TimeScale = 0f;
        Run.Frames(engine, Seconds(10f));
        Assert.Equal([m.Message], LabelTexts(engine));
        Assert.Equal(Unswitched(m), States(engine, m));
    }

    [Theory]
    [MemberData(nameof(Family))]
    public void APickupInTheFrameInWhichAnOlderCountdownHidesTheLabelStillLetsEveryLaterPickupCount(string type)
    {
        var m = Of(type);
        using var content = new TestContent();
        var engine = Level(content, m, Key("K1", 0, 2), Key("K2", 4, 2), Key("K3", 8, 2));
        PickUpAt(engine, 0);
        Assert.Equal(["Collected 1/3" + m.Suffix], LabelTexts(engine));

        // 4 s on, the countdowns started while the label showed (3 s) are ending one per frame.
        MovePlayer(engine, -4);
        Run.Frames(engine, Seconds(4f));
        PickUpAt(engine, 4);
        Assert.Null(engine.World.Find("K2"));
        // K2 is collected in this frame, yet the older countdown hides its label, so the screen
        // shows nothing.
        Assert.Empty(LabelTexts(engine));

        MovePlayer(engine, -4);
        Run.Frames(engine, Seconds(3f));
        PickUpAt(engine, 8);
        // 3/3 proves that the pickup of K2 was counted even though its label never showed.
        Assert.Equal(["Collected 3/3" + m.Suffix], LabelTexts(engine));

        engine.Input.SetButton("Use", false);
        Run.Frames(engine, Seconds(6f) + 5);
        Assert.Equal(m.SwitchedTo, States(engine, m));
    }

    /// <summary>
    /// The last size does not divide evenly: 799 / 2 is 399, 799 / 20 is 39 and 599 / 10 is 59, so
    /// rectangles computed in fractions would fail.
    /// </summary>
    public static TheoryData<string, int, int> Screens => Cross((1280, 720), (1366, 768), (799, 599));

    [Theory]
    [MemberData(nameof(Screens))]
    public void IconLabelAndMessageSitInTheirScreenRectangles(string type, int w, int h)
    {
        var m = Of(type);
        using var content = new TestContent();
        var engine = Level(content, m, Key("K1", 0, 2));
        SetScreen(engine, w, h);
        MovePlayer(engine, 0);

        Run.Frames(engine, 1);
        var icon = Assert.Single(engine.Gui.Commands);
        // Width and height both come from the screen width, which keeps the icon square. Its top
        // left corner, not its middle, sits at the screen's centre.
        Assert.Equal(new Rect(w / 2, h / 2, w / 20, w / 20), icon.Rect);
        Assert.Equal("textures/icon.png", icon.Texture?.Path);

        PickUpAt(engine, 0);
        var label = Assert.Single(Labels(engine));
        Assert.Equal(new Rect(w / 100, h / 10, w, h), label.Rect);
        Assert.Equal("styles/hud.json", label.Style?.Name);

        engine.Input.SetButton("Use", false);
        Run.Frames(engine, Seconds(3f) + 2);
        var message = Assert.Single(Labels(engine));
        // Label and message rectangles are as tall as the screen and shifted by a tenth of it in
        // opposite directions. At height 720 their centres lie at 72 + 360 = 432 and -72 + 360 =
        // 288.
        Assert.Equal(new Rect(w / 100, -(h / 10), w, h), message.Rect);
        Assert.True(message.Rect.Y < 0);
    }

    [Theory]
    [MemberData(nameof(Family))]
    public void EmptyDesignerFieldsAreLoggedOnceEachAndTheItemStillCounts(string type)
    {
        var m = Of(type);
        using var content = new TestContent();
        content.Scene("s", string.Join(", ", Player(-4, $$"""{ "type": "{{type}}" }"""), Key("K1", 0, 2)));
        var engine = content.Start("s");

        PickUpAt(engine, 0);
        engine.Input.SetButton("Use", false);
        // 8 s outlasts the longest path of 6 s from pickup to switch, so the empty object fields
        // are reached as well as the assets.
        Run.Frames(engine, Seconds(8f));

        foreach (var field in (string[])["textureIcon", "fontToUse", "pickupSound", .. m.Fields])
        {
            Assert.Single(engine.Log.Lines, l => l.StartsWith($"View: {type}.{field} is not set", StringComparison.Ordinal));
        }
        Assert.DoesNotContain(engine.Log.Lines, l => l.Contains("failed", StringComparison.Ordinal));
        Assert.Null(engine.World.Find("K1"));
    }

    [Theory]
    [MemberData(nameof(Family))]
    public void ASwitchedObjectDestroyedBeforeTheSwitchIsLoggedOnceAndTheOthersStillSwitch(string type)
    {
        var m = Of(type);
        using var content = new TestContent();
        var engine = Level(content, m);
        // The object goes before the first frame but after the scene has filled the field. The log
        // text therefore differs from that of a field left empty.
        engine.World.Destroy(engine.World.Find(m.Fields[0])!);
        Run.Frames(engine, Seconds(m.Wait + 3f) + 5);

        Assert.Single(engine.Log.Lines, l => l.StartsWith($"View: {type}.{m.Fields[0]} is not set; its object is already gone", StringComparison.Ordinal));
        // States looks each object up by name and would fail on the destroyed one, so the copy of
        // the member drops the first field, and the expected states drop the first entry to match.
        Assert.Equal(m.SwitchedTo[1..], States(engine, m with { Fields = m.Fields[1..] }));
    }
}
