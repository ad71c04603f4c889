/*
 * Exercises scene objects on a bare Engine: reports of unset fields, lookup by name, path and tag,
 * destruction, and transforms. Each test builds a small world in code, runs frames by hand where
 * timing matters, and then reads the log, the world or a journal filled by its components. Several
 * depend on destruction having two stages: Destroy marks the object at once, but it stays listed
 * and findable until the frame's destruction point.
 */
using System.Numerics;
using Sortie.Core.Primitives;
using Sortie.Core.Tests.Support;

namespace Sortie.Core.Tests;

public sealed class SceneObjectTests
{
    public SceneObjectTests() => ProcessState.Reset();

    [Fact]
    public void An_unset_field_is_reported_once_per_object_component_and_field()
    {
        var engine = new Engine();
        var a = engine.World.CreateObject("Door").AddComponent(new Probe());
        var b = engine.World.CreateObject("Gate").AddComponent(new Probe());
        // The nine calls must leave three lines, in the order of the first reports. Door and Gate
        // each get a line for the same field, so the object counts as well as the field name.
        for (var frame = 0; frame < 3; frame++)
        {
            a.ReportUnset("target", "nothing opens");
            a.ReportUnset("partner", "nothing is told");
            b.ReportUnset("target", "nothing opens");
        }
        Assert.Equal([
            "Door: Probe.target is not set; nothing opens",
            "Door: Probe.partner is not set; nothing is told",
            "Gate: Probe.target is not set; nothing opens"], engine.Log.Lines);
    }

    [Theory]
    [InlineData("Handle", "Room/Door/Handle")]     // a name, at any depth
    [InlineData("Door/Handle", "Door/Handle")]      // a path from a top-level object first ...
    [InlineData("Door/Knob", "Room/Door/Knob")]     // ... then from one further down, as scene references go
    [InlineData("Room/Door/Knob", "Room/Door/Knob")]
    [InlineData("Door/Nothing", null)]
    [InlineData("Gone", null)]                       // destroyed
    public void Find_takes_a_name_at_any_depth_and_a_path_from_any_object_top_level_first(string nameOrPath, string? expected)
    {
        // The tree is Room/Door with Handle and Knob, plus a top-level Door with its own Handle.
        // The nested Door is made first, so "Door/Handle" finding the other one shows that top
        // level wins over creation order.
        var engine = new Engine();
        var world = engine.World;
        var room = world.CreateObject("Room");
        var innerDoor = world.CreateObject("Door");
        innerDoor.Transform.SetParent(room.Transform);
        world.CreateObject("Handle").Transform.SetParent(innerDoor.Transform);
        world.CreateObject("Knob").Transform.SetParent(innerDoor.Transform);
        var door = world.CreateObject("Door");
        world.CreateObject("Handle").Transform.SetParent(door.Transform);
        world.Destroy(world.CreateObject("Gone"));
        // Runs the destruction point, so that "Gone" has left the world before the search.
        engine.RunFrame(Scenes.Frame);

        var found = world.Find(nameOrPath);
        Assert.Equal(expected, found is null ? null : PathOf(found));
    }

    /// <summary>
    /// Climbs to the object without a parent and joins the names on the way back, which tells the
    /// two Handles apart.
    /// </summary>
    private static string PathOf(Scene.GameObject o) => o.Transform.Parent is { } p ? PathOf(p.GameObject) + "/" + o.Name : o.Name;

    [Fact]
    public void Tag_search_finds_active_live_objects_only()
    {
        var engine = new Engine();
        var tags = engine.World.Tags;
        var a = engine.World.CreateObject("A");
        a.Tag = "Key";
        var b = engine.World.CreateObject("B");
        b.Tag = "Key";
        var parent = engine.World.CreateObject("Shelf");
        var c = engine.World.CreateObject("C", parent.Transform);
        c.Tag = "Key";
        Assert.Equal(3, tags.CountActive("Key"));

        // C is not switched off itself; its inactive parent is enough to hide it, and it returns
        // once the parent is active again.
        parent.SetActive(false);
        Assert.Equal(["A", "B"], tags.FindActive("Key").Select(o => o.Name));
        b.Tag = "Untagged";
        Assert.Equal(1, tags.CountActive("Key"));
        engine.World.Destroy(a);
        Assert.Equal(1, tags.CountActive("Key")); // found until the frame's destruction point
        engine.RunFrame(Scenes.Frame);
        Assert.Equal(0, tags.CountActive("Key"));
        parent.SetActive(true);
        Assert.Equal(["C"], tags.FindActive("Key").Select(o => o.Name));
        Assert.Empty(tags.FindActive("Nothing"));
    }

