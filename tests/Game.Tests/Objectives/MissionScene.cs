using Sortie.Core;
using Sortie.Core.Ui;

namespace Sortie.Game.Tests.Objectives;

/// <summary>Scene pieces of the mission tests: counters on UI texts, targets with their volumes, the player.</summary>
internal static class MissionScene
{
    /// <summary>A counter of <paramref name="type"/> on a UiText object; object fields name objects of the same names.</summary>
    public static string Counter(string name, string type, params string[] objectFields)
    {
        var fields = string.Concat(objectFields.Select(f => $", \"{f}\": \"{f}\""));
        return $$"""{ "name": "{{name}}", "components": [ { "type": "UiText" }, { "type": "{{type}}"{{fields}} } ] }""";
    }

    /// <summary>Same, with the object fields naming the given objects: ObjTrigger = <paramref name="target"/>.</summary>
    public static string CounterOpening(string name, string type, string target) =>
        $$"""{ "name": "{{name}}", "components": [ { "type": "UiText" }, { "type": "{{type}}", "ObjTrigger": "{{target}}" } ] }""";

    /// <summary>A target at (x, 1, 0) with a trigger sphere of radius 1, its interactable and, for civilians, an animator.</summary>
    public static string Target(string name, string tag, string interactable, string soundField, string onDie, float x = 0)
    {
        var animator = interactable == "SaveCivilian"
            ? """, { "type": "Animator", "states": [ { "name": "Idle" }, { "name": "Happy", "trigger": "IsHappy" } ] }"""
            : "";
        return $$"""
            { "name": "{{name}}", "tag": "{{tag}}", "position": [{{ObjectiveScene.F(x)}}, 1, 0],
              "collider": { "sphere": { "radius": 1 }, "trigger": true },
              "components": [ { "type": "{{interactable}}", "{{soundField}}": "sounds/target.wav", "onDie": "{{onDie}}" }{{animator}} ] }
            """;
    }

    public static string Text(Engine engine, string counter) => engine.World.Find(counter)!.GetComponent<UiText>()!.Text;
}
