using System.Reflection;
using Sortie.Core.Content;
using Sortie.Core.Scene;

namespace Sortie.Game.Tests.Content;

/// <summary>
/// Every designer field of every component a scene may name has a converter, down to the elements of its lists
/// and the fields of its small records: a field of a type the binder does not know would only show up as an error
/// the first time a designer set it.
/// </summary>
public sealed class FieldTypeTests
{
    [Fact]
    public void EveryDesignerFieldOfTheGameCanBeSetFromAScene()
    {
        var types = new ComponentTypes(GameAssemblies.All);
        var missing = new List<string>();
        var seen = new HashSet<Type>();
        var count = 0;
        foreach (var name in types.Names.Order(StringComparer.Ordinal))
        {
            count += Check(types.Find(name)!, name, seen, missing);
        }
        Assert.Empty(missing);
        // The game's components have designer fields; none found would mean the walk above saw nothing.
        Assert.True(count > 100, $"only {count} designer fields found");
    }

    /// <summary>
    /// No event binding reaches a property setter or what every component has from the engine's Component, on any
    /// component type a scene may name; the methods the shipped levels call stay callable.
    /// </summary>
    [Fact]
    public void NoComponentOffersItsSettersOrTheEngineBaseMethodsToEventBindings()
    {
        var types = new ComponentTypes(GameAssemblies.All);
        var reachable = new List<string>();
        var setters = 0;
        foreach (var name in types.Names.Order(StringComparer.Ordinal))
        {
            foreach (var method in types.Find(name)!.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            {
                var accessor = method.IsSpecialName;
                setters += accessor && method.Name.StartsWith("set_", StringComparison.Ordinal) ? 1 : 0;
                if ((accessor || method.DeclaringType == typeof(Component) || method.DeclaringType == typeof(object)) && FieldBinder.MayCall(method))
                {
                    reachable.Add($"{name}.{method.Name}");
                }
            }
        }
        Assert.Empty(reachable);
        Assert.True(setters > 50, $"only {setters} setters seen");
        Assert.True(FieldBinder.MayCall(typeof(Sortie.Game.Events.SlidingDoor).GetMethod("Open")!));
    }

    [Theory]
    [InlineData("PlayerMotor", "gravity", "-1e30", "-1E+30 is outside the range 0 to 100")]
    [InlineData("PlayerMotor", "walkSpeed", "1e6", "1E+06 is outside the range 0 to 50")]
    [InlineData("PlayerMotor", "jumpSpeed", "-1", "-1 is outside the range 0 to 50")]
    [InlineData("PlayerMotor", "stepOffset", "30", "30 is outside the range 0 to 2")]
    [InlineData("Weapon", "range", "1e30", "is outside the range 0 to 1000")]
    [InlineData("EnemyShooter", "sightRange", "1e9", "is outside the range 0 to 1000")]
    [InlineData("PlayerMotor", "gravity", "1e39", "the number 1e39 is beyond the range of numbers")]
    public void APhysicsSettingOutsideItsRangeIsAnErrorNamingFileObjectAndField(string type, string field, string value, string expected)
    {
        using var content = new Sortie.Game.Tests.Support.TestContent();
        content.Scene("s", $$"""{ "name": "P", "collider": { "capsule": { "radius": 0.4, "height": 1.8 } }, "components": [ { "type": "{{type}}", "{{field}}": {{value}} } ] }""");

        var errors = content.Library("s").ValidateScene("s");

        var error = Assert.Single(errors).ToString();
        Assert.StartsWith($"scenes/s.json: object 'P', field '{type}.{field}': ", error, StringComparison.Ordinal);
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    private static int Check(Type owner, string where, HashSet<Type> seen, List<string> missing)
    {
        var count = 0;
        foreach (var member in owner.GetMembers(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
        {
            if (member is not (FieldInfo or PropertyInfo) || FieldBinder.FindMember(owner, member.Name) != member)
            {
                continue;
            }
            count++;
            Check(member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType, $"{where}.{member.Name}", seen, missing, ref count);
        }
        return count;
    }

    private static void Check(Type type, string where, HashSet<Type> seen, List<string> missing, ref int count)
    {
        if (!FieldBinder.Takes(type))
        {
            missing.Add($"{where}: {type.Name}");
            return;
        }
        var element = type.IsArray ? type.GetElementType() : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        if (element is not null)
        {
            Check(element, where + "[]", seen, missing, ref count);
        }
        else if (IsRecord(type) && seen.Add(type))
        {
            count += Check(type, where, seen, missing);
        }
    }

    /// <summary>A class the binder fills field by field from a JSON object (animator states, animation events).</summary>
    private static bool IsRecord(Type type) =>
        type.IsClass && type != typeof(string) && !typeof(Component).IsAssignableFrom(type) && type != typeof(GameObject)
        && type.Namespace?.StartsWith("Sortie.", StringComparison.Ordinal) == true && type.GetConstructor(Type.EmptyTypes) is not null
        && !type.Namespace.EndsWith(".Assets", StringComparison.Ordinal) && !type.Name.StartsWith("EventList", StringComparison.Ordinal);
}