    [Fact]
    public void Destroy_goes_at_the_destruction_point_or_after_its_delay_of_scaled_time()
    {
        var engine = new Engine();
        var journal = new List<string>();
        var now = engine.World.CreateObject("Now");
        now.AddComponent(new Recorder { Journal = journal, Label = "now" });
        var later = engine.World.CreateObject("Later");
        later.AddComponent(new Recorder { Journal = journal, Label = "later" });
        engine.RunFrame(Scenes.Frame);

        engine.World.Destroy(now);
        engine.World.Destroy(later, 0.5f);
        Assert.True(now.IsDestroyed);
        Assert.Contains(now, engine.World.Objects); // still listed until the destruction point
        engine.RunFrame(Scenes.Frame);
        Assert.DoesNotContain(now, engine.World.Objects);
        Assert.Contains("now.destroy", journal);

        // Sixty paused frames would outlast the half-second delay twice over if it were counted in
        // unscaled time.
        engine.Time.TimeScale = 0;
        Scenes.Frames(engine, 60);
        Assert.False(later.IsDestroyed);
        engine.Time.TimeScale = 1;
        Scenes.Frames(engine, 27); // t = 29/60, due at 31/60
        Assert.False(later.IsDestroyed);
        // Brings the time to 32/60, one frame beyond the due time.
        Scenes.Frames(engine, 3);
        Assert.True(later.IsDestroyed);
        Assert.Contains("later.destroy", journal);
    }

    /// <summary>An item collected in one component's update must still be there for every later component of
    /// the frame, so two objectives aiming at it both count it.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_object_is_found_by_tag_and_ray_until_the_frame_ends(bool inGuiPass)
    {
        var engine = new Engine();
        var item = Scenes.Box(engine, "Item", new Vector3(0, 0, 3), Vector3.One);
        item.Tag = "Key";
        var seen = new List<string>();
        // Records the moment, the tag count and the name the ray hits, such as "update:1:Item"
        // while the item can still be found, or "-" as the name when nothing is hit.
        void Look(string when)
        {
            var hit = engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 5f) ? h.GameObject.Name : "-";
            seen.Add($"{when}:{engine.World.Tags.CountActive("Key")}:{hit}");
        }
        var first = engine.World.CreateObject("First").AddComponent(new Scripted());
        var second = engine.World.CreateObject("Second").AddComponent(new Scripted());
        engine.RunFrame(Scenes.Frame);

        if (inGuiPass)
        {
            first.OnGui = s => s.Destroy(item);
            second.OnGui = _ => Look("gui");
        }
        else
        {
            first.OnUpdate = s => s.Destroy(item);
            second.OnUpdate = _ => Look("update");
            second.OnLate = _ => Look("late");
        }
        // Step and EndFrame are called separately because the destruction point lies in EndFrame;
        // the looks have to happen between the Destroy and that point.
        engine.Step(Scenes.Frame);
        Assert.All(seen, s => Assert.EndsWith(":1:Item", s, StringComparison.Ordinal));
        // Assert.All also passes on an empty list, so this proves that the looks took place.
        Assert.NotEmpty(seen);
        engine.EndFrame();
        Assert.Equal(0, engine.World.Tags.CountActive("Key"));
        Assert.False(engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 5f));
        Assert.DoesNotContain(item, engine.World.Objects);
    }

    [Fact]
    public void World_transforms_follow_parents()
    {
        var engine = new Engine();
        var parent = engine.World.CreateObject("P");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
        var child = engine.World.CreateObject("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // A yaw of 90 turns the local offset (0, 0, 1) into (1, 0, 0), and adding the parent's (1,
        // 2, 3) gives (2, 2, 3). The assignment below goes the other way: a world offset of (0, 0,
        // 1) turns back into local (-1, 0, 0).
        AssertNear(new Vector3(2, 2, 3), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);
        child.Transform.Position = new Vector3(1, 2, 4);
        AssertNear(new Vector3(-1, 0, 0), child.Transform.LocalPosition);
    }

    /// <summary>
    /// Angles are expected back in the 0 to 360 form, so 300 must not return as -60. The pitches
    /// stay clear of straight up and down, where yaw and roll can no longer be told apart.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 0)]
    [InlineData(10, 200, 15)]
    [InlineData(300, 10, 350)]
    public void Euler_angles_survive_a_round_trip(float pitch, float yaw, float roll)
    {
        var e = Rotations.ToEuler(Rotations.FromEuler(pitch, yaw, roll));
        Assert.Equal(pitch, e.X, 2);
        Assert.Equal(yaw, e.Y, 2);
        Assert.Equal(roll, e.Z, 2);
    }

    [Fact]
    public void Positive_yaw_turns_right_and_positive_pitch_looks_down()
    {
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0, 90, 0)));
        AssertNear(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(90, 0, 0)));
    }

    /// <summary>
    /// Compares by distance with a small tolerance, since rotated vectors carry rounding errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
