/*
 * Judges a field's value against the build list by the attributes on its member. Check decides
 * which rule applies, then passes a single value, or a list's items in turn, to CheckOne, which
 * answers with an error text or null. It keeps no state and stops at the first bad item.
 */
using System.Collections;
using System.Reflection;

namespace Sortie.Core.Content;

/// <summary>Checks the values of fields marked <see cref="SceneNameAttribute"/> or <see cref="BuildIndexAttribute"/> against the build list.</summary>
internal static class SceneFieldCheck
{
    /// <summary>What is wrong with <paramref name="value"/> for this field; null when it is fine or the field names no scene.</summary>
    public static string? Check(MemberInfo member, object? value, IReadOnlyList<string> buildList)
    {
        var names = member.IsDefined(typeof(SceneNameAttribute), inherit: true);
        var indices = member.IsDefined(typeof(BuildIndexAttribute), inherit: true);
        if (!names && !indices)
        {
            return null;
        }
        // A string is itself enumerable, so it must be caught here or it would be checked letter
        // by letter. Null also goes this way and passes.
        if (value is string or int || value is not IEnumerable list)
        {
            return CheckOne(value, names, buildList);
        }
        var i = 0;
        foreach (var item in list)
        {
            if (CheckOne(item, names, buildList) is { } error)
            {
                return $"[{i}]: {error}";
            }
            i++;
        }
        return null;
    }

    private static string? CheckOne(object? value, bool names, IReadOnlyList<string> buildList)
    {
        if (names && value is string name)
        {
            if (name.Length == 0)
            {
                return null;
            }
            for (var i = 0; i < buildList.Count; i++)
            {
                if (buildList[i] == name)
                {
                    return null;
                }
            }
            // Matching above is case-sensitive but Nearest ignores case: "menu" against "Menu" is
            // refused, then suggested at distance 0.
            var near = Spelling.Nearest(name, buildList);
            return $"there is no scene '{name}' in the build list" + (near is null ? "" : $" (did you mean '{near}'?)");
        }
        // A member with both attributes follows the name rule alone, so an int there passes.
        if (!names && value is int index && (index < 0 || index >= buildList.Count))
        {
            return $"there is no scene at build index {index}: the build list has {buildList.Count} (0 to {buildList.Count - 1})";
        }
        return null;
    }
}
