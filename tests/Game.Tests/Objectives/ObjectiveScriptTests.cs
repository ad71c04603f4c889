using Sortie.Core;
using Sortie.Core.Math;
using Sortie.Game.Tests.Support;
using static Sortie.Game.Tests.Objectives.ObjectiveScene;

namespace Sortie.Game.Tests.Objectives;

public sealed class ObjectiveScriptTests : ProcessWide
{
    private const string Keycard = "ObjectiveScript";
    private static readonly string[] _keycardFields = ["ObjTrigger", "ObjTrigger1", "ObjTrigger2"];

    /// <summary>Class, object fields, the state each is switched to, all-collected message, wait before switching.</summary>
    public static TheoryData<string, string[], bool[], string, float> Family => new()
    {
        { "ObjectiveScript", _keycardFields, [true, true, true], "Keycard Collected. Go To The Labaratory.", 3f },
        { "Objective2Script", ["ObjTrigger", "Obj1Trigger"], [true, false], "All Keycards Collected. Go To The Labaratory.", 1f },
        { "Objective3Script", ["ObjTrigger", "Obj2Trigger", "Obj3Trigger"], [true, true, false], "All PDAs Collected. Get Out Of Here!", 1f },
        { "Objective4Script", ["ObjTrigger", "Obj2Trigger", "Obj3Trigger"], [true, true, true], "All Teddy Bears Collected. Now Find Your Son !!!", 1f },
    };

    /// <summary>A keycard scene: the player at x = -4 looking at nothing, the items given, the switched objects off.</summary>
    private static Engine KeycardLevel(TestContent content, params string[] items)
    {
        var objects = string.Join(", ", _keycardFields.Select(f => Switched(f, false)));
        content.Assets().Scene("s", string.Join(", ", [Player(-4, Objective(Keycard, _keycardFields)), .. items, objects]));
        return content.Start("s");
    }

    private static void PickUpAt(Engine engine, float x)
    {
        engine.Input.SetButton("Use", true);
        MovePlayer(engine, x);
        Run.Frames(engine, 1);
    }

    [Theory]
    [MemberData(nameof(Family))]
    public void WithoutItemsTheMessageShowsFromTheFirstPassAndTheObjectsSwitchOnceAfterTheWait(string type, string[] fields, bool[] switchedTo, string message, float wait)
    {
        using var content = new TestContent().Assets();
        var objects = fields.Select((f, i) => Switched(f, !switchedTo[i]));
        content.Scene("s", string.Join(", ", [Player(0, Objective(type, fields)), .. objects]));
        var engine = content.Start("s");
        bool[] States() => fields.Select(f => engine.World.Find(f)!.ActiveSelf).ToArray();

        Run.Frames(engine, 1);
        Assert.Equal([message], LabelTexts(engine));

        Run.Frames(engine, Seconds(wait) - 3);
        Assert.Equal(switchedTo.Select(s => !s), States());
        Run.Frames(engine, 5);
        Assert.Equal(switchedTo, States());

        // The message goes 3 s after it first showed and never returns; nothing switches again after the last wait.
        Run.Frames(engine, Seconds(3f + wait));
        Assert.Empty(LabelTexts(engine));
        foreach (var f in fields)
        {
            engine.World.Find(f)!.SetActive(!switchedTo[Array.IndexOf(fields, f)]);
        }
        Run.Frames(engine, Seconds(5f));
        Assert.Empty(LabelTexts(engine));
        Assert.Equal(switchedTo.Select(s => !s), States());
    }

    [Fact]
    public void HoldingUseWhileSweepingOverItemsCollectsEachOnceWithTheSoundAtTheView()
    {
        using var content = new TestContent();
        var engine = KeycardLevel(content, Key("K1", 0, 2), Key("K2", 2, 2), Key("K3", 4, 3));
        engine.Input.SetButton("Use", true);
        Run.Frames(engine, 1);
        Assert.Empty(engine.Audio.Played);

        foreach (var x in new[] { 0f, 2f, 4f })
        {
            MovePlayer(engine, x);
            Run.Frames(engine, 2);
            Assert.Equal(ViewPosition(engine), engine.Audio.Played[^1].Position);
            Assert.Equal(1f, engine.Audio.Played[^1].Volume);
        }

        Assert.Equal(3, engine.Audio.Played.Count);
        Assert.Equal(["Collected 3/3 Keycard"], LabelTexts(engine));
        Assert.All(new[] { "K1", "K2", "K3" }, k => Assert.Null(engine.World.Find(k)));
    }

