using System.Numerics;
using Sortie.Core;
using Sortie.Core.Scene;
using Sortie.Game.Tests.Support;
using Sortie.Packages.Controller;

namespace Sortie.Packages.Tests.Controller;

/// <summary>
/// A flat floor (top at y = 0) with the player standing on it at the origin, facing +z, plus whatever
/// objects a test adds. The player's capsule is 1.8 high with radius 0.4; its view sits 0.7 above its middle.
/// </summary>
internal sealed class Level : IDisposable
{
    public const float PlayerRadius = 0.4f;
    public const float PlayerHalfHeight = 0.9f;

    private readonly TestContent _content = new();

    public Level(string objects = "", string player = "", string view = "", string viewRotation = "[0, 0, 0]", string playerPosition = "[0, 0.92, 0]", bool floor = true)
    {
        var floorJson = floor ? """{ "name": "Floor", "position": [0, -0.5, 0], "collider": { "box": { "size": [80, 1, 80] } } },""" : "";
        _content.Scene("level0", $$"""
            {{floorJson}}
            { "name": "Player", "tag": "Player", "position": {{playerPosition}},
              "collider": { "capsule": { "radius": 0.4, "height": 1.8 } }, "body": {},
              "components": [ { "type": "PlayerMotor" }, { "type": "PlayerInput" } {{player}} ],
              "children": [
                { "name": "View", "tag": "MainCamera", "position": [0, 0.7, 0], "rotation": {{viewRotation}},
                  "components": [ { "type": "Camera" }, { "type": "CameraControl", "playerObj": "Player" } {{view}} ] } ] }
            {{(objects.Length > 0 ? "," + objects : "")}}
            """);
        Engine = _content.Start("level0");
    }

    public Engine Engine { get; private set; }

    public GameObject Player => Engine.World.Find("Player")!;
    public GameObject View => Engine.World.Find("Player/View")!;
    public PlayerMotor Motor => Player.GetComponent<PlayerMotor>()!;
    public Vector3 PlayerPosition => Player.Transform.Position;

    public T Get<T>(string name) where T : class => Engine.World.Find(name)!.GetComponent<T>()!;

    /// <summary>Steps <paramref name="seconds"/> of game time in frames of <paramref name="dt"/>, calling <paramref name="each"/> after every frame.</summary>
    public void Play(float seconds, float dt = Run.Frame, Action? each = null)
    {
        var frames = (int)MathF.Round(seconds / dt);
        for (var i = 0; i < frames; i++)
        {
            Engine.RunFrame(dt);
            each?.Invoke();
        }
    }

    public void Dispose() => _content.Dispose();
}
