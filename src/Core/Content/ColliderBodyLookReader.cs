/*
 * Turns the collider, body and look JSON of one object into Collider, Body and Look instances.
 * After checking the node's kind, each reader walks its fields and converts them through Values,
 * which reports a failure in a ref string. That string starts as null for every field, so one bad
 * value does not hide the next, and faults are reported under dotted names such as
 * collider.box.size. The readers share no state; ReadLook also needs the content library, to
 * resolve models and textures.
 */
using System.Text.Json;
using Sortie.Core.Assets;
using Sortie.Core.Physics;
using Sortie.Core.Scene;

namespace Sortie.Core.Content;

/// <summary>Reads an object's collider, body and look (content/README.md, "Object"). Every fault goes to
/// <c>error</c> (object, field, message) and reading goes on, so one pass names them all.</summary>
internal static class ColliderBodyLookReader
{
    /// <summary>Null when the collider is not an object at all; otherwise a collider, even a faulty one.</summary>
    public static Collider? ReadCollider(string path, JsonElement node, Action<string, string, string> error)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            error(path, "collider", "expected an object such as { \"box\": { \"size\": [1, 1, 1] } }");
            return null;
        }
        var c = new Collider();
        // Counts shape keys, not valid shapes, so "box": 3 reports only the bad value and not a
        // missing shape as well.
        var shapes = 0;
        foreach (var field in node.EnumerateObject())
        {
            var key = KeyNames.Of(field);
            var value = field.Value;
            string? e = null;
            switch (key)
            {
                case "box":
                case "sphere":
                case "capsule":
                    shapes++;
                    // With several shapes the last one read sets Shape, and the count check after
                    // the loop reports the conflict.
                    c.Shape = key == "box" ? ColliderShape.Box : key == "sphere" ? ColliderShape.Sphere : ColliderShape.Capsule;
                    if (value.ValueKind != JsonValueKind.Object)
                    {
                        e = "expected an object";
                        break;
                    }
                    foreach (var shapeField in value.EnumerateObject())
                    {
                        var sk = KeyNames.Of(shapeField);
                        var sv = shapeField.Value;
                        // Kept apart from e so that each inner fault is reported under its own
                        // name, while e stays null and the outer check adds no second message.
                        string? se = null;
                        switch (sk)
                        {
                            // The guards tie fields to shapes: size to box, radius to sphere and
                            // capsule, height to capsule. A radius inside a box fails its guard,
                            // falls to the default and is reported as collider.box.radius, unknown
                            // field.
                            case "size" when key == "box": c.Size = Values.Vector3(sv, ref se); break;
                            case "center": c.Center = Values.Vector3(sv, ref se); break;
                            case "radius" when key != "box": c.Radius = Values.Float(sv, ref se); break;
                            case "height" when key == "capsule": c.Height = Values.Float(sv, ref se); break;
                            default: se = "unknown field"; break;
                        }
                        if (se is not null) error(path, $"collider.{key}.{sk}", se);
                    }
                    break;
                case "trigger": c.IsTrigger = Values.Bool(value, ref e); break;
                case "enabled": c.Enabled = Values.Bool(value, ref e); break;
                default: e = "unknown field"; break;
            }
            if (e is not null) error(path, "collider." + key, e);
        }
        // Catches both none and several: {} gives 0, and a box beside a sphere gives 2. The
        // collider is still returned, so the caller must rely on the reported error, not on null,
        // to notice the fault.
        if (shapes != 1)
        {
            error(path, "collider", "give exactly one shape: box, sphere or capsule");
        }
        return c;
    }

    /// <summary>Always a body: a faulty entry still marks the object as one, as the designer meant.</summary>
    public static Body ReadBody(string path, JsonElement node, Action<string, string, string> error)
    {
        // Created before the kind check, so a node that is not an object still returns a body with
        // its default settings.
        var b = new Body();
        if (node.ValueKind == JsonValueKind.Object)
        {
            foreach (var field in node.EnumerateObject())
            {
                var key = KeyNames.Of(field);
                var value = field.Value;
                string? e = null;
                if (key == "freezeRotation") b.FreezeRotation = Values.Bool(value, ref e);
                else e = "unknown field";
                if (e is not null) error(path, "body." + key, e);
            }
        }
        else
        {
            error(path, "body", "expected an object ({} for a plain body)");
        }
        return b;
    }

    /// <summary>
    /// Null only when the node is not an object; a faulty field is reported and the look is still
    /// returned.
    /// </summary>
    public static Look? ReadLook(ContentLibrary library, string path, JsonElement node, Action<string, string, string> error)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            error(path, "look", "expected an object such as { \"shape\": \"box\", \"color\": \"#808080\" }");
            return null;
        }
        var look = new Look();
        foreach (var field in node.EnumerateObject())
        {
            var key = KeyNames.Of(field);
            var value = field.Value;
            string? e = null;
            switch (key)
            {
                case "shape": look.Shape = Values.Enum<LookShape>(value, ref e); break;
                case "size": look.Size = Values.Scale(value, ref e); break;
                case "offset": look.Offset = Values.Vector3(value, ref e); break;
                case "color": look.Color = Values.Color(value, ref e); break;
                case "emissive": look.Emissive = Values.Bool(value, ref e); break;
                case "tiling": look.TextureTiling = Values.Float(value, ref e); break;
                case "model":
                    // The lookup runs even if Values.String failed. The ??= below then keeps that
                    // first error, and the library's message is used only when the text itself was
                    // readable.
                    look.Model = library.Asset(Values.String(value, ref e), static (p, f) => new Model(p, f), out var me);
                    e ??= me;
                    break;
                case "texture":
                    look.Texture = library.Asset(Values.String(value, ref e), static (p, f) => new Texture(p, f), out var te);
                    e ??= te;
                    break;
                default: e = "unknown field"; break;
            }
            if (e is not null) error(path, "look." + key, e);
        }
        return look;
    }
}
