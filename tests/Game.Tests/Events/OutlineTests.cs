/*
 * Checks the outlines collected for trigger volumes by loading one scene into two engines. The
 * first plays it and shows only that a played TriggerBox2 keeps a zero spawnPosition. The second
 * has IsPlaying set to false before the scene is loaded, and its world is collected into a
 * GizmoList whose wire boxes, marker and labels are compared with exact values.
 */
using System.Numerics;
using Sortie.Core.Gizmos;
using Sortie.Core.Primitives;
using Sortie.Game.Tests.Support;
using static Sortie.Game.Tests.Objectives.ObjectiveScene;

namespace Sortie.Game.Tests.Events;

public sealed class OutlineTests : ProcessWide
{
    [Fact]
    public void EveryLiveTriggerVolumeIsOutlinedAndLabelledAndABoxPresetsItsSpawnPointOnlyInThePreview()
    {
        using var content = new TestContent().Scene("s", string.Join(", ",
            """{ "name": "Box", "position": [2, 1, 0], "collider": { "box": { "size": [2, 2, 4] }, "trigger": true }, "components": [ { "type": "TriggerBox2", "triggerboxColor": [1, 0, 1, 1], "spawnGameobject": "Crate" } ] }""",
            """{ "name": "Plain", "position": [-2, 1, 0], "collider": { "box": { "size": [1, 1, 1] }, "trigger": true }, "components": [ { "type": "NewTrigger" } ] }""",
            """{ "name": "Unseen", "position": [0, 1, 0], "collider": { "box": { "size": [1, 1, 1] }, "trigger": true }, "components": [ { "type": "TriggerBox2" } ] }""",
            """{ "name": "Asleep", "active": false, "collider": { "box": { "size": [1, 1, 1] }, "trigger": true } }""",
            """{ "name": "Wall", "collider": { "box": { "size": [1, 1, 1] } } }""",
            Switched("Crate", false)));
        var played = content.Start("s");
        Run.Frames(played, 2);
        Assert.Equal(Vector3.Zero, played.World.Find("Box")!.GetComponent<Sortie.Game.Events.TriggerBox2>()!.spawnPosition);

        var engine = new Sortie.Core.Engine(new Sortie.Core.EngineOptions { Scenes = content.Library() }) { IsPlaying = false };
        engine.Scenes.LoadNow("s");
        Run.Frames(engine, 2);
        var gizmos = new GizmoList();
        gizmos.Collect(engine.World);

        var boxes = gizmos.Items.Where(g => g.Kind == GizmoKind.WireBox).ToList();
        // Box, Plain and Unseen count; Asleep is inactive and Wall's collider is no trigger, so
        // neither adds an outline.
        Assert.Equal(3, boxes.Count);
        Assert.Contains(new Gizmo(GizmoKind.WireBox, new Vector3(2, 1, 0), new Vector3(2, 2, 4), new Color(1, 0, 1, 1)), boxes);
        Assert.Contains(new Gizmo(GizmoKind.WireBox, new Vector3(-2, 1, 0), Vector3.One, GizmoList.DefaultColor), boxes);
        // A box left at the clear default colour would draw nothing; it takes the default instead.
        Assert.Contains(new Gizmo(GizmoKind.WireBox, new Vector3(0, 1, 0), Vector3.One, GizmoList.DefaultColor), boxes);
        // The marker sits one unit along z from the box's centre (2, 1, 0), still inside the box,
        // whose half depth is 4 / 2 = 2. Being the only marker, it also shows that the two volumes
        // without a spawnGameobject get none.
        var marker = Assert.Single(gizmos.Items, g => g.Kind == GizmoKind.Marker);
        Assert.Equal(new Vector3(2, 1, 1), marker.Center);
        Assert.Equal(["Box: TriggerBox2", "Plain: NewTrigger", "Unseen: TriggerBox2"], gizmos.Items.Where(g => g.Kind == GizmoKind.Label).Select(g => g.Text));
    }
}