    [Fact]
    public void StandingInATriggerVolumeTheItemAheadStillShowsAndIsCollected()
    {
        using var content = new TestContent();
        const string exitVolume = """
            { "name": "ExitVolume", "position": [0, 1.5, 0], "collider": { "box": { "size": [3, 3, 3] }, "trigger": true } }
            """;
        var engine = KeycardLevel(content, Key("K1", 0, 2), exitVolume);
        MovePlayer(engine, 0);

        Run.Frames(engine, 1);
        Assert.True(IconShown(engine));
        PickUpAt(engine, 0);
        Assert.Null(engine.World.Find("K1"));
        Assert.Equal(["Collected 1/1 Keycard"], LabelTexts(engine));
    }

    [Fact]
    public void TwoObjectivesAimingAtTheSameItemInOneFrameBothCountIt()
    {
        using var content = new TestContent().Assets();
        content.Scene("s", string.Join(", ", Player(-4, Objective(Keycard) + ", " + Objective("Objective2Script")), Key("K1", 0, 2)));
        var engine = content.Start("s");

        PickUpAt(engine, 0);

        Assert.Equal(["Collected 1/1 Keycard", "Collected 1/1 Keycards"], LabelTexts(engine));
        Assert.Equal(2, engine.Audio.Played.Count);
        Assert.Null(engine.World.Find("K1"));
    }

    [Theory]
    [InlineData(4.8f, false, true)]
    [InlineData(5.3f, false, false)]
    [InlineData(3f, true, false)]
    public void OnlyAnItemWithinFiveUnitsAndNotBehindAnythingShowsTheIconAndCanBeCollected(float distance, bool wall, bool reachable)
    {
        using var content = new TestContent();
        var engine = KeycardLevel(content, wall ? [Key("K1", 0, distance), Wall(0, 2)] : [Key("K1", 0, distance)]);
        MovePlayer(engine, 0);

        Run.Frames(engine, 1);
        Assert.Equal(reachable, IconShown(engine));

        PickUpAt(engine, 0);
        Assert.Equal(reachable, engine.World.Find("K1") is null);
        Assert.Equal(reachable ? ["Collected 1/1 Keycard"] : [], LabelTexts(engine));
    }

    [Theory]
    [InlineData("ObjectiveScript", " Keycard")]
    [InlineData("Objective2Script", " Keycards")]
    [InlineData("Objective3Script", " PDAs")]
    [InlineData("Objective4Script", " Teddy Bears")]
    public void TheCounterLabelEndsWithTheSuffixOfItsClassWhateverTheNumbers(string type, string suffix)
    {
        using var content = new TestContent().Assets();
        content.Scene("s", string.Join(", ", Player(-4, Objective(type)), Key("K1", 0, 2), Key("K2", 2, 2)));
        var engine = content.Start("s");

        PickUpAt(engine, 0);

        Assert.Equal(["Collected 1/2" + suffix], LabelTexts(engine));
    }

    [Fact]
    public void AnItemSwitchedOnAfterCreationIsNotInTheTotalButCountsAndThenTheMessageNeverShows()
    {
        using var content = new TestContent();
        var engine = KeycardLevel(content, Key("K1", 0, 2), Key("K2", 2, 2, active: false));
        Run.Frames(engine, 1);
        engine.World.Find("K2")!.SetActive(true);

        PickUpAt(engine, 0);
        PickUpAt(engine, 2);
        Assert.Equal(["Collected 2/1 Keycard"], LabelTexts(engine));

        for (var i = 0; i < Seconds(10f); i++)
        {
            Run.Frames(engine, 1);
            Assert.DoesNotContain("Keycard Collected. Go To The Labaratory.", LabelTexts(engine));
        }
        Assert.False(engine.World.Find("ObjTrigger")!.ActiveSelf);
    }

