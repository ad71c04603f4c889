using System.Globalization;
using System.Numerics;
using Sortie.Core;
using Sortie.Core.Gui;
using Sortie.Core.Platform;
using Sortie.Core.Scene;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Objectives;

/// <summary>Scene pieces of the objective tests: a player with its view, items, switched objects, assets.</summary>
internal static class ObjectiveScene
{
    /// <summary>Height of the view above the ground: the player stands at y 1, the view 0.7 above.</summary>
    public const float ViewY = 1.7f;

    public static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The player at (x, 1, 0), its view looking along +z and carrying <paramref name="viewComponent"/>.</summary>
    public static string Player(float x, string viewComponent = "") => $$"""
        { "name": "Player", "tag": "Player", "position": [{{F(x)}}, 1, 0],
          "collider": { "capsule": { "radius": 0.4, "height": 1.8 } }, "body": {},
          "children": [ { "name": "View", "tag": "MainCamera", "position": [0, 0.7, 0],
            "components": [ { "type": "Camera" }{{(viewComponent.Length > 0 ? ", " + viewComponent : "")}} ] } ] }
        """;

    /// <summary>A keycard at eye height, <paramref name="z"/> ahead of a view standing at <paramref name="x"/>.</summary>
    public static string Key(string name, float x, float z, bool active = true) => $$"""
        { "name": "{{name}}", "tag": "Key", "active": {{(active ? "true" : "false")}}, "position": [{{F(x)}}, {{F(ViewY)}}, {{F(z)}}],
          "collider": { "box": { "size": [0.4, 0.3, 0.05] } } }
        """;

    public static string Wall(float x, float z) => $$"""
        { "name": "Wall", "position": [{{F(x)}}, 1.5, {{F(z)}}], "collider": { "box": { "size": [3, 3, 0.2] } } }
        """;

    public static string Switched(string name, bool active) => $$"""{ "name": "{{name}}", "active": {{(active ? "true" : "false")}} }""";

    /// <summary>An objective component of <paramref name="type"/> with its assets set and its object fields naming
    /// objects of the same names.</summary>
    public static string Objective(string type, params string[] objectFields)
    {
        var fields = string.Concat(objectFields.Select(f => $", \"{f}\": \"{f}\""));
        return $$"""{ "type": "{{type}}", "textureIcon": "textures/icon.png", "fontToUse": "styles/hud", "pickupSound": "sounds/pickup.wav"{{fields}} }""";
    }

    public static TestContent Assets(this TestContent content) => content
        .Write("textures/icon.png")
        .Write("sounds/pickup.wav")
        .Write("styles/hud.json", """{ "fontSize": 32, "alignment": "MiddleCenter" }""");

    public static void MovePlayer(Engine engine, float x) =>
        engine.World.Find("Player")!.Transform.Position = new Vector3(x, 1, 0);

    public static Vector3 ViewPosition(Engine engine) => engine.World.Find("Player/View")!.Transform.Position;

    public static void SetScreen(Engine engine, int width, int height)
    {
        var platform = (HeadlessPlatform)engine.Platform.Backend;
        platform.ScreenWidth = width;
        platform.ScreenHeight = height;
    }

    /// <summary>The texts the last paint pass drew as labels.</summary>
    public static List<GuiCommand> Labels(Engine engine) => engine.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Label).ToList();

    public static string[] LabelTexts(Engine engine) => Labels(engine).Select(c => c.Text ?? "").ToArray();

    public static bool IconShown(Engine engine) => engine.Gui.Commands.Any(c => c.Kind == GuiCommandKind.Texture);

    public static bool Active(Engine engine, string name) =>
        engine.World.Objects.First(o => o.Name == name) is { IsDestroyed: false } o && o.ActiveSelf;

    public static int Seconds(float s) => (int)MathF.Round(s / Run.Frame);
}
