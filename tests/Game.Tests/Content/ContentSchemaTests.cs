/*
 * Guards the link between component classes, the schemas generated from them and the shipped JSON.
 * Reflection first checks that each field the binder can fill has a schema entry; then the schema
 * files on disk are compared with fresh output, and each content file with the schema path it
 * should name. The last test runs the Python validator on a temporary copy, once as shipped and
 * once with a planted fault, so it needs python3 and its jsonschema package.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Sortie.Core.Content;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Content;

/// <summary>
/// The JSON Schemas editors use for the content files: generated from the components and the field binder, shipped
/// in content/schema/, named by every shipped file, and checked against every shipped file by the jsonschema package
/// (tools/validate_content.py), a validator written elsewhere.
/// </summary>
public sealed class ContentSchemaTests
{
    private static readonly ComponentTypes _types = new(GameAssemblies.All);
    /// <summary>
    /// Content files may hold comments and trailing commas, which the default parser rejects.
    /// </summary>
    private static readonly JsonDocumentOptions _jsonc = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    [Fact]
    public void Every_designer_field_of_every_component_has_its_schema_entry()
    {
        Assert.Empty(ContentSchema.TypesWithoutSchema());
        var defs = JsonNode.Parse(ContentSchema.Generate(_types)["scene.schema.json"])!["$defs"]!.AsObject();
        var missing = new List<string>();
        var fields = 0;
        foreach (var name in _types.Names)
        {
            var type = _types.Find(name)!;
            var props = defs["component." + name]?["properties"]?.AsObject();
            if (props is null)
            {
                missing.Add(name + " (no entry at all)");
                continue;
            }
            // Non-public members are included because the binder decides what a file may set, not
            // the access modifier.
            foreach (var member in type.GetMembers(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
            {
                // A member counts only if looking up its name in the binder leads back to this
                // same member, which the metadata token tells, and if the binder takes its type.
                // Methods, events and members hidden behind another of that name drop out.
                if (member is not (FieldInfo or PropertyInfo) || FieldBinder.FindMember(type, member.Name) is not { } found
                    || found.MetadataToken != member.MetadataToken || !FieldBinder.Takes(found is FieldInfo f ? f.FieldType : ((PropertyInfo)found).PropertyType))
                {
                    continue;
                }
                fields++;
                // Files write a property with a lower-case first letter.
                var key = member is PropertyInfo ? char.ToLowerInvariant(member.Name[0]) + member.Name[1..] : member.Name;
                // An empty schema object accepts any value, so it is treated like a missing entry.
                if (props[key] is not JsonObject entry || entry.Count == 0)
                {
                    missing.Add($"{name}.{key}");
                }
            }
        }
        Assert.Empty(missing);
        // Without a lower bound the test would pass if the filter above let nothing through.
        Assert.True(fields > 100, $"only {fields} designer fields seen");
    }

    [Fact]
    public void The_shipped_schemas_are_the_ones_the_game_generates()
    {
        var folder = Path.Combine(TestContent.Shipped, ContentSchema.Folder);
        foreach (var (file, text) in ContentSchema.Generate(_types))
        {
            var path = Path.Combine(folder, file);
            // Compared character for character, so a change to a component's fields that alters
            // the schema needs the files written again with the command in the message.
            Assert.True(File.Exists(path) && File.ReadAllText(path) == text,
                $"content/schema/{file} is not what the components say now: run `dotnet run --project src/Desktop -- schema --out content/schema`");
        }
    }

    [Fact]
    public void Every_shipped_content_file_names_its_schema()
    {
        var root = TestContent.Shipped;
        var wrong = new List<string>();
        var files = 0;
        foreach (var (schema, folder) in ContentSchema.Files)
        {
            // An empty folder name marks the schema for build.json, the single file at the content
            // root.
            var paths = folder.Length == 0 ? [Path.Combine(root, "build.json")] : Directory.GetFiles(Path.Combine(root, folder), "*.json");
            foreach (var path in paths)
            {
                files++;
                var named = JsonNode.Parse(File.ReadAllText(path), null, _jsonc)!["$schema"]?.GetValue<string>();
                // The path is relative to the file that names it: one in scenes/ has to climb out
                // with "../", while build.json does not. Backslashes are turned round so that the
                // result is the same on Windows.
                var expected = Path.GetRelativePath(Path.GetDirectoryName(path)!, Path.Combine(root, ContentSchema.Folder, schema)).Replace('\\', '/');
                if (named != expected)
                {
                    wrong.Add($"{Path.GetRelativePath(root, path)}: \"$schema\" is {named ?? "missing"}, expected \"{expected}\"");
                }
            }
        }
        Assert.Empty(wrong);
        Assert.True(files > 50, $"only {files} files seen");
    }

    // A planted fault in a copy of the shipped content: the file, the text replaced, its replacement, and what the
    // validator's report must say.
    public static TheoryData<string, string, string, string> Plants => new()
    {
        { "scenes/level1.json", "\"releasedLevel\": 2", "\"releasedLevl\": 2", "scenes/level1.json: objects/5/components/0: Additional properties are not allowed ('releasedLevl' was unexpected)" },
        { "scenes/level1.json", "\"anchor\": \"top\"", "\"anchor\": \"tops\"", "scenes/level1.json: objects/6/components/0/anchor:" },
        { "prefabs/keycard.json", "\"tag\": \"Key\"", "\"tags\": \"Key\"", "prefabs/keycard.json: (top): Additional properties are not allowed ('tags' was unexpected)" },
        { "styles/hint.json", "\"fontSize\": 26", "\"fontSize\": \"26\"", "styles/hint.json: fontSize: '26' is not of type 'integer'" },
        { "build.json", "\"scenes\"", "\"scene\"", "build.json: (top):" },
    };

    /// <summary>
    /// Each row is one fault, such as a misspelt field, a value outside its allowed set or a number
    /// written as a string.
    /// </summary>
    [Theory]
    [MemberData(nameof(Plants))]
    public void The_independent_validator_passes_the_shipped_files_and_names_a_planted_fault(string file, string from, string to, string report)
    {
        // A new name for each row keeps runs from sharing a folder, and the shipped files are
        // never edited.
        var copy = Path.Combine(Path.GetTempPath(), "sortie-schema-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyFolder(TestContent.Shipped, copy);
            var schemas = Path.Combine(copy, "generated-schema");
            // The validator gets schemas generated now, so this test does not depend on the
            // shipped ones being up to date.
            ContentSchema.Write(_types, schemas);

            // The untouched copy must pass first; only then can the failure below be put down to
            // the planted text.
            var (clean, cleanOut) = Validate(copy, schemas);
            Assert.True(clean == 0, "the shipped content does not pass its schema:\n" + cleanOut);
            Assert.Contains(" 0 fault(s)", cleanOut);

            var path = Path.Combine(copy, file);
            var text = File.ReadAllText(path);
            // Replace does nothing when the text is absent, so a row that no longer fits the
            // shipped file is stopped here.
            Assert.Contains(from, text);
            File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
            var (planted, plantedOut) = Validate(copy, schemas);
            // Exactly 1 is asked for, so another exit code does not count as a fault found.
            Assert.True(planted == 1, "the planted fault passed:\n" + plantedOut);
            Assert.Contains(report, plantedOut);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    private static (int ExitCode, string Output) Validate(string content, string schemas)
    {
        var tool = Path.Combine(TestContent.Shipped, "..", "tools", "validate_content.py");
        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList quotes each argument itself, so paths with spaces stay whole.
        foreach (var a in (string[])[tool, content, "--schema", schemas])
        {
            start.ArgumentList.Add(a);
        }
        Process p;
        try
        {
            p = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws Win32Exception when the program cannot be started; the test
            // then fails with a hint on installing it instead of being skipped.
            throw new Xunit.Sdk.XunitException("python3 is not installed: the schema check needs it with jsonschema (apt-get install python3-jsonschema; .ci/run installs it)");
        }
        using (p)
        {
            // Both pipes have to be drained at once: if standard error were read only after
            // standard output, a full error pipe would block the child and this read would wait
            // for ever.
            var stderr = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            // A missing package also ends in a failing exit code, so it is told apart here from a
            // fault in the content.
            if (stderr.Result.Contains("No module named 'jsonschema'", StringComparison.Ordinal))
            {
                throw new Xunit.Sdk.XunitException("the jsonschema package is missing (apt-get install python3-jsonschema; .ci/run installs it)");
            }
            return (p.ExitCode, output + stderr.Result);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create them. Only .json files are copied.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*.json", SearchOption.AllDirectories))
        {
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
        }
    }
}
