using System.Numerics;
using Sortie.Core;
using Sortie.Core.Scene;
using Sortie.Game.Tests.Support;
using static Sortie.Game.Tests.Objectives.ObjectiveScene;

namespace Sortie.Game.Tests.Events;

/// <summary>Scene pieces of the trigger tests: a volume at the origin, the player and a guard that walk in and out.</summary>
internal static class EventScene
{
    /// <summary>A 2 m trigger box at (0, 1, 0) named <paramref name="name"/>, carrying <paramref name="components"/>.</summary>
    public static string Volume(string name, string components) => $$"""
        { "name": "{{name}}", "position": [0, 1, 0], "collider": { "box": { "size": [2, 2, 2] }, "trigger": true },
          "components": [ {{components}} ] }
        """;

    /// <summary>An enemy body standing well away from the volume.</summary>
    public static string Guard() => """
        { "name": "Guard", "tag": "Flesh", "position": [10, 1, 0],
          "collider": { "capsule": { "radius": 0.4, "height": 1.8 } }, "body": {} }
        """;

    public static string Objects(params string[] names) => string.Join(", ", names.Select(n => Switched(n, true)));

    /// <summary>Places a body in the volume (x 0) or away from it, and lets physics see it.</summary>
    public static void Put(Engine engine, string body, bool inside, int frames = 2)
    {
        engine.World.Find(body)!.Transform.Position = new Vector3(inside ? 0 : body == "Guard" ? 10 : -10, 1, 0);
        Run.Frames(engine, frames);
    }

    /// <summary>One walk in and back out.</summary>
    public static void Enter(Engine engine, string body = "Player")
    {
        Put(engine, body, true);
        Put(engine, body, false);
    }

    public static bool Exists(Engine engine, string name) => engine.World.Objects.Any(o => o.Name == name && !o.IsDestroyed);

    public static GameObject Get(Engine engine, string name) => engine.World.Find(name)!;
}
