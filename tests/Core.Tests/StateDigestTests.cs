/*
 * Compares a StateDigest kept across changes with one built fresh from the same engine. The first
 * test makes one named change to a small world and expects the kept total to move and to match the
 * fresh one, object by object. The second runs forty frames of mixed changes and compares the
 * totals after each. In both, the kept digest must have its Take called after the change and
 * before the comparison, since the fresh one starts from the state at that moment.
 */
using System.Numerics;
using Sortie.Core.Physics;
using Sortie.Core.Primitives;
using Sortie.Core.Replay;
using Sortie.Core.Scene;
using Sortie.Core.Tests.Support;

namespace Sortie.Core.Tests;

/// <summary>
/// The recorder keeps one digest for a whole session and leaves the objects it saw no change in as they were;
/// the replay may start its digest anywhere. Each change a level makes must therefore show in the kept digest
/// exactly as in a fresh one.
/// </summary>
public sealed class StateDigestTests
{
    public StateDigestTests() => ProcessState.Reset();

    /// <summary>
    /// Each name here needs a case in the switch of the test below; a name without one ends in its
    /// default branch and throws.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "move", "turn", "scale", "parent", "rename", "retag", "layer", "switch off", "look colour", "new look",
        "collider size", "collider trigger", "collider off", "body", "game field", "game list", "new component",
        "destroy",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_digest_sees_each_change_as_a_fresh_one_does(string change)
    {
        var engine = new Engine();
        var world = engine.World;
        var room = world.CreateObject("Room");
        var crate = world.CreateObject("Crate");
        crate.Look = new Look { Color = Color.White };
        var box = crate.AddComponent(new Collider { Size = Vector3.One });
        var probe = crate.AddComponent(new Probe());
        var player = world.CreateObject("Player");
        var body = player.AddComponent(new Body());
        engine.RunFrame(1f / 60f);
        var kept = new StateDigest(engine);
        // Two takes with nothing changed between them: the second passes over objects the digest
        // has already seen, which is the state a change must break through. The total to compare
        // against is read after it.
        kept.Take();
        kept.Take();
        var before = kept.Total;

        switch (change)
        {
            case "move": crate.Transform.LocalPosition = new Vector3(1, 0, 0); break;
            case "turn": crate.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0); break;
            case "scale": crate.Transform.LocalScale = new Vector3(2, 2, 2); break;
            case "parent": crate.Transform.SetParent(room.Transform); break;
            case "rename": crate.Name = "Box"; break;
            case "retag": crate.Tag = "Flesh"; break;
            case "layer": crate.Layer = GameObject.IgnoreRaycastLayer; break;
            case "switch off": crate.SetActive(false); break;
            case "look colour": crate.Look!.Color = Color.Black; break;
            case "new look": crate.Look = new Look { Color = Color.Black }; break;
            case "collider size": box.Size = new Vector3(2, 1, 1); break;
            case "collider trigger": box.IsTrigger = true; break;
            case "collider off": box.Enabled = false; break;
            case "body": body.FreezeRotation = true; break;
            case "game field": probe.count = 3; break;
            case "game list": probe.list = [room]; break;
            case "new component": crate.AddComponent(new Probe()); break;
            case "destroy": world.Destroy(crate); break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
        kept.Take();
        var fresh = new StateDigest(engine);
        fresh.Take();

        // Equality alone would also hold if both digests overlooked the change, so the total must
        // first differ from the one before it.
        Assert.NotEqual(before, kept.Total);
        Assert.Equal(fresh.Total, kept.Total);
        // Hashes are compared by index, so both digests must list the objects in the same order; a
        // mismatch also points to the object that went wrong.
        for (var i = 0; i < fresh.ObjectCount; i++)
        {
            Assert.Equal(fresh.ObjectHash(i), kept.ObjectHash(i));
        }
    }

    /// <summary>Frames that move some objects and leave the rest, with ray casts and a destroy on the way: the kept
    /// digest agrees with a fresh one at every frame.</summary>
    [Fact]
    public void A_kept_digest_agrees_with_a_fresh_one_frame_after_frame()
    {
        var engine = new Engine();
        var world = engine.World;
        var walls = new List<GameObject>();
        for (var i = 0; i < 30; i++)
        {
            var o = world.CreateObject("Wall " + i);
            o.Transform.LocalPosition = new Vector3(i * 2, 0, 5);
            o.AddComponent(new Collider { Size = Vector3.One });
            // Every third wall carries a Probe, so the digest meets objects with and without a
            // game field.
            if (i % 3 == 0)
            {
                o.AddComponent(new Probe());
            }
            walls.Add(o);
        }
        var kept = new StateDigest(engine);
        for (var frame = 1; frame <= 40; frame++)
        {
            // Frames 1 to 40 pick walls 1 to 29, then 0, then 1 to 10 again. Wall 4 stays in this
            // list after its destruction in frame 20, so frame 34 moves an object that is already
            // destroyed, and the digests must agree then too.
            var mover = walls[frame % walls.Count];
            mover.Transform.LocalPosition += new Vector3(0, 0.1f, 0);
            if (mover.GetComponent<Probe>() is { } p)
            {
                p.count = frame;
            }
            // The ray starts at the x of the wall just moved and runs along +z towards it, five
            // units away. Its result is not used; the query is there to fall between a change and
            // the next take.
            engine.Physics.Raycast(new Vector3(frame % 30 * 2, 0, 0), Vector3.UnitZ, out _, 10f);
            if (frame == 20)
            {
                world.Destroy(walls[4]);
            }
            engine.RunFrame(1f / 60f);
            kept.Take();
            var fresh = new StateDigest(engine);
            fresh.Take();
            // A change missed in one frame would leave the kept total wrong at once, so checking
            // inside the loop stops at the frame that caused it.
            Assert.Equal(fresh.Total, kept.Total);
        }
    }
}
