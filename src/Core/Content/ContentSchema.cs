using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Sortie.Core.Assets;
using Sortie.Core.Primitives;
using Sortie.Core.Scene;

namespace Sortie.Core.Content;

/// <summary>
/// JSON Schemas (draft 2020-12) of the content files, for editors that complete and check JSON as it is typed.
/// The components and their designer fields come from the component registry and from what the field binder
/// takes (<see cref="FieldBinder.Takes"/>, <see cref="FieldBinder.FindMember"/>), so a new component or field is
/// in the schema as soon as it can be set from a file. The object, collider, look, style, clip and build formats
/// are the readers' own key lists.
/// </summary>
public static class ContentSchema
{
    public const string Draft = "https://json-schema.org/draft/2020-12/schema";

    /// <summary>The schema files by name, and the folders of content whose files each one describes.</summary>
    public static readonly IReadOnlyList<(string File, string Folder)> Files =
    [
        ("scene.schema.json", "scenes"),
        ("prefab.schema.json", "prefabs"),
        ("style.schema.json", "styles"),
        ("clip.schema.json", "animations"),
        ("build.schema.json", ""),
    ];

    /// <summary>The folder inside content/ that holds the generated schemas.</summary>
    public const string Folder = "schema";

    /// <summary>Plain values by the field's type; every type the binder converts by name has its entry here.</summary>
    private static readonly Dictionary<Type, Func<JsonObject>> _plain = new()
    {
        [typeof(int)] = static () => new JsonObject { ["type"] = "integer" },
        [typeof(float)] = static () => new JsonObject { ["type"] = "number" },
        [typeof(double)] = static () => new JsonObject { ["type"] = "number" },
        [typeof(bool)] = static () => new JsonObject { ["type"] = "boolean" },
        [typeof(string)] = static () => new JsonObject { ["type"] = "string", ["maxLength"] = ContentFiles.MaxTextLength },
        [typeof(Vector3)] = static () => Ref("vector3"),
        [typeof(Vector2)] = static () => Ref("vector2"),
        [typeof(Quaternion)] = static () => Ref("rotation"),
        [typeof(Color)] = static () => Ref("color"),
        [typeof(Rect)] = static () => Ref("rect"),
        [typeof(Texture)] = static () => Path("a picture", "textures/"),
        [typeof(Font)] = static () => Path("a font", ""),
        [typeof(AudioClip)] = static () => Path("a sound", "sounds/"),
        [typeof(Model)] = static () => Path("a glTF binary model", "models/"),
        [typeof(AnimationClip)] = static () => Path("an animation clip (animations/NAME, without .json)", "animations/"),
        [typeof(GuiStyle)] = static () => Path("a GUI style (styles/NAME, without .json)", "styles/"),
    };

    /// <summary>The types the binder converts by name that have no schema here (empty when the two agree).</summary>
    public static IEnumerable<Type> TypesWithoutSchema() => FieldBinder.NamedTypes.Where(t => !_plain.ContainsKey(t));

