/*
 * Checks the world position, rotation and scale that Transform reports against values computed
 * anew from the local ones. A random forest of 24 nodes goes through 2000 random moves, turns,
 * scalings, reparentings and world-space assignments, and after each step one random node is
 * compared with Compose.
 */
using System.Numerics;
using Sortie.Core.Scene;

namespace Sortie.Core.Tests;

public sealed class TransformCacheTests
{
    /// <summary>World values composed from scratch up the chain, as the cache must always agree with.</summary>
    private static (Vector3 Position, Quaternion Rotation, Vector3 Scale) Compose(Transform t)
    {
        if (t.Parent is null)
        {
            return (t.LocalPosition, t.LocalRotation, t.LocalScale);
        }
        // Recurses to the root, then applies parent scale, rotation and position in that order.
        // With an unrotated parent at x = 1 and scale 2, a child at local x = 3 lands at 1 + 3 * 2
        // = 7.
        var (pp, pr, ps) = Compose(t.Parent);
        return (pp + Vector3.Transform(t.LocalPosition * ps, pr), Quaternion.Normalize(pr * t.LocalRotation), ps * t.LocalScale);
    }

    [Fact]
    public void Cached_world_values_follow_every_change_up_the_chain()
    {
        var engine = new Engine();
        // The fixed seed repeats the same steps on each run, so a step number in a failure message
        // can be reproduced.
        var random = new Random(7);
        var nodes = new List<Transform>();
        for (var i = 0; i < 24; i++)
        {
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
                case 2: t.LocalScale = new Vector3(random.Next(1, 4), 1, random.Next(1, 3)); break;
                case 3: t.Position = V(); break;
                case 4:
                    var p = nodes[random.Next(nodes.Count)];
                    var cycle = false;
                    // Walks up from the candidate parent; meeting t means the candidate is t
                    // itself or lies below it, and attaching there would close a loop. Such a pick
                    // detaches t instead.
                    for (var a = p; a is not null; a = a.Parent) cycle |= a == t;
                    t.SetParent(cycle || random.Next(3) == 0 ? null : p);
                    break;
                default: t.Rotation = Quaternion.CreateFromYawPitchRoll(random.Next(-3, 4), 0, 0); break;
            }
            // Drawn independently of the changed node, so descendants and unrelated nodes are
            // checked as well.
            var probe = nodes[random.Next(nodes.Count)];
            var (position, rotation, scale) = Compose(probe);
            Assert.True(Vector3.Distance(position, probe.Position) < 1e-3f, $"step {step}: {probe.Path} at {probe.Position}, expected {position}");
            // A quaternion and its negation are the same rotation, hence the absolute value of the
            // dot product.
            Assert.True(MathF.Abs(Quaternion.Dot(rotation, probe.Rotation)) > 0.9999f, $"step {step}: {probe.Path} rotation");
            Assert.Equal(scale, probe.LossyScale);
        }
    }
}
