/*
 * Builds engine test objects in code and advances an engine by a fixed number of equal frames, so
 * that tests can reason in frame numbers and not in real time.
 */
using System.Numerics;
using Sortie.Core.Physics;
using Sortie.Core.Scene;

namespace Sortie.Core.Tests.Support;

/// <summary>Small scenes built in code for engine tests.</summary>
public static class Scenes
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// A count of zero runs nothing. The step is handed to the engine unscaled, so sixty default
    /// frames make one second only at time scale 1.
    /// </summary>
    public static void Frames(Engine engine, int count, float dt = Frame)
    {
        for (var i = 0; i < count; i++)
        {
            engine.RunFrame(dt);
        }
    }

    public static GameObject Box(Engine engine, string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var o = engine.World.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent(new Collider { Shape = ColliderShape.Box, Size = size, IsTrigger = trigger });
        return o;
    }

    /// <summary>A capsule body such as the player.</summary>
    public static GameObject BodyAt(Engine engine, string name, Vector3 position, string tag = "Player")
    {
        var o = engine.World.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = position;
        // The capsule collider and the Body go on the same object; Box above adds no Body.
        o.AddComponent(new Collider { Shape = ColliderShape.Capsule, Radius = 0.4f, Height = 1.8f });
        o.AddComponent(new Body());
        return o;
    }
}
