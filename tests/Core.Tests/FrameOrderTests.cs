/*
 * Pins down the order in which a frame calls component hooks, and when scene changes and
 * destruction take effect. Recorder components append labelled entries to a journal, and a test
 * runs frames of a chosen length and compares the journal with the expected order. RunFrame plays
 * a whole frame, while Step and EndFrame split it so that a test can look at the world before a
 * requested scene change happens. Frame length decides how many physics steps of 0.02 s fall into
 * a frame, so the lengths used are part of what is tested.
 */
using System.Numerics;
using Sortie.Core.Primitives;
using Sortie.Core.Scene;
using Sortie.Core.Tests.Support;
using Sortie.Core.Timing;

namespace Sortie.Core.Tests;

public sealed class FrameOrderTests
{
    public FrameOrderTests() => ProcessState.Reset();

    [Fact]
    public void A_frame_runs_physics_updates_sequences_late_updates_destruction_then_the_gui_passes()
    {
        var engine = new Engine();
        var journal = new List<string>();
        // The player is placed at the centre of this trigger box, so the first physics step
        // already finds them overlapping.
        var volume = Scenes.Box(engine, "Volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        volume.AddComponent(new Recorder { Journal = journal, Label = "v", SequenceWait = 0.03f });
        Scenes.BodyAt(engine, "Player", Vector3.Zero);
        var doomed = engine.World.CreateObject("Doomed");
        doomed.AddComponent(new Recorder { Journal = journal, Label = "d" });

        // Frame 1: 1/60 s, no physics step yet; the sequence starts inside Start.
        engine.RunFrame(Scenes.Frame);
        // A phase finishes for both components before the next phase begins. The sequence runs up
        // to its first wait inside v's Start, which is why its entry comes before d.start.
        Assert.Equal(["v.awake", "d.awake", "v.start", "v.seq-first", "d.start", "v.update", "d.update",
            "v.late", "d.late", "v.gui:Layout", "d.gui:Layout", "v.gui:Repaint", "d.gui:Repaint"], journal);

        // Frame 2: the first 0.02 s step (enter, stay), then updates; the 0.03 s wait has not elapsed.
        journal.Clear();
        // Destroying takes effect in two stages: d gets no update or GUI call in the coming frame,
        // but its destroy hook runs only after the late updates.
        engine.World.Destroy(doomed);
        // A click adds a GUI pass of its own between layout and repaint. It is used up by that
        // frame, as frame 3 shows no Click entry.
        engine.Input.AddClick(new Vector2(10, 10));
        engine.RunFrame(Scenes.Frame);
        Assert.Equal(["v.enter:Player", "v.stay:Player", "v.update", "v.late", "d.destroy",
            "v.gui:Layout", "v.gui:Click", "v.gui:Repaint"], journal);

        // Frame 3 (t = 0.05): the sequence resumes after the updates and before the late updates.
        journal.Clear();
        engine.RunFrame(Scenes.Frame);
        Assert.Equal(["v.stay:Player", "v.update", "v.seq-second", "v.late", "v.gui:Layout", "v.gui:Repaint"], journal);
    }

    [Fact]
    public void Components_of_a_scene_are_all_created_before_any_starts_and_an_inactive_object_waits()
    {
        var engine = new Engine();
        var journal = new List<string>();
        var sleeper = engine.World.CreateObject("Sleeper");
        // Switched off before the component is added; on an active object the component would wake
        // up and leave entries in the journal.
        sleeper.SetActive(false);
        sleeper.AddComponent(new Recorder { Journal = journal, Label = "s" });
        engine.World.CreateObject("A").AddComponent(new Recorder { Journal = journal, Label = "a" });
        Scenes.Frames(engine, 2);
        Assert.DoesNotContain(journal, e => e.StartsWith("s.", StringComparison.Ordinal));

        journal.Clear();
        sleeper.SetActive(true);
        // Awake runs inside the SetActive call itself, while Start waits for the next frame.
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
        // Scenes can be asked for by name or by their position in the build list; 2 is "c". This
        // later request replaces the one for "b".
        engine.Scenes.LoadScene(2);
        // Step runs the frame without its end, so the old scene must still be there. The swap
        // belongs to EndFrame.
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
        // The failed name becomes the active one, so the error can be tied to the scene that was
        // asked for.
        Assert.Equal("nowhere", engine.Scenes.ActiveSceneName);
        Assert.Contains("'nowhere'", Assert.Single(engine.Scenes.LoadErrors).Message, StringComparison.Ordinal);
        // Two requests for the same unknown scene in one frame end in one attempt, and so in one
        // log line.
        Assert.Single(engine.Log.Lines, l => l.Contains("'nowhere'", StringComparison.Ordinal));
    }
    [Fact]
    public void A_component_added_between_frames_starts_before_its_first_trigger_call()
    {
        var engine = new Engine();
        var journal = new List<string>();
        var volume = Scenes.Box(engine, "Volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        Scenes.BodyAt(engine, "Player", Vector3.Zero);
        // At 1/60 s this frame is shorter than a physics step, so the overlap is not noticed yet
        // and the enter call is still to come when the component is added.
        engine.RunFrame(Scenes.Frame);

        volume.AddComponent(new Recorder { Journal = journal, Label = "n" });
        engine.RunFrame(GameTime.FixedDeltaTime);
        Assert.Equal(["n.awake", "n.start", "n.enter:Player", "n.stay:Player", "n.update"], journal.Take(5));
    }

    /// <summary>
    /// A step is 0.02 s, so 0.1 s gives 5 steps. A frame of 0.5 s would need 25 and is held at the
    /// cap.
    /// </summary>
    [Theory]
    [InlineData(0.5f, Engine.MaxPhysicsStepsPerFrame)]
    [InlineData(0.1f, 5)]
    [InlineData(0.02f, 1)]
    public void A_frame_runs_its_physics_steps_up_to_the_cap(float frame, int steps)
    {
        var engine = new Engine();
        var journal = new List<string>();
        Scenes.Box(engine, "Volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true)
            .AddComponent(new Recorder { Journal = journal, Label = "v" });
        Scenes.BodyAt(engine, "Player", Vector3.Zero);

        engine.RunFrame(frame);
        // The stay call comes once per physics step while the player is inside, so counting it
        // counts the steps.
        Assert.Equal(steps, journal.Count(e => e == "v.stay:Player"));

        // What a long frame could not step is dropped, not carried into the next frame.
        journal.Clear();
        engine.RunFrame(0.02f);
        Assert.Equal(1, journal.Count(e => e == "v.stay:Player"));
    }

    [Fact]
    public void A_disabled_gui_component_draws_nothing_and_takes_no_click()
    {
        var engine = new Engine();
        var presses = 0;
        var gui = engine.World.CreateObject("Menu").AddComponent(new Scripted());
        gui.OnGui = s =>
        {
            s.Engine.Gui.Label(new Rect(0, 0, 100, 20), "Title");
            // OnGui runs in several passes per frame, but Button answers true in the click pass
            // alone, so one click counts once. The click at (50, 60) lies inside the button, which
            // spans 0 to 100 across and 40 to 80 down.
            if (s.Engine.Gui.Button(new Rect(0, 40, 100, 40), "Play"))
            {
                presses++;
            }
        };
        engine.Input.AddClick(new Vector2(50, 60));
        engine.RunFrame(Scenes.Frame);
        // One label and one button: the passes must not add the same drawing command again.
        Assert.Equal(2, engine.Gui.Commands.Count);
        Assert.Equal(1, presses);

        gui.Enabled = false;
        engine.Input.AddClick(new Vector2(50, 60));
        engine.RunFrame(Scenes.Frame);
        // The list is rebuilt for each frame, so nothing drawn in the previous frame may remain.
        Assert.Empty(engine.Gui.Commands);
        Assert.Equal(1, presses);
    }

    [Fact]
    public void Components_of_an_object_inactive_in_the_scene_file_get_no_awake_until_it_is_switched_on()
    {
        using var content = new TempContent();
        content.Scene("a", """
            { "name": "Sleeper", "active": false, "components": [ { "type": "Recorder" } ],
              "children": [ { "name": "Child", "components": [ { "type": "Recorder" } ] } ] },
            { "name": "Awake", "components": [ { "type": "Recorder" } ] }
            """);
        var engine = content.Engine("a");
        Assert.Empty(engine.Scenes.LoadNow("a"));
        // A Recorder made from a file has a journal of its own and the label "r", so objects can
        // be checked separately.
        List<string> JournalOf(string path) => engine.World.Find(path)!.GetComponent<Recorder>()!.Journal;
        Scenes.Frames(engine, 3);
        Assert.Empty(JournalOf("Sleeper"));
        // The child is not marked inactive itself; its parent's state holds it back.
        Assert.Empty(JournalOf("Sleeper/Child"));
        Assert.Contains("r.awake", JournalOf("Awake"));

        engine.World.Find("Sleeper")!.SetActive(true);
        Assert.Equal(["r.awake"], JournalOf("Sleeper"));
        Assert.Equal(["r.awake"], JournalOf("Sleeper/Child"));
        engine.RunFrame(Scenes.Frame);
        Assert.Equal(["r.awake", "r.start", "r.update"], JournalOf("Sleeper").Take(3));
    }

    [Fact]
    public void A_scene_change_calls_each_old_components_destroy_hook_once()
    {
        using var content = new TempContent();
        content.Scene("a", """
            { "name": "Keep", "components": [ { "type": "Recorder" } ],
              "children": [ { "name": "Child", "components": [ { "type": "Recorder" } ] } ] },
            { "name": "Doomed", "components": [ { "type": "Recorder" } ] },
            { "name": "Later", "components": [ { "type": "Recorder" } ] },
            { "name": "Sleeper", "active": false, "components": [ { "type": "Recorder" } ] }
            """).Scene("b", """{ "name": "InB" }""");
        var engine = content.Engine("a", "b");
        engine.Scenes.LoadNow("a");
        var journal = new List<string>();
        // Sends the entries of the five objects to one list, labelled by path, so that a hook
        // called twice shows up as a duplicate.
        foreach (var path in new[] { "Keep", "Keep/Child", "Doomed", "Later", "Sleeper" })
        {
            var r = engine.World.Find(path)!.GetComponent<Recorder>()!;
            r.Journal = journal;
            r.Label = path;
        }
        engine.RunFrame(Scenes.Frame);

        // In the frame of the change one object is destroyed in the GUI pass and one is due later.
        var closer = engine.World.CreateObject("Closer").AddComponent(new Scripted());
        // OnGui runs in more than one pass, so these requests are repeated within the frame, and
        // still each destroy hook may run just once.
        closer.OnGui = s =>
        {
            s.Destroy(s.Engine.World.Find("Doomed")!);
            s.Destroy(s.Engine.World.Find("Later")!, 1f);
            s.Engine.Scenes.LoadScene("b");
        };
        engine.RunFrame(Scenes.Frame);
        // 90 frames are 1.5 s, which passes the 1 s delay set for Later. A timed destruction that
        // outlived the scene would call its hook a second time here.
        Scenes.Frames(engine, 90);

        Assert.NotNull(engine.World.Find("InB"));
        // The sleeper was never created, so it has nothing to tear down.
        Assert.Equal(["Doomed.destroy", "Keep.destroy", "Keep/Child.destroy", "Later.destroy"],
            journal.Where(e => e.EndsWith(".destroy", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
    }
}
