using System.Numerics;
using Sortie.Core.Scene;
using Sortie.Core.Tests.Support;

namespace Sortie.Core.Tests;

public sealed class FrameOrderTests
{
    public FrameOrderTests() => ProcessState.Reset();

    [Fact]
    public void A_frame_runs_physics_updates_sequences_late_updates_destruction_then_the_gui_passes()
    {
        var engine = new Engine();
        var journal = new List<string>();
        var volume = Scenes.Box(engine, "Volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        volume.AddComponent(new Recorder { Journal = journal, Label = "v", SequenceWait = 0.03f });
        var player = Scenes.BodyAt(engine, "Player", Vector3.Zero);
        var doomed = engine.World.CreateObject("Doomed");
        doomed.AddComponent(new Recorder { Journal = journal, Label = "d" });

        // Frame 1: 1/60 s, no physics step yet; the sequence starts inside Start.
        engine.RunFrame(Scenes.Frame);
        Assert.Equal(["v.awake", "d.awake", "v.start", "v.seq-first", "d.start", "v.update", "d.update",
            "v.late", "d.late", "v.gui:Layout", "d.gui:Layout", "v.gui:Repaint", "d.gui:Repaint"], journal);

        // Frame 2: the first 0.02 s step (enter, stay), then updates; the 0.03 s wait has not elapsed.
        journal.Clear();
        engine.World.Destroy(doomed);
        engine.Input.AddClick(new Vector2(10, 10));
        engine.RunFrame(Scenes.Frame);
        Assert.Equal(["v.enter:Player", "v.stay:Player", "v.update", "v.late", "d.destroy",
            "v.gui:Layout", "v.gui:Click", "v.gui:Repaint"], journal);

        // Frame 3 (t = 0.05): the sequence resumes after the updates and before the late updates.
        journal.Clear();
        engine.RunFrame(Scenes.Frame);
        Assert.Equal(["v.stay:Player", "v.update", "v.seq-second", "v.late", "v.gui:Layout", "v.gui:Repaint"], journal);
        Assert.NotNull(player);
    }

    [Fact]
    public void Components_of_a_scene_are_all_created_before_any_starts_and_an_inactive_object_waits()
    {
        var engine = new Engine();
        var journal = new List<string>();
        var sleeper = engine.World.CreateObject("Sleeper");
        sleeper.SetActive(false);
        sleeper.AddComponent(new Recorder { Journal = journal, Label = "s" });
        engine.World.CreateObject("A").AddComponent(new Recorder { Journal = journal, Label = "a" });
        Scenes.Frames(engine, 2);
        Assert.DoesNotContain(journal, e => e.StartsWith("s.", StringComparison.Ordinal));

        journal.Clear();
        sleeper.SetActive(true);
        Assert.Equal(["s.awake"], journal);
        engine.RunFrame(Scenes.Frame);
        Assert.Equal("s.start", journal[1]);
        Assert.Equal(1, journal.Count(e => e == "s.start"));
    }

    [Fact]
    public void Scene_load_takes_effect_at_the_end_of_the_frame_and_the_latest_request_wins()
    {
        using var content = new TempContent();
        content.Scene("a", """{ "name": "InA" }""").Scene("b", """{ "name": "InB" }""").Scene("c", """{ "name": "InC" }""");
        var engine = content.Engine("a", "b", "c");
        engine.Scenes.LoadNow("a");
        engine.Scenes.LoadScene("b");
        engine.Scenes.LoadScene(2);
        engine.Step(Scenes.Frame);
        Assert.NotNull(engine.World.Find("InA"));
        engine.EndFrame();
        Assert.Null(engine.World.Find("InA"));
        Assert.NotNull(engine.World.Find("InC"));
        Assert.Equal(2, engine.Scenes.ActiveSceneIndex);

        // A name outside the build list ends the scene for the error screen, not for a black one.
        engine.Scenes.LoadScene("nowhere");
        engine.Scenes.LoadScene("nowhere");
        engine.Step(Scenes.Frame);
        Assert.NotNull(engine.World.Find("InC"));
        engine.EndFrame();
        Assert.Null(engine.World.Find("InC"));
        Assert.Equal("nowhere", engine.Scenes.ActiveSceneName);
        Assert.Contains("'nowhere'", Assert.Single(engine.Scenes.LoadErrors).Message, StringComparison.Ordinal);
        Assert.Single(engine.Log.Lines, l => l.Contains("'nowhere'", StringComparison.Ordinal));
    }
}
