/*
 * Checks values the scene hierarchy keeps between reads against the same values worked out afresh,
 * and how a frame deals with components that throw. The two hierarchy tests build a random forest
 * of 24 objects, make one random edit per step, then compare world transforms or activity with a
 * plain walk up the parents. Their random seeds are fixed, so a failure comes back at the same
 * step, but adding or reordering a random call changes the whole run after it. The fault test
 * stands apart and counts calls and log lines over three frames.
 */
using System.Numerics;
using Sortie.Core.Scene;
using Sortie.Core.Tests.Support;

namespace Sortie.Core.Tests;

public sealed class HierarchyCacheTests
{
    /// <summary>World values composed from scratch up the chain, as the cache must always agree with.</summary>
    private static (Vector3 Position, Quaternion Rotation, Vector3 Scale) Compose(Transform t)
    {
        if (t.Parent is null)
        {
            return (t.LocalPosition, t.LocalRotation, t.LocalScale);
        }
        var (pp, pr, ps) = Compose(t.Parent);
        // The local position is scaled by the parent, turned by it, then moved by it. With an
        // unturned parent at x = 1 and scale 2, a child at local x = 3 lands at 1 + 3 * 2 = 7.
        // Scales multiply axis by axis, without regard to rotation.
        return (pp + Vector3.Transform(t.LocalPosition * ps, pr), Quaternion.Normalize(pr * t.LocalRotation), ps * t.LocalScale);
    }

    [Fact]
    public void Cached_world_values_follow_every_change_up_the_chain()
    {
        var engine = new Engine();
        var random = new Random(7);
        var nodes = new List<Transform>();
        for (var i = 0; i < 24; i++)
        {
            // Parents are picked among nodes already made, so no loop can arise here. The first
            // node and about a quarter of the rest are roots.
            var parent = i == 0 || random.Next(4) == 0 ? null : nodes[random.Next(nodes.Count)];
            nodes.Add(engine.World.CreateObject("N" + i, parent).Transform);
        }
        Vector3 V() => new(random.Next(-5, 6), random.Next(-5, 6), random.Next(-5, 6));
        for (var step = 0; step < 2000; step++)
        {
            var t = nodes[random.Next(nodes.Count)];
            switch (random.Next(6))
            {
                case 0: t.LocalPosition = V(); break;
                case 1: t.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(random.Next(-3, 4), random.Next(-1, 2), 0)); break;
                // Factors stay at 1 or above. Under a zero factor, most world positions set by
                // case 3 could not be reached by any local position.
                case 2: t.LocalScale = new Vector3(random.Next(1, 4), 1, random.Next(1, 3)); break;
                case 3: t.Position = V(); break;
                case 4:
                    var p = nodes[random.Next(nodes.Count)];
                    var cycle = false;
                    // Climbs from the new parent to its root. Meeting t, p itself included, means
                    // t would become its own ancestor, so t is made a root instead.
                    for (var a = p; a is not null; a = a.Parent) cycle |= a == t;
                    t.SetParent(cycle || random.Next(3) == 0 ? null : p);
                    break;
                default: t.Rotation = Quaternion.CreateFromYawPitchRoll(random.Next(-3, 4), 0, 0); break;
            }
            // The node read is chosen apart from the node edited, so a change must also reach
            // descendants. With just one read per step, other nodes go through several edits
            // before they are looked at.
            var probe = nodes[random.Next(nodes.Count)];
            var (position, rotation, scale) = Compose(probe);
            Assert.True(Vector3.Distance(position, probe.Position) < 1e-3f, $"step {step}: {probe.Path} at {probe.Position}, expected {position}");
            // A quaternion and its negative are the same rotation, so the sign of the dot product
            // is ignored.
            Assert.True(MathF.Abs(Quaternion.Dot(rotation, probe.Rotation)) > 0.9999f, $"step {step}: {probe.Path} rotation");
            Assert.Equal(scale, probe.LossyScale);
        }
    }

    [Fact]
    public void Cached_activity_follows_switches_parents_and_destroys()
    {
        var engine = new Engine();
        var random = new Random(11);
        var nodes = new List<GameObject>();
        for (var i = 0; i < 24; i++)
        {
            var parent = i == 0 || random.Next(3) == 0 ? null : nodes[random.Next(nodes.Count)].Transform;
            var o = engine.World.CreateObject("N" + i, parent);
            o.AddComponent(new Probe());
            nodes.Add(o);
        }
        // An object is active in the hierarchy when its own switch and those of all its ancestors
        // are on; one switch off anywhere settles it.
        static bool Walk(GameObject o)
        {
            for (var t = o.Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject.ActiveSelf) return false;
            }
            return true;
        }
        for (var step = 0; step < 1500; step++)
        {
            var o = nodes[random.Next(nodes.Count)];
            switch (random.Next(10))
            {
                case 0:
                    // The destroyed object stays in the list, so later steps still switch it, move
                    // it and use it as a parent, and the checks go on covering it.
                    engine.World.Destroy(o);
                    break;
                case 1 or 2 or 3:
                    var p = nodes[random.Next(nodes.Count)];
                    var cycle = false;
                    for (var a = p.Transform; a is not null; a = a.Parent) cycle |= a == o.Transform;
                    o.Transform.SetParent(cycle ? null : p.Transform);
                    break;
                case 4:
                    o.AddComponent(new Probe());
                    break;
                default:
                    o.SetActive(!o.ActiveSelf);
                    break;
            }
            // All nodes are checked after each edit, because one switch or move can change the
            // activity of a whole subtree.
            foreach (var n in nodes)
            {
                Assert.True(Walk(n) == n.ActiveInHierarchy, $"step {step}: {n.Name}");
                foreach (var c in n.Components)
                {
                    Assert.True(c.IsLive == (c.Enabled && Walk(n) && !n.IsDestroyed), $"step {step}: {n.Name} component");
                }
            }
        }
    }
}

