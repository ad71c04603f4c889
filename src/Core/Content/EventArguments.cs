using System.Reflection;
using System.Text.Json;

namespace Sortie.Core.Content;

/// <summary>
/// The argument a scene file binds to a one-argument method ({ "call": "Menu.LevelSelect", "arg": "level3" }):
/// read once at load, so the callback itself is a plain call with a stored value.
/// </summary>
internal static class EventArguments
{
    public static bool IsBindable(Type t) => t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(bool);

    public static Action? Bind(MethodInfo method, object target, JsonElement arg, out string? error)
    {
        error = null;
        var t = method.GetParameters()[0].ParameterType;
        if (t == typeof(string))
        {
            var v = Values.String(arg, ref error);
            var call = method.CreateDelegate<Action<string>>(target);
            return error is null ? () => call(v) : null;
        }
        if (t == typeof(int))
        {
            var v = Values.Int(arg, ref error);
            var call = method.CreateDelegate<Action<int>>(target);
            return error is null ? () => call(v) : null;
        }
        if (t == typeof(float))
        {
            var v = Values.Float(arg, ref error);
            var call = method.CreateDelegate<Action<float>>(target);
            return error is null ? () => call(v) : null;
        }
        var b = Values.Bool(arg, ref error);
        var flag = method.CreateDelegate<Action<bool>>(target);
        return error is null ? () => flag(b) : null;
    }
}
