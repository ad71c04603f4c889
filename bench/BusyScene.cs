/*
 * Builds a populated engine and returns it already warmed up, so callers start from a running
 * scene. Build lays out the objects, runs one frame, starts 500 coroutines on a single Ticker,
 * then runs 120 more frames. Two private components add work to each frame: one counts its updates
 * and resumptions, the other recounts the active "Flesh" objects.
 */
using System.Numerics;
using Sortie.Core;
using Sortie.Core.Physics;
using Sortie.Core.Scene;
using Sortie.Core.Timing;

namespace Sortie.Bench;

/// <summary>
/// A scene of the size the benchmarks ask for: 2,000 objects with colliders, 100 of them tagged "Flesh",
/// a player body walking through a trigger volume, and 500 timed sequences that keep waiting.
/// </summary>
public static class BusyScene
{
    private sealed class Ticker : Component
    {
        public int Ticks;

        protected override void Update() => Ticks++;

        /// <summary>
        /// Loops without end, so a started sequence goes back to waiting after each resumption and
        /// the pending count holds.
        /// </summary>
        public IEnumerator<Wait> Pulse(float seconds)
        {
            while (true)
            {
                yield return Wait.ForSeconds(seconds);
                Ticks++;
            }
        }
    }

    private sealed class FleshCounter : Component
    {
        public int Seen;

        protected override void Update() => Seen = Engine.World.Tags.CountActive("Flesh");
    }

    public static Engine Build()
    {
        ProcessState.Reset();
        var engine = new Engine();
        var world = engine.World;
        Ticker? first = null;
        for (var i = 0; i < 2000; i++)
        {
            var o = world.CreateObject("Object " + i);
            // Fifty columns by forty rows, two units apart; integer division picks the row, so
            // object 123 stands at (46, 0, 4).
            o.Transform.Position = new Vector3(i % 50 * 2f, 0, i / 50 * 2f);
            o.AddComponent(new Collider { Shape = ColliderShape.Box, Size = Vector3.One });
            if (i < 100)
            {
                o.Tag = "Flesh";
            }
            if (i % 10 == 0)
            {
                var t = o.AddComponent(new Ticker());
                // Index 0 passes the test above, so this keeps Object 0's Ticker and is set before
                // the coroutines need it.
                first ??= t;
            }
        }
        var volume = world.CreateObject("Volume");
        volume.AddComponent(new Collider { Shape = ColliderShape.Box, Size = new Vector3(4, 4, 4), IsTrigger = true });
        var player = world.CreateObject("Player");
        player.Tag = "Player";
        player.AddComponent(new Collider { Shape = ColliderShape.Capsule, Radius = 0.4f, Height = 1.8f });
        player.AddComponent(new Body());
        world.CreateObject("Counter").AddComponent(new FleshCounter());
        engine.RunFrame(1f / 60f);
        for (var i = 0; i < 500; i++)
        {
            // Seven periods from 0.25 to 0.85 seconds (i = 8 gives 0.35) stagger the resumptions;
            // the two seconds of frames below outlast even the longest.
            first!.StartCoroutine(first.Pulse(0.25f + i % 7 * 0.1f));
        }
        // Settle: lists reach their working size before anything is measured.
        for (var i = 0; i < 120; i++)
        {
            engine.RunFrame(1f / 60f);
        }
        return engine;
    }
}
