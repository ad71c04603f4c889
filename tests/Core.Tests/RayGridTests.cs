/*
 * Checks the ray grid against the engine itself: each of 600 rounds casts one ray twice, first
 * with UseRayGrid off for the reference answer, then with it on. The level is a floor and 400
 * random colliders, altered by at most one random change before each pair of casts. F, P and Add
 * draw from one Random seeded by the case, so the order of the draws fixes both the level and the
 * rays.
 */
using System.Numerics;
using Sortie.Core.Physics;
using Sortie.Core.Scene;

namespace Sortie.Core.Tests;

/// <summary>
/// The ray casts' broad phase must never change an answer: a level of walls, crates, a floor, triggers and
/// movers, queried from everywhere while things move, switch off and come and go, gives the same nearest hit
/// as testing every collider.
/// </summary>
public sealed class RayGridTests
{
    /// <summary>
    /// xUnit makes a new instance for each case, so this runs before each seed.
    /// </summary>
    public RayGridTests() => ProcessState.Reset();

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    public void The_grid_gives_the_same_nearest_hit_as_testing_every_collider(int seed)
    {
        var random = new Random(seed);
        var engine = new Engine();
        float F(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        Vector3 P() => new(F(-40, 40), F(-4, 8), F(-40, 40));
        var objects = new List<GameObject>();
        GameObject Add()
        {
            var o = engine.World.CreateObject("C" + objects.Count);
            o.Transform.Position = P();
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(F(-3, 3), F(-1, 1), 0);
            var shape = (ColliderShape)random.Next(3);
            o.AddComponent(new Collider
            {
                Shape = shape, Size = new Vector3(F(0.2f, 6), F(0.2f, 4), F(0.2f, 6)), Radius = F(0.2f, 2), Height = F(1, 5),
                IsTrigger = random.Next(6) == 0, Center = new Vector3(0, F(-1, 1), 0),
            });
            if (random.Next(10) == 0) o.Layer = GameObject.IgnoreRaycastLayer;
            objects.Add(o);
            return o;
        }
        var floor = engine.World.CreateObject("Floor");
        floor.AddComponent(new Collider { Size = new Vector3(200, 1, 200) });
        for (var i = 0; i < 400; i++) Add();
        engine.RunFrame(1f / 60f);

        var grid = engine.Physics;
        for (var round = 0; round < 600; round++)
        {
            // Change the level a little between queries.
            var o = objects[random.Next(objects.Count)];
            // Of 40 equally likely values, 20 move the object, 4 toggle it, 4 resize it, one
            // destroys it, one adds another and the last 10 leave the level as it was.
            switch (random.Next(40))
            {
                // No frame runs after a move, toggle or resize, so the casts below must already
                // see the change.
                case < 20: o.Transform.Position += new Vector3(F(-6, 6), F(-1, 1), F(-6, 6)); break;
                case < 24: o.SetActive(!o.ActiveSelf); break;
                case < 28: o.GetComponent<Collider>()!.Size *= F(0.5f, 2f); break;
                // The frame carries out the destruction, and leaving the list keeps later rounds
                // from picking the object. This round still holds it in o, hence the IsDestroyed
                // test before its Transform is read below.
                case 28: engine.World.Destroy(o); objects.Remove(o); engine.RunFrame(1f / 60f); break;
                case 29: Add(); break;
                default: break;
            }
            // Half the rays aim at an object, often one that has just moved.
            var origin = P();
            var aim = random.Next(2) == 0 ? o : objects[random.Next(objects.Count)];
            var direction = random.Next(2) == 0 && !aim.IsDestroyed ? aim.Transform.Position - origin : new Vector3(F(-1, 1), F(-1, 1), F(-1, 1));
            var max = random.Next(3) == 0 ? float.PositiveInfinity : F(1, 60);
            grid.QueriesHitTriggers = random.Next(2) == 0;

            grid.UseRayGrid = false;
            var expected = grid.Raycast(origin, direction, out var want, max);
            grid.UseRayGrid = true;
            var actual = grid.Raycast(origin, direction, out var got, max);
            Assert.True(expected == actual, $"round {round}: hit {actual}, expected {expected} ({want.Collider?.GameObject.Name})");
            if (expected)
            {
                // Only distances are compared, so where two colliders are equally near, either may
                // be reported.
                Assert.True(MathF.Abs(want.Distance - got.Distance) < 1e-4f, $"round {round}: {got.Collider!.GameObject.Name} at {got.Distance}, expected {want.Collider!.GameObject.Name} at {want.Distance}");
            }
        }
    }
}