    [Fact]
    public void WhileTheTimeScaleIsZeroTheLabelAndTheMessageStayAndNothingSwitches()
    {
        using var content = new TestContent();
        var engine = KeycardLevel(content, Key("K1", 0, 2));
        PickUpAt(engine, 0);
        engine.Input.SetButton("Use", false);

        engine.Time.TimeScale = 0f;
        Run.Frames(engine, Seconds(10f));
        Assert.Equal(["Collected 1/1 Keycard"], LabelTexts(engine));

        engine.Time.TimeScale = 1f;
        Run.Frames(engine, Seconds(3f) + 2);
        Assert.Equal(["Keycard Collected. Go To The Labaratory."], LabelTexts(engine));

        engine.Time.TimeScale = 0f;
        Run.Frames(engine, Seconds(10f));
        Assert.Equal(["Keycard Collected. Go To The Labaratory."], LabelTexts(engine));
        Assert.False(engine.World.Find("ObjTrigger")!.ActiveSelf);
    }

    [Fact]
    public void APickupInTheFrameInWhichAnOlderCountdownHidesTheLabelStillLetsEveryLaterPickupCount()
    {
        using var content = new TestContent();
        var engine = KeycardLevel(content, Key("K1", 0, 2), Key("K2", 4, 2), Key("K3", 8, 2));
        PickUpAt(engine, 0);
        Assert.Equal(["Collected 1/3 Keycard"], LabelTexts(engine));

        // 4 s on, the countdowns started while the label showed (3 s) are ending one per frame.
        MovePlayer(engine, -4);
        Run.Frames(engine, Seconds(4f));
        PickUpAt(engine, 4);
        Assert.Null(engine.World.Find("K2"));
        Assert.Empty(LabelTexts(engine));

        MovePlayer(engine, -4);
        Run.Frames(engine, Seconds(3f));
        PickUpAt(engine, 8);
        Assert.Equal(["Collected 3/3 Keycard"], LabelTexts(engine));

        engine.Input.SetButton("Use", false);
        Run.Frames(engine, Seconds(6f) + 5);
        Assert.True(engine.World.Find("ObjTrigger")!.ActiveSelf);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1366, 768)]
    [InlineData(799, 599)]
    public void IconLabelAndMessageSitInTheirScreenRectangles(int w, int h)
    {
        using var content = new TestContent();
        var engine = KeycardLevel(content, Key("K1", 0, 2));
        SetScreen(engine, w, h);
        MovePlayer(engine, 0);

        Run.Frames(engine, 1);
        var icon = Assert.Single(engine.Gui.Commands);
        Assert.Equal(new Rect(w / 2, h / 2, w / 20, w / 20), icon.Rect);
        Assert.Equal("textures/icon.png", icon.Texture?.Path);

        PickUpAt(engine, 0);
        var label = Assert.Single(Labels(engine));
        Assert.Equal(new Rect(w / 100, h / 10, w, h), label.Rect);
        Assert.Equal("styles/hud.json", label.Style?.Name);

        engine.Input.SetButton("Use", false);
        Run.Frames(engine, Seconds(3f) + 2);
        var message = Assert.Single(Labels(engine));
        Assert.Equal(new Rect(w / 100, -(h / 10), w, h), message.Rect);
        Assert.True(message.Rect.Y < 0);
    }

    [Fact]
    public void EmptyDesignerFieldsAreLoggedOnceEachAndTheItemStillCounts()
    {
        using var content = new TestContent();
        content.Scene("s", string.Join(", ", Player(-4, """{ "type": "ObjectiveScript" }"""), Key("K1", 0, 2)));
        var engine = content.Start("s");

        PickUpAt(engine, 0);
        engine.Input.SetButton("Use", false);
        Run.Frames(engine, Seconds(8f));

        foreach (var field in new[] { "textureIcon", "fontToUse", "pickupSound", "ObjTrigger", "ObjTrigger1", "ObjTrigger2" })
        {
            Assert.Single(engine.Log.Lines, l => l.StartsWith($"View: ObjectiveScript.{field} is not set", StringComparison.Ordinal));
        }
        Assert.DoesNotContain(engine.Log.Lines, l => l.Contains("failed", StringComparison.Ordinal));
        Assert.Null(engine.World.Find("K1"));
    }
}