    /// <summary>Every schema file, as text ending in a new line, by file name.</summary>
    public static IReadOnlyDictionary<string, string> Generate(ComponentTypes components)
    {
        var defs = new Defs(components);
        var objectDef = defs.ObjectDef();
        var result = new SortedDictionary<string, string>(StringComparer.Ordinal);

        var scene = Root("A scene: its name (as the build list names it), physics settings and its objects.", defs, includeObjects: true);
        var props = (JsonObject)scene["properties"]!;
        props["scene"] = new JsonObject { ["type"] = "string", ["minLength"] = 1, ["description"] = "the scene's name, as build.json and the scene fields name it" };
        props["physics"] = new JsonObject
        {
            ["type"] = "object",
            ["properties"] = new JsonObject { ["queriesHitTriggers"] = new JsonObject { ["type"] = "boolean", ["description"] = "ray casts hit trigger volumes" } },
            ["additionalProperties"] = false,
        };
        props["objects"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") };
        scene["required"] = new JsonArray("scene", "objects");
        result["scene.schema.json"] = Text(scene);

        // A prefab file is one object definition.
        var prefab = Root("A prefab: one object definition, used by \"prefab\": \"prefabs/NAME\".", defs, includeObjects: true);
        var prefabProps = (JsonObject)prefab["properties"]!;
        foreach (var (key, value) in (JsonObject)objectDef["properties"]!)
        {
            prefabProps[key] = value!.DeepClone();
        }
        result["prefab.schema.json"] = Text(prefab);

        var style = Root("A GUI style (styles/NAME.json).", defs, includeObjects: false);
        var styleProps = (JsonObject)style["properties"]!;
        styleProps["fontSize"] = new JsonObject { ["type"] = "integer" };
        styleProps["textColor"] = Ref("color");
        styleProps["alignment"] = defs.Enum(typeof(TextAnchor));
        styleProps["bold"] = new JsonObject { ["type"] = "boolean" };
        styleProps["wordWrap"] = new JsonObject { ["type"] = "boolean" };
        styleProps["background"] = Path("a picture", "textures/");
        styleProps["backgroundColor"] = Ref("color");
        styleProps["hoverColor"] = Ref("color");
        styleProps["activeColor"] = Ref("color");
        styleProps["hoverTextColor"] = Ref("color");
        styleProps["padding"] = new JsonObject { ["type"] = "integer" };
        result["style.schema.json"] = Text(style);

        var clip = Root("An animation clip (animations/NAME.json): curves of [time, value] keys.", defs, includeObjects: false);
        var clipProps = (JsonObject)clip["properties"]!;
        clipProps["length"] = new JsonObject { ["type"] = "number", ["description"] = "seconds" };
        clipProps["loop"] = new JsonObject { ["type"] = "boolean" };
        var curves = new JsonObject();
        foreach (var p in ClipReader.Properties.Order(StringComparer.Ordinal))
        {
            curves[p] = new JsonObject
            {
                ["type"] = "array",
                ["items"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = 2, ["maxItems"] = 2 },
            };
        }
        clipProps["curves"] = new JsonObject { ["type"] = "object", ["properties"] = curves, ["additionalProperties"] = false };
        result["clip.schema.json"] = Text(clip);

        var build = Root("The build list: index 0 is the main menu.", defs, includeObjects: false);
        ((JsonObject)build["properties"]!)["scenes"] = new JsonObject
        {
            ["type"] = "array",
            ["items"] = new JsonObject { ["type"] = "string", ["minLength"] = 1 },
            ["uniqueItems"] = true,
            ["minItems"] = 1,
        };
        build["required"] = new JsonArray("scenes");
        result["build.schema.json"] = Text(build);
        return result;
    }

    /// <summary>Writes every schema file into <paramref name="folder"/>; returns the paths written.</summary>
    public static IReadOnlyList<string> Write(ComponentTypes components, string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var (name, text) in Generate(components))
        {
            var path = System.IO.Path.Combine(folder, name);
            File.WriteAllText(path, text, new UTF8Encoding(false));
            written.Add(path);
        }
        return written;
    }

    private static JsonObject Root(string description, Defs defs, bool includeObjects)
    {
        var root = new JsonObject
        {
            ["$schema"] = Draft,
            ["description"] = description + " Generated by `sortie schema`; do not edit.",
            ["type"] = "object",
            ["properties"] = new JsonObject { ["$schema"] = new JsonObject { ["type"] = "string", ["description"] = "this schema, for editors" } },
            ["additionalProperties"] = false,
        };
        root["$defs"] = defs.All(includeObjects);
        return root;
    }

    private static string Text(JsonObject schema) =>
        schema.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n";

    private static JsonObject Ref(string name) => new() { ["$ref"] = "#/$defs/" + name };

    private static JsonObject Path(string what, string folderHint) => new()
    {
        ["type"] = "string",
        ["description"] = folderHint.Length > 0 ? $"{what}: a path inside content/, e.g. {folderHint}..." : $"{what}: a path inside content/",
    };

    /// <summary>The shared definitions: values, objects, and one definition per component and per record type.</summary>
    private sealed class Defs(ComponentTypes components)
    {
        private readonly SortedDictionary<string, JsonNode> _records = new(StringComparer.Ordinal);

