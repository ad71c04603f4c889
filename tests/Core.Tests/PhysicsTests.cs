/*
 * Checks trigger volumes and ray casts against small scenes whose distances can be worked out by
 * hand. The trigger tests place a body and a volume, run frames so that physics steps happen, and
 * then read a shared journal of entries such as "v.enter:Walker" written by Recorder components.
 * The ray tests cast from the origin along +Z, mostly without running a frame, and compare the
 * object hit and its distance. Shared process state is reset before each test case, and each test
 * has its own Engine.
 */
using System.Numerics;
using Sortie.Core.Physics;
using Sortie.Core.Scene;
using Sortie.Core.Tests.Support;
using Sortie.Core.Timing;

namespace Sortie.Core.Tests;

public sealed class PhysicsTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs before every one of them and
    /// no case starts with state left by another.
    /// </summary>
    public PhysicsTests() => ProcessState.Reset();

    [Fact]
    public void A_volume_hears_enter_once_per_visit_and_stay_in_every_physics_step()
    {
        var engine = new Engine();
        var journal = new List<string>();
        Scenes.Box(engine, "Volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true)
            .AddComponent(new Recorder { Journal = journal, Label = "v" });
        // Starts at z -5, outside the volume's range of -1 to 1, so the first frame reports no
        // enter and the later move is the first visit.
        var body = Scenes.BodyAt(engine, "Walker", new Vector3(0, 0, -5));
        Scenes.Box(engine, "Wall", new Vector3(0, 0, 1), Vector3.One); // static: never reported

        engine.RunFrame(Scenes.Frame);
        body.Transform.Position = Vector3.Zero;
        Scenes.Frames(engine, 1, 0.1f); // 0.1 s + leftover → five steps
        Assert.Equal(1, journal.Count(e => e == "v.enter:Walker"));
        // Five stays in five steps mean that the step which reports the enter reports a stay as
        // well.
        Assert.Equal(5, journal.Count(e => e == "v.stay:Walker"));
        Assert.DoesNotContain(journal, e => e.Contains("Wall", StringComparison.Ordinal));

        // The frames spent outside are needed: the body must be seen to have left before its
        // return can count as a second visit.
        body.Transform.Position = new Vector3(0, 0, -5);
        Scenes.Frames(engine, 3);
        body.Transform.Position = Vector3.Zero;
        Scenes.Frames(engine, 3);
        Assert.Equal(2, journal.Count(e => e == "v.enter:Walker"));
    }

    [Fact]
    public void No_steps_at_time_scale_zero_and_a_disabled_volume_reports_nothing()
    {
        var engine = new Engine();
        var journal = new List<string>();
        var volume = Scenes.Box(engine, "Volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        volume.AddComponent(new Recorder { Journal = journal, Label = "v" });
        Scenes.BodyAt(engine, "Walker", Vector3.Zero);
        // Time is stopped before the first frame. The walker stands inside the volume from the
        // start, so a single physics step would already write a stay.
        engine.Time.TimeScale = 0;
        Scenes.Frames(engine, 30);
        Assert.DoesNotContain(journal, e => e.StartsWith("v.stay", StringComparison.Ordinal));
        engine.Time.TimeScale = 1;
        // The collider is switched off before any frame runs at normal speed, so the journal is
        // still free of stays and the second check tests only the disabled collider.
        volume.GetComponent<Collider>()!.Enabled = false;
        Scenes.Frames(engine, 30);
        Assert.DoesNotContain(journal, e => e.StartsWith("v.stay", StringComparison.Ordinal));
    }

    [Fact]
    public void Ray_cast_finds_the_nearest_hit_within_its_length_and_honours_layers_and_trigger_setting()
    {
        // Along the ray the front faces lie at 1 (Volume), 2.5 (Near) and 5.5 (Far). The test
        // takes the candidates out one at a time and expects the next one to be hit.
        var engine = new Engine();
        var near = Scenes.Box(engine, "Near", new Vector3(0, 0, 3), Vector3.One);
        Scenes.Box(engine, "Far", new Vector3(0, 0, 6), Vector3.One);
        var volume = Scenes.Box(engine, "Volume", new Vector3(0, 0, 1.5f), Vector3.One, trigger: true);

        Assert.True(engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("Volume", hit.GameObject.Name);
        Assert.Equal(1f, hit.Distance, 3);

        engine.Physics.QueriesHitTriggers = false;
        Assert.True(engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 10f));
        Assert.Equal("Near", hit.GameObject.Name);
        // The normal points back towards the ray's origin, out of the face that was hit.
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        // With triggers ignored, the first face is Near's at 2.5, beyond a length of 2.
        Assert.False(engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 2f));
        // One cast may overrule the setting either way; the setting itself stays.
        Assert.True(engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 10f, triggers: QueryTriggers.Hit));
        Assert.Equal("Volume", hit.GameObject.Name);
        Assert.False(engine.Physics.QueriesHitTriggers);
        engine.Physics.QueriesHitTriggers = true;
        Assert.True(engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 10f, triggers: QueryTriggers.Ignore));
        Assert.Equal("Near", hit.GameObject.Name);
        engine.Physics.QueriesHitTriggers = false;
        // Near is still solid and in place, but its layer takes it out of the cast, so the ray
        // goes on to Far.
        near.Layer = GameObject.IgnoreRaycastLayer;
        Assert.True(engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 10f));
        Assert.Equal("Far", hit.GameObject.Name);

        // Destroy only marks the object. Triggers are switched on again so that Volume would be
        // hit at 1, which shows whether it still exists before and after the frame.
        engine.World.Destroy(volume);
        engine.Physics.QueriesHitTriggers = true;
        Assert.True(engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 10f));
        Assert.Equal("Volume", hit.GameObject.Name); // still there until the frame's destruction point
        engine.RunFrame(Scenes.Frame);
        Assert.True(engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 10f));
        Assert.Equal("Far", hit.GameObject.Name);
    }

    /// <summary>The view of a player standing in an exit volume: the volume around the ray's start is never hit,
    /// whatever the trigger setting, while a volume ahead still is when triggers are hit.</summary>
    [Theory]
    [InlineData(ColliderShape.Box, true, "Ahead")]
    [InlineData(ColliderShape.Sphere, true, "Ahead")]
    [InlineData(ColliderShape.Capsule, true, "Ahead")]
    [InlineData(ColliderShape.Box, false, "Card")]
    [InlineData(ColliderShape.Sphere, false, "Card")]
    [InlineData(ColliderShape.Capsule, false, "Card")]
    public void A_ray_passes_out_of_the_collider_it_starts_in(ColliderShape shape, bool hitTriggers, string expected)
    {
        var engine = new Engine();
        engine.Physics.QueriesHitTriggers = hitTriggers;
        var around = engine.World.CreateObject("Around");
        // Each shape reaches 1.5 from the origin along the ray. Its far side therefore comes
        // before Ahead's face at 2.4, and a cast that counted leaving a shape as a hit would
        // report "Around".
        around.AddComponent(new Collider { Shape = shape, Size = new Vector3(3, 3, 3), Radius = 1.5f, Height = 4f, IsTrigger = true });
        Scenes.Box(engine, "Ahead", new Vector3(0, 0, 2.5f), new Vector3(1, 1, 0.2f), trigger: true);
        // The solid Card has its face at 2.975, behind Ahead. It is the expected hit when triggers
        // are not counted.
        Scenes.Box(engine, "Card", new Vector3(0, 0, 3f), new Vector3(0.4f, 0.3f, 0.05f));

        Assert.True(engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 5f));
        Assert.Equal(expected, hit.GameObject.Name);

        // Solid shapes too: a ray from inside a wall sees past it.
        around.GetComponent<Collider>()!.IsTrigger = false;
        Assert.True(engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 5f));
        Assert.Equal(expected, hit.GameObject.Name);
    }

    [Fact]
    public void A_hit_on_a_child_collider_reports_the_object_of_its_body()
    {
        var engine = new Engine();
        var enemy = engine.World.CreateObject("Enemy");
        enemy.AddComponent(new Body());
        enemy.Transform.Position = new Vector3(0, 0, 4);
        // The head has a collider but no body of its own, and sits at its parent's position, z 4.
        // With a radius of 0.3 its surface is met at 3.7.
        var head = engine.World.CreateObject("Head", enemy.Transform);
        head.AddComponent(new Collider { Shape = ColliderShape.Sphere, Radius = 0.3f });
        Assert.True(engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f));
        // hit.GameObject names the object that carries the body, and hit.Collider leads to the
        // part that was actually struck. Code that needs the body part has to go through the
        // collider.
        Assert.Equal("Enemy", hit.GameObject.Name);
        Assert.Equal("Head", hit.Collider.GameObject.Name);
        Assert.Equal(3.7f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(ColliderShape.Box, 2.5f)]
    [InlineData(ColliderShape.Sphere, 2.5f)]
    [InlineData(ColliderShape.Capsule, 2.5f)]
    public void Every_shape_is_hit_on_its_surface(ColliderShape shape, float expected)
    {
        var engine = new Engine();
        var o = engine.World.CreateObject("Thing");
        o.Transform.Position = new Vector3(0, 0, 3);
        // Half the box's depth and both radii are 0.5, so each shape centred at z 3 begins at 2.5.
        // The capsule's height of 2 runs along y and does not affect the distance.
        o.AddComponent(new Collider { Shape = shape, Size = Vector3.One, Radius = 0.5f, Height = 2f });
        Assert.True(engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f));
        Assert.Equal(expected, hit.Distance, 3);
    }

    /// <summary>Shapes whose centre lies well off the ray, or beyond its length, but whose far end, scale or
    /// rotation brings them onto it: the quick bounding test must not rule them out.</summary>
    [Theory]
    [InlineData(ColliderShape.Box, 4f, 0f, 1f, 0f, 2.95f)]      // a beam along x, centred 4 to the side
    [InlineData(ColliderShape.Box, 1.5f, 0f, 1f, 45f, 4.43f)]   // a rotated beam reaching over, met behind its centre
    [InlineData(ColliderShape.Box, 4f, 0f, 0.5f, 0f, -1f)]      // the same beam, scaled too short to reach
    [InlineData(ColliderShape.Capsule, 0f, 2.4f, 1f, 0f, 2.9f)] // a standing capsule, its top at the ray
    [InlineData(ColliderShape.Sphere, 0f, 1.9f, 2f, 0f, -1f)]    // a sphere that only grazes past
    public void The_ray_finds_shapes_that_reach_it_from_far_off_centres(ColliderShape shape, float x, float y, float scale, float yaw, float expected)
    {
        // An expected distance of -1 stands for a miss.
        var engine = new Engine();
        var o = engine.World.CreateObject("Thing");
        o.Transform.Position = new Vector3(x, y, 3);
        o.Transform.LocalScale = new Vector3(scale);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        // One set of sizes serves the three shapes, each using its own part. The box reaches 5 to
        // either side of its centre, enough for an offset of 4, but only 2.5 at scale 0.5. The
        // capsule at y 2.4 spans -0.1 to 4.9, so the ray meets it near its lower end at 3 - 0.1 =
        // 2.9. The sphere at scale 2 has radius 0.2 and reaches down to y 1.7 only.
        o.AddComponent(new Collider { Shape = shape, Size = new Vector3(10f, 0.2f, 0.1f), Radius = 0.1f, Height = 5f });
        var hitSomething = engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f);
        Assert.Equal(expected >= 0f, hitSomething);
        // Turned by 45 degrees, the beam's middle line crosses the ray at 3 + 1.5 = 4.5, and its
        // half thickness of 0.05 brings the surface 0.07 nearer, to 4.43. Distances are compared
        // to one decimal place.
        if (expected >= 0f)
        {
            Assert.Equal(expected, hit.Distance, 1);
        }
    }
    [Fact]
    public void The_bodys_own_components_hear_enter_and_stay_and_a_second_overlapping_volume_enters_too()
    {
        var engine = new Engine();
        var journal = new List<string>();
        Scenes.Box(engine, "A", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var b = Scenes.Box(engine, "B", new Vector3(1, 0, 0), new Vector3(4, 4, 4), trigger: true);
        // B also covers the body's position but starts inactive, so the first frames give contact
        // with A alone.
        b.SetActive(false);
        Scenes.BodyAt(engine, "Player", Vector3.Zero).AddComponent(new Recorder { Journal = journal, Label = "p" });

        Scenes.Frames(engine, 3);
        Assert.Equal(1, journal.Count(e => e == "p.enter:A"));
        Assert.True(journal.Count(e => e == "p.stay:A") >= 2);

        // Still inside A, the body meets B.
        b.SetActive(true);
        Scenes.Frames(engine, 3);
        // Meeting B must not restart the visit to A: its enter count stays at one while B gets its
        // own.
        Assert.Equal(1, journal.Count(e => e == "p.enter:A"));
        Assert.Equal(1, journal.Count(e => e == "p.enter:B"));
        Assert.Contains("p.stay:B", journal);
    }

    [Fact]
    public void A_trigger_on_a_body_never_hears_its_own_colliders()
    {
        var engine = new Engine();
        var journal = new List<string>();
        var walker = Scenes.BodyAt(engine, "Walker", Vector3.Zero);
        walker.AddComponent(new Recorder { Journal = journal, Label = "w" });
        var sensor = engine.World.CreateObject("Sensor", walker.Transform);
        // The sphere of radius 2 surrounds the walker's own collider and also reaches Other, 1
        // away. Hearing Other proves that the sensor works, so the silence about Walker is not
        // just a dead trigger.
        sensor.AddComponent(new Collider { Shape = ColliderShape.Sphere, Radius = 2f, IsTrigger = true });
        sensor.AddComponent(new Recorder { Journal = journal, Label = "s" });
        Scenes.BodyAt(engine, "Other", new Vector3(1, 0, 0), tag: "Flesh");

        Scenes.Frames(engine, 3);
        Assert.Contains("s.enter:Other", journal);
        // Checked from both sides, since the recorder on the body and the one on the sensor could
        // each hear the other.
        Assert.DoesNotContain(journal, e => e is "w.enter:Sensor" or "w.stay:Sensor" or "s.enter:Walker" or "s.stay:Walker");
    }

    [Theory]
    [InlineData("object")]
    [InlineData("collider")]
    public void A_volume_switched_off_in_its_enter_handler_gets_no_stay_in_that_step(string how)
    {
        var engine = new Engine();
        var journal = new List<string>();
        var volume = Scenes.Box(engine, "Volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var handler = volume.AddComponent(new Scripted());
        handler.OnEnter = (s, _) =>
        {
            journal.Add("v.enter");
            if (how == "object")
            {
                s.GameObject.SetActive(false);
            }
            else
            {
                s.GetComponent<Collider>()!.Enabled = false;
            }
        };
        handler.OnStay = (_, _) => journal.Add("v.stay");
        Scenes.BodyAt(engine, "Player", Vector3.Zero).AddComponent(new Recorder { Journal = journal, Label = "p" });

        // A frame of exactly one fixed step, so enter and stay would fall into the same step and
        // later steps cannot blur the result.
        engine.RunFrame(GameTime.FixedDeltaTime);
        Assert.Contains("v.enter", journal);
        // The search covers the player's entries too: switching the volume off cancels the stay
        // for both sides of the pair.
        Assert.DoesNotContain(journal, e => e.Contains("stay", StringComparison.Ordinal));
    }

    /// <summary>The corner of a 2 x 2 box volume at (1, 1) on the ground plane and a standing capsule of radius 0.4
    /// beside it: the bounding boxes overlap in every case, the shapes only when the axis comes within 0.4.</summary>
    [Theory]
    [InlineData(1.35f, 1.35f, false)] // 0.49 from the corner edge
    [InlineData(1.3f, 1.3f, false)]   // 0.42
    [InlineData(1.25f, 1.25f, true)]  // 0.35
    [InlineData(1.3f, 0f, true)]      // beside a face, 0.3 off it
    public void A_capsule_near_a_box_volumes_corner_enters_only_when_the_shapes_meet(float x, float z, bool enters)
    {
        var engine = new Engine();
        var journal = new List<string>();
        Scenes.Box(engine, "Volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true)
            .AddComponent(new Recorder { Journal = journal, Label = "v" });
        // The distance to the corner edge is the offset beyond 1 times the square root of 2: 0.35
        // gives 0.49, 0.3 gives 0.42 and 0.25 gives 0.35. With x at 1.35 the capsule's box still
        // starts at 0.95, inside the volume's limit of 1, so a bounding box test alone would
        // report an enter.
        Scenes.BodyAt(engine, "Player", new Vector3(x, 0, z));
        Scenes.Frames(engine, 3);
        Assert.Equal(enters, journal.Contains("v.enter:Player"));
    }
}