public sealed class UpdateFaultTests
{
    public UpdateFaultTests() => ProcessState.Reset();

    /// <summary>
    /// Both counters go up before the throw, so a call that fails is counted as well.
    /// </summary>
    private sealed class Ticker : Component
    {
        public bool Throw;
        public int Updates;
        public int LateUpdates;

        protected override void Update()
        {
            Updates++;
            if (Throw)
            {
                throw new InvalidOperationException("boom");
            }
        }

        protected override void LateUpdate()
        {
            LateUpdates++;
            if (Throw)
            {
                throw new InvalidOperationException("late boom");
            }
        }
    }

    [Fact]
    public void A_component_that_throws_is_reported_once_and_the_others_still_update()
    {
        var engine = new Engine();
        var tickers = new List<Ticker>();
        for (var i = 0; i < 5; i++)
        {
            // The first, a middle and the last object throw, so a loop that stopped at a failure
            // would leave later tickers with too low a count.
            tickers.Add(engine.World.CreateObject("T" + i).AddComponent(new Ticker { Throw = i is 0 or 2 or 4 }));
        }
        for (var f = 0; f < 3; f++)
        {
            engine.RunFrame(1f / 60f);
        }
        // The throwing tickers reach 3 and 3 too: a failed Update neither skips that component's
        // LateUpdate nor takes it out of later frames.
        Assert.All(tickers, t => Assert.Equal((3, 3), (t.Updates, t.LateUpdates)));
        // Three throwing tickers with two methods each make 6 lines, although 18 exceptions are
        // thrown over the three frames. A report is therefore made once per component and method.
        Assert.Equal(6, engine.Log.Lines.Count(l => l.Contains("failed: InvalidOperationException", StringComparison.Ordinal)));
        Assert.Contains("T2: Ticker.Update failed: InvalidOperationException: boom", engine.Log.Lines);
        Assert.Contains("T4: Ticker.LateUpdate failed: InvalidOperationException: late boom", engine.Log.Lines);
    }
}