        public JsonObject All(bool includeObjects)
        {
            var defs = new JsonObject
            {
                ["vector3"] = Numbers(3, "[x, y, z]"),
                ["vector2"] = Numbers(2, "[x, y]"),
                ["rotation"] = Numbers(3, "degrees [pitch, yaw, roll]"),
                ["rect"] = Numbers(4, "[x, y, w, h]"),
                ["scale"] = new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "number" }, Numbers(3, "[x, y, z]")), ["description"] = "one number, or [x, y, z]" },
                ["color"] = new JsonObject
                {
                    ["description"] = "\"#rrggbb\", \"#rrggbbaa\", or [r, g, b] / [r, g, b, a] with channels 0..1",
                    ["anyOf"] = new JsonArray(
                        new JsonObject { ["type"] = "string", ["pattern"] = "^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$" },
                        new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = 3, ["maxItems"] = 4 }),
                },
                ["call"] = new JsonObject
                {
                    ["description"] = "\"Object.Method\": a public method of a component on that object",
                    ["type"] = "string",
                    ["pattern"] = "^.+\\.[^.]+$",
                },
                ["eventEntry"] = new JsonObject
                {
                    ["anyOf"] = new JsonArray(
                        Ref("call"),
                        new JsonObject
                        {
                            ["type"] = "object",
                            ["description"] = "a call with a bound argument: a method with one parameter of that kind (text, whole number, number, true/false)",
                            ["properties"] = new JsonObject
                            {
                                ["call"] = Ref("call"),
                                ["arg"] = new JsonObject { ["type"] = new JsonArray("string", "number", "boolean") },
                            },
                            ["required"] = new JsonArray("call"),
                            ["additionalProperties"] = false,
                        }),
                },
                ["eventList"] = new JsonObject
                {
                    ["description"] = "what to call: \"Object.Method\", { \"call\": \"Object.Method\", \"arg\": VALUE } or a list of them",
                    ["anyOf"] = new JsonArray(Ref("eventEntry"), new JsonObject { ["type"] = "array", ["items"] = Ref("eventEntry") }),
                },
            };
            if (!includeObjects)
            {
                return defs;
            }
            defs["object"] = ObjectDef();
            defs["collider"] = ColliderDef();
            defs["look"] = LookDef();
            var names = components.Names.Order(StringComparer.Ordinal).ToArray();
            defs["component"] = ComponentDef(names);
            foreach (var name in names)
            {
                defs["component." + name] = ComponentFields(components.Find(name)!);
            }
            foreach (var (name, def) in _records)
            {
                defs[name] = def.DeepClone();
            }
            return defs;
        }

        public JsonObject ObjectDef()
        {
            var props = new JsonObject
            {
                ["name"] = new JsonObject { ["type"] = "string", ["minLength"] = 1, ["pattern"] = "^[^/]*$", ["description"] = "required unless a prefab gives it; no '/'" },
                ["tag"] = new JsonObject { ["type"] = "string", ["description"] = "e.g. \"Player\", \"MainCamera\", \"Key\"" },
                ["layer"] = new JsonObject { ["type"] = "integer", ["description"] = "2 is ignored by ray casts" },
                ["active"] = new JsonObject { ["type"] = "boolean", ["description"] = "false keeps the object asleep until something switches it on" },
                ["position"] = Ref("vector3"),
                ["rotation"] = Ref("rotation"),
                ["scale"] = Ref("scale"),
                ["collider"] = Ref("collider"),
                ["body"] = new JsonObject
                {
                    ["type"] = "object",
                    ["description"] = "{} marks a body that trigger volumes report",
                    ["properties"] = new JsonObject { ["freezeRotation"] = new JsonObject { ["type"] = "boolean" } },
                    ["additionalProperties"] = false,
                },
                ["look"] = Ref("look"),
                ["components"] = new JsonObject { ["type"] = "array", ["items"] = Ref("component") },
                ["children"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") },
                ["prefab"] = new JsonObject { ["type"] = "string", ["description"] = "prefabs/NAME: start from that definition" },
            };
            // The builder's own list decides which keys an object has; a key it takes that is not described
            // above is a fault of this schema, found by its test.
            foreach (var key in SceneBuilder.ObjectKeys)
            {
                props[key] ??= new JsonObject();
            }
            return new JsonObject { ["type"] = "object", ["properties"] = props, ["additionalProperties"] = false };
        }

        private static JsonObject ColliderDef()
        {
            static JsonObject Shape(params (string Key, JsonNode Schema)[] fields)
            {
                var props = new JsonObject();
                foreach (var (k, s) in fields)
                {
                    props[k] = s;
                }
                return new JsonObject { ["type"] = "object", ["properties"] = props, ["additionalProperties"] = false };
            }
            var number = () => new JsonObject { ["type"] = "number" };
            return new JsonObject
            {
                ["type"] = "object",
                ["description"] = "exactly one shape (box, sphere or capsule); \"trigger\": true for a volume",
                ["properties"] = new JsonObject
                {
                    ["box"] = Shape(("size", Ref("vector3")), ("center", Ref("vector3"))),
                    ["sphere"] = Shape(("radius", number()), ("center", Ref("vector3"))),
                    ["capsule"] = Shape(("radius", number()), ("height", number()), ("center", Ref("vector3"))),
                    ["trigger"] = new JsonObject { ["type"] = "boolean" },
                    ["enabled"] = new JsonObject { ["type"] = "boolean" },
                },
                ["oneOf"] = new JsonArray(
                    new JsonObject { ["required"] = new JsonArray("box") },
                    new JsonObject { ["required"] = new JsonArray("sphere") },
                    new JsonObject { ["required"] = new JsonArray("capsule") }),
                ["additionalProperties"] = false,
            };
        }

        private JsonObject LookDef() => new()
        {
            ["type"] = "object",
            ["properties"] = new JsonObject
            {
                ["shape"] = Enum(typeof(LookShape)),
                ["size"] = Ref("scale"),
                ["offset"] = Ref("vector3"),
                ["color"] = Ref("color"),
                ["texture"] = Path("a picture", "textures/"),
                ["model"] = Path("a glTF binary model", "models/"),
                ["emissive"] = new JsonObject { ["type"] = "boolean" },
                ["tiling"] = new JsonObject { ["type"] = "number" },
            },
            ["additionalProperties"] = false,
        };

        private static JsonObject ComponentDef(string[] names)
        {
            var typeNames = new JsonArray();
            var cases = new JsonArray();
            foreach (var name in names)
            {
                typeNames.Add(name);
                cases.Add(new JsonObject
                {
                    ["if"] = new JsonObject { ["properties"] = new JsonObject { ["type"] = new JsonObject { ["const"] = name } }, ["required"] = new JsonArray("type") },
                    ["then"] = Ref("component." + name),
                });
            }
            return new JsonObject
            {
                ["type"] = "object",
                ["properties"] = new JsonObject { ["type"] = new JsonObject { ["enum"] = typeNames, ["description"] = "the component's class" } },
                ["required"] = new JsonArray("type"),
                ["allOf"] = cases,
            };
        }

        private JsonObject ComponentFields(Type type)
        {
            var props = new JsonObject { ["type"] = new JsonObject { ["const"] = type.Name } };
            object? defaults = null;
            try
            {
                defaults = Activator.CreateInstance(type);
            }
            catch (TargetInvocationException)
            {
                // A component whose constructor needs the engine has no defaults to show.
            }
            foreach (var (name, member, memberType) in DesignerFields(type))
            {
                var schema = Describe(memberType, member);
                if (defaults is not null && Default(member, defaults) is { } d)
                {
                    schema["default"] = d;
                }
                props[name] = schema;
            }
            return new JsonObject
            {
                ["type"] = "object",
                ["description"] = type.FullName,
                ["properties"] = props,
                ["additionalProperties"] = false,
            };
        }

        /// <summary>The schema of a value of <paramref name="type"/>, taken as the binder takes it.</summary>
        private JsonObject Describe(Type type, MemberInfo? member)
        {
            if (_plain.TryGetValue(type, out var plain))
            {
                var s = plain();
                if (member is not null && member.IsDefined(typeof(SceneNameAttribute), false))
                {
                    s["description"] = "a scene of the build list (build.json), or empty for none";
                }
                if (member is not null && member.IsDefined(typeof(BuildIndexAttribute), false))
                {
                    s["description"] = "an index into the build list (build.json)";
                    s["minimum"] = 0;
                }
                return s;
            }
            if (type.IsEnum)
            {
                return Enum(type);
            }
            if (FieldBinder.IsReference(type))
            {
                var what = type == typeof(GameObject) || type == typeof(Scene.Transform) ? "an object" : $"an object with a {type.Name}";
                return new JsonObject { ["type"] = "string", ["description"] = $"{what}: its name, or a path Parent/Child" };
            }
            if (FieldBinder.IsEventList(type))
            {
                var s = Ref("eventList");
                if (type.IsGenericType)
                {
                    s["description"] = $"hands on a {type.GetGenericArguments()[0].Name}: a method may also take it as its one parameter";
                }
                return s;
            }
            if (type.IsArray || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                var items = Describe(element, member);
                items.Remove("default");
                return new JsonObject { ["type"] = "array", ["items"] = items };
            }
            if (type.IsClass && type.GetConstructor(Type.EmptyTypes) is not null)
            {
                var key = "record." + type.Name;
                if (!_records.ContainsKey(key))
                {
                    _records[key] = new JsonObject();
                    var props = new JsonObject();
                    foreach (var (name, m, mt) in DesignerFields(type))
                    {
                        props[name] = Describe(mt, m);
                    }
                    _records[key] = new JsonObject { ["type"] = "object", ["properties"] = props, ["additionalProperties"] = false };
                }
                return Ref(key);
            }
            throw new InvalidOperationException($"the schema has no entry for fields of type {type.FullName}, which the loader takes");
        }

        /// <summary>An enum by name: the names as the code spells them, with hyphens ("middle-center"), in any case.</summary>
        public JsonObject Enum(Type type)
        {
            var names = new JsonArray();
            var spellings = new List<string>();
            foreach (var n in System.Enum.GetNames(type))
            {
                names.Add(n);
                var hyphened = Hyphened(n);
                if (hyphened != n)
                {
                    names.Add(hyphened);
                }
                spellings.Add(string.Join("-?", n.Select(static c => char.IsLetter(c) ? $"[{char.ToUpperInvariant(c)}{char.ToLowerInvariant(c)}]" : c.ToString())));
            }
            return new JsonObject
            {
                ["description"] = $"{type.Name}: one of {string.Join(", ", System.Enum.GetNames(type))}",
                ["anyOf"] = new JsonArray(
                    new JsonObject { ["enum"] = names },
                    new JsonObject { ["type"] = "string", ["pattern"] = "^(" + string.Join("|", spellings) + ")$" }),
            };
        }

        private static string Hyphened(string name)
        {
            var b = new StringBuilder();
            for (var i = 0; i < name.Length; i++)
            {
                if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1]))
                {
                    b.Append('-');
                }
                b.Append(char.ToLowerInvariant(name[i]));
            }
            return b.ToString();
        }

        private static JsonObject Numbers(int count, string description) => new()
        {
            ["type"] = "array",
            ["items"] = new JsonObject { ["type"] = "number" },
            ["minItems"] = count,
            ["maxItems"] = count,
            ["description"] = description,
        };

        private static JsonNode? Default(MemberInfo member, object instance)
        {
            object? value;
            try
            {
                value = member is FieldInfo f ? f.GetValue(instance) : ((PropertyInfo)member).GetValue(instance);
            }
            catch (TargetInvocationException)
            {
                return null;
            }
            return value switch
            {
                null => null,
                int i => i,
                float x => Number(x),
                double x => Number((float)x),
                bool b => b,
                string s => s,
                Enum e => e.ToString(),
                Vector3 v => new JsonArray(Number(v.X), Number(v.Y), Number(v.Z)),
                Vector2 v => new JsonArray(Number(v.X), Number(v.Y)),
                Color c => new JsonArray(Number(c.R), Number(c.G), Number(c.B), Number(c.A)),
                Rect r => new JsonArray(Number(r.X), Number(r.Y), Number(r.Width), Number(r.Height)),
                _ => null,
            };
        }

        private static JsonNode? Number(float x) =>
            float.IsFinite(x) ? JsonValue.Create(double.Parse(x.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)) : null;
    }

    /// <summary>
    /// The designer fields of a type as a file names them, in the order the code declares them: every member that
    /// <see cref="FieldBinder.FindMember"/> finds by that name and whose type the binder takes.
    /// </summary>
    public static IEnumerable<(string Name, MemberInfo Member, Type Type)> DesignerFields(Type type)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var candidates = new List<(string, MemberInfo)>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                candidates.Add((f.Name, f));
            }
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                // A property is written with a lower-case first letter in files; its own spelling works too.
                var lower = p.Name.Length > 0 && char.IsUpper(p.Name[0]) ? char.ToLowerInvariant(p.Name[0]) + p.Name[1..] : p.Name;
                candidates.Add((lower, p));
                if (lower != p.Name)
                {
                    candidates.Add((p.Name, p));
                }
            }
        }
        // The most derived class's members first, then its bases', each in the order written.
        foreach (var (name, member) in candidates)
        {
            var memberType = member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType;
            var found = FieldBinder.FindMember(type, name);
            if (found is null || !SameMember(found, member) || !FieldBinder.Takes(memberType) || !seen.Add(name))
            {
                continue;
            }
            yield return (name, found, memberType);
        }
    }

    private static bool SameMember(MemberInfo a, MemberInfo b) => a.MetadataToken == b.MetadataToken && a.Module == b.Module;
}
