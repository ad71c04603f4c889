/*
 * Inserts a new level into a track by editing the content folder's JSON as text. Run drives the
 * work: it checks the request, finds the track's last button and last level, and collects the
 * edits to the menu, the build list and the other scenes and prefabs in memory. Edits are
 * positions in the text as it was parsed, so the files must stay unchanged until they are all
 * gathered, and the writes come last. The library is then refreshed and validated. The exit code
 * is 2 when the request is refused or the track's menu scene is missing, 1 when content lacks
 * something needed or has errors afterwards, and 0 on success.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Sortie.Core.Content;
using Sortie.Desktop.Edit;

namespace Sortie.Desktop.Cli;

/// <summary>
/// `sortie new-level NAME --track TRACK`: a playable level made from a template (the track's room, the player, a
/// green exit door that opens the track's level-end panel, the goal line, music and the pause), put in the build
/// list after the track's last level and given a button on the track's level select. Files are changed as text,
/// so their comments and layout stay; build indices that the insertion moves are moved with it.
/// </summary>
internal static partial class NewLevelCommand
{
    /// <summary>What differs between the tracks with a retained-UI level select.</summary>
    internal sealed record Track(
        string Name, string Menu, string ButtonPrefab, string Unlock, string UnlockField, string ImageField, string Select,
        string Room, string EndPanelPrefab, string EndPanel, string EndComponent, string ReleasedField, string NextField);

    /// <summary>
    /// Each row is positional, in the order of Track's parameters. Run compares the first string
    /// with the requested track, case included; the others are looked up in, or written into,
    /// content files exactly as they stand, so a renamed prefab, component or field there must be
    /// renamed here too.
    /// </summary>
    internal static readonly Track[] Tracks =
    [
        new("Level", "MenuLevel", "prefabs/level-button", "LevelManagerUnlocked", "Level", "Image", "LevelSelect",
            "prefabs/room", "prefabs/level-end-panel", "LevelEnd", "LevelEndNextMM", "releasedLevel", "nextLevel"),
        new("LevelNew", "MenuLevelNew", "prefabs/level-button-new", "LevelManagerUnlocked1", "LevelNew", "Image1", "LevelSelect1",
            "prefabs/room-harbour", "prefabs/level-end-panel-new", "LevelEnd1", "LevelEndNextMM1", "releasedLevel1", "nextLevel1"),
        new("LevelNew2", "MenuLevelNew2", "prefabs/level-button-new2", "LevelManagerUnlocked2", "LevelNew2", "Image2", "LevelSelect2",
            "prefabs/room-town", "prefabs/level-end-panel-new2", "LevelEnd2", "LevelEndNextMM2", "releasedLevel2", "nextLevel2"),
    ];

    /// <summary>
    /// One letter and up to 39 more characters make the limit of 40. The name is pasted unescaped
    /// into JSON strings and also becomes a file name, so allowing quotes, slashes or the like here
    /// would need escaping in the button text and in Template.
    /// </summary>
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_-]{0,39}$")]
    private static partial Regex NamePattern();

    /// <summary>Makes the level; returns the exit code. Messages go to <paramref name="output"/>, faults to <paramref name="error"/>.</summary>
    public static int Run(string contentDir, string name, string trackName, TextWriter output, TextWriter error)
    {
        var track = Array.Find(Tracks, t => t.Name == trackName);
        if (track is null)
        {
            var names = string.Join(", ", Tracks.Select(static t => t.Name));
            // Case decides here: "Level" was found above, while "level" in lower case is a
            // different track with a menu of another kind and gets its own explanation.
            error.WriteLine(trackName == "level"
                ? $"sortie: the \"level\" track's menu is drawn by its MenuManager from a list in each menu scene; new-level makes levels of {names}"
                : $"sortie: there is no track '{trackName}'; the tracks are {names}");
            return 2;
        }
        if (!NamePattern().IsMatch(name))
        {
            error.WriteLine($"sortie: '{name}' cannot name a level: a letter, then letters, digits, '-' or '_' (at most 40)");
            return 2;
        }
        var types = new ComponentTypes(Sortie.Game.GameAssemblies.All);
        var library = new ContentLibrary(contentDir, types);
        // The file is looked for on disk as well as in the library's names, because the scene is
        // later written with a call that would overwrite an existing file.
        if (library.SceneNames.Contains(name) || File.Exists(Path.Combine(contentDir, "scenes", name + ".json")))
        {
            error.WriteLine($"sortie: there is a scene named '{name}' already");
            return 2;
        }
        var menuFile = library.SceneFile(track.Menu);
        if (menuFile is null)
        {
            error.WriteLine($"sortie: the track's level select '{track.Menu}' is not in {contentDir}");
            return 2;
        }

        string? fault = null;
        // The level select: a button after the track's last one, one row further down.
        var menu = JsonText.Parse(File.ReadAllBytes(menuFile));
        // The buttons stay in file order, so the last one here is the last in the file, not
        // necessarily the one with the highest unlock number.
        var buttons = menu.Root["objects"]?.Items.Where(o => o["prefab"]?.StringValue == track.ButtonPrefab).ToList() ?? [];
        if (buttons.Count == 0)
        {
            error.WriteLine($"sortie: {Relative(contentDir, menuFile)} has no {track.ButtonPrefab} to follow");
            return 1;
        }
        var last = buttons[^1];
        // The highest unlock number on any button, where a button without the component or field
        // counts as 0. Buttons with none, 2 and 3 give 3, so the new level gets 4.
        var lastNumber = buttons.Max(b => (int)(Component(b, track.Unlock)?[track.UnlockField]?.NumberValue ?? 0));
        var rowY = ButtonY(last) ?? 0;
        // The new row repeats the distance between the last two buttons: rows at 100 and 164 put
        // it at 228. With a single button, or when the one before has no readable rect, the
        // distance is 64.
        var step = buttons.Count >= 2 && ButtonY(buttons[^2]) is { } before ? rowY - before : 64;
        var number = lastNumber + 1;
        var buttonName = ObjectName(name) + "Button";
        var indent = menu.IndentAt(last.Start);
        var y = JsonText.Number(rowY + step);
        // The text opens with a comma because it goes in directly after the last button's closing
        // brace, whatever follows there. The visible row number is the count of buttons plus one,
        // and can differ from the unlock number beneath it.
        var button = $$"""
            ,
            {{indent}}{ "prefab": "{{track.ButtonPrefab}}", "name": "{{buttonName}}", "components": [
            {{indent}}  { "type": "UiButton", "rect": [0, {{y}}, 420, 54], "text": "{{buttons.Count + 1}}: {{name}}", "onClick": { "call": "{{buttonName}}.{{track.Select}}", "arg": "{{name}}" } },
            {{indent}}  { "type": "UiImage", "rect": [180, {{y}}, 44, 44] },
            {{indent}}  { "type": "{{track.Unlock}}", "{{track.UnlockField}}": {{number}}, "{{track.ImageField}}": "{{buttonName}}" } ] }
            """.ReplaceLineEndings("\n");
        // Start and end are the same position, so this edit inserts without replacing anything.
        // The list stays open: index changes found in the same menu file join it further down.
        var menuEdits = new List<JsonText.Edit> { new(last.End, last.End, button) };

        // The build list: after the track's last level (the last button's scene, past the story slides before it).
        var buildFile = Path.Combine(contentDir, "build.json");
        var build = JsonText.Parse(File.ReadAllBytes(buildFile));
        var scenes = build.Root["scenes"]!;
        var lastLevel = LastLevel(library, Component(last, "UiButton")?["onClick"]?["arg"]?.StringValue);
        var after = scenes.Items.FindIndex(s => s.StringValue == lastLevel);
        if (after < 0)
        {
            error.WriteLine($"sortie: the track's last level '{lastLevel}' is not in the build list");
            return 1;
        }
        var insertAt = after + 1;
        // Only computed here and written later, so the build list on disk keeps its old order
        // while the other files are scanned.
        var buildBytes = build.With([new JsonText.Edit(scenes.Items[after].End, scenes.Items[after].End, ",\n" + build.IndentAt(scenes.Items[after].Start) + JsonText.Quote(name))]);

        // Build indices at or past the new place move one on, so the levels that load by index still find theirs.
        var shifted = new List<(string File, byte[] Bytes, int Count)>();
        // Only fields marked as build indices are moved; other numbers, such as unlock levels,
        // must keep their values.
        var indexFields = BuildIndexFields(types);
        foreach (var folder in (string[])["scenes", "prefabs"])
        {
            var dir = Path.Combine(contentDir, folder);
            if (!Directory.Exists(dir))
            {
                continue;
            }
            foreach (var file in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
            {
                JsonText text;
                try
                {
                    text = JsonText.Parse(File.ReadAllBytes(file));
                }
                catch (JsonException)
                {
                    // A file that does not parse offers no positions to edit, so it is left as it
                    // is and the scan goes on.
                    continue;
                }
                var edits = new List<JsonText.Edit>();
                ShiftIndices(text, text.Root, indexFields, insertAt, edits);
                // The menu already has its button edit waiting, and writing the file twice would
                // lose one of the two changes. Its index edits join that list instead; their
                // positions fit because both parses read the same unchanged file.
                if (edits.Count > 0 && Path.GetFullPath(file) == Path.GetFullPath(menuFile))
                {
                    menuEdits.AddRange(edits);
                    // The empty array marks an entry that is only reported: the write loop skips
                    // it, since the menu's own write carries these edits.
                    shifted.Add((file, [], edits.Count));
                }
                else if (edits.Count > 0)
                {
                    shifted.Add((file, text.With(edits), edits.Count));
                }
            }
        }

        var sceneFile = Path.Combine(contentDir, "scenes", name + ".json");
        var sceneText = Template(name, track, number, buttons.Count + 1);

        // Nothing has been written up to this point, so each earlier return leaves the content as
        // it was.
        File.WriteAllText(sceneFile, sceneText, new UTF8Encoding(false));
        File.WriteAllBytes(menuFile, menu.With(menuEdits));
        File.WriteAllBytes(buildFile, buildBytes);
        foreach (var (file, bytes, _) in shifted)
        {
            if (bytes.Length > 0)
            {
                File.WriteAllBytes(file, bytes);
            }
        }
        output.WriteLine($"made {Relative(contentDir, sceneFile)}: level {number} of the \"{track.Name}\" track");
        output.WriteLine($"build.json: '{name}' at index {insertAt}, after '{lastLevel}'");
        output.WriteLine($"{Relative(contentDir, menuFile)}: button {buttonName} (\"{buttons.Count + 1}: {name}\"), open from level {number}");
        foreach (var (file, _, count) in shifted)
        {
            output.WriteLine($"{Relative(contentDir, file)}: {count} build index(es) moved one on");
        }

        // The library was built before the files changed, so it is refreshed before it judges
        // them. Errors found now give exit code 1, but the written files stay in place.
        library.Refresh();
        var errors = library.Validate();
        foreach (var e in errors)
        {
            error.WriteLine(e);
            fault ??= e.ToString();
        }
        if (fault is not null)
        {
            error.WriteLine($"{errors.Count} error(s) after the change");
            return 1;
        }
        output.WriteLine($"sortie check: {library.BuildList.Count} scenes, no errors");
        output.WriteLine($"play it: sortie --scene {name}   shape it: sortie --edit --scene {name}");
        return 0;
    }

    private static string Relative(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');

    /// <summary>An object name from the level's name: letters and digits, starting upper case.</summary>
    private static string ObjectName(string name)
    {
        var b = new StringBuilder();
        // True at the start and after each dropped character, so the next kept one is raised:
        // "dark-room_2b" becomes "DarkRoom2b".
        var upper = true;
        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c))
            {
                upper = true;
                continue;
            }
            b.Append(upper ? char.ToUpperInvariant(c) : c);
            upper = false;
        }
        return b.ToString();
    }

    /// <summary>
    /// Gives the first component of that type, or null when the object has no components list or no
    /// such component, so callers can chain lookups with "?.".
    /// </summary>
    private static JsonText.Node? Component(JsonText.Node obj, string type) =>
        obj["components"]?.Items.FirstOrDefault(c => c["type"]?.StringValue == type);

    /// <summary>
    /// The second of the rect's four numbers; null when there is no UiButton or its rect does not
    /// have exactly four items.
    /// </summary>
    private static double? ButtonY(JsonText.Node button) =>
        Component(button, "UiButton")?["rect"] is { Items.Count: 4 } rect ? rect.Items[1].NumberValue : null;

    /// <summary>The level a level-select button leads to: its scene, or the scene its story slides lead on to.</summary>
    private static string? LastLevel(ContentLibrary library, string? scene)
    {
        // Four hops at most, so slides that lead round in a circle still end. A button to "Story"
        // whose SlideButton has nextLevel "Harbour" gives "Harbour", if that scene has no
        // SlideButton. A scene that is missing, unreadable or without a next level is itself the
        // answer.
        for (var hops = 0; scene is not null && hops < 4; hops++)
        {
            var file = library.SceneFile(scene);
            if (file is null)
            {
                return scene;
            }
            JsonText text;
            try
            {
                text = JsonText.Parse(File.ReadAllBytes(file));
            }
            catch (JsonException)
            {
                return scene;
            }
            var slide = text.Root["objects"]?.Items.Select(o => Component(o, "SlideButton")).FirstOrDefault(c => c is not null);
            if (slide?["nextLevel"]?.StringValue is not { Length: > 0 } next)
            {
                return scene;
            }
            scene = next;
        }
        return scene;
    }

    /// <summary>The (component, field) pairs whose value is a build index.</summary>
    internal static HashSet<(string Type, string Field)> BuildIndexFields(ComponentTypes types)
    {
        var fields = new HashSet<(string, string)>();
        foreach (var name in types.Names)
        {
            foreach (var (field, member, _) in ContentSchema.DesignerFields(types.Find(name)!))
            {
                // The attribute alone decides. An index field without it would keep its old number
                // after an insertion and point one scene too early.
                if (member.IsDefined(typeof(BuildIndexAttribute), false))
                {
                    fields.Add((name, field));
                }
            }
        }
        return fields;
    }

    /// <summary>
    /// Walks the whole tree and adds an edit for each marked number at or past the insertion point.
    /// With from at 12, 11 stays, 12 becomes 13, and [3, 12, 20] becomes [3, 13, 21].
    /// </summary>
    private static void ShiftIndices(JsonText text, JsonText.Node node, HashSet<(string, string)> fields, int from, List<JsonText.Edit> edits)
    {
        if (node.Kind == JsonTokenType.StartObject)
        {
            // Fields are matched together with their component's type, so a field of the same name
            // in another component is left alone.
            var type = node["type"]?.StringValue;
            foreach (var (key, _, value) in node.Members)
            {
                if (type is not null && fields.Contains((type, key)))
                {
                    // A marked field may hold one index or a list of them; values that are not
                    // numbers are passed over.
                    foreach (var n in value.Kind == JsonTokenType.StartArray ? value.Items : [value])
                    {
                        if (n.NumberValue is { } i && i >= from)
                        {
                            edits.Add(new JsonText.Edit(n.Start, n.End, JsonText.Number(i + 1)));
                        }
                    }
                    continue;
                }
                ShiftIndices(text, value, fields, from, edits);
            }
        }
        else if (node.Kind == JsonTokenType.StartArray)
        {
            foreach (var item in node.Items)
            {
                ShiftIndices(text, item, fields, from, edits);
            }
        }
    }

    /// <summary>
    /// Doubled braces are filled in and single ones are plain JSON. ObjTrigger2 must match the name
    /// of the ExitLamp object below it. The end panel releases number + 1, so finishing level 7
    /// opens level 8. The comments inside are written to the scene file too.
    /// </summary>
    private static string Template(string name, Track track, int number, int row) => $$"""
        {
          "$schema": "../schema/scene.schema.json",
          // {{name}}: level {{number}} of the "{{track.Name}}" track (row {{row}} of {{track.Menu}}), made by `sortie new-level`.
          // Walk through the green door: the level-end panel opens. Shape it with `sortie --edit --scene {{name}}`.
          "scene": "{{name}}",
          "objects": [
            { "prefab": "{{track.Room}}" },
            { "prefab": "prefabs/player", "position": [0, 1, -4] },
            { "name": "Crate", "position": [2, 0.5, 0], "collider": { "box": { "size": [1, 1, 1] } },
              "look": { "shape": "box", "size": [1, 1, 1], "color": "#a0703c" } },
            { "name": "Lamp", "position": [0, 3.9, 0], "look": { "shape": "sphere", "size": [0.5, 0.5, 0.5], "color": "#fff4c0", "emissive": true } },
            // The exit: walking into the door's volume switches the level-end panel on.
            { "prefab": "prefabs/exit-door", "position": [0, 1.5, 5.2],
              "components": [ { "type": "NewTrigger", "ObjTrigger": "{{track.EndPanel}}", "ObjTrigger2": "ExitLamp" } ] },
            { "name": "ExitLamp", "active": false, "position": [0, 3.4, 5.2],
              "look": { "shape": "sphere", "size": [0.35, 0.35, 0.35], "color": "#62ff9a", "emissive": true } },
            { "name": "Goal", "components": [
              { "type": "UiText", "anchor": "top", "rect": [0, 24, 900, 40], "fontSize": 26, "text": "Walk through the green door" } ] },
            { "prefab": "prefabs/level-music" },
            { "prefab": "{{track.EndPanelPrefab}}", "components": [
              { "type": "{{track.EndComponent}}", "LevelSound": "LevelSound", "{{track.ReleasedField}}": {{number + 1}}, "{{track.NextField}}": "{{track.Menu}}" } ] },
            { "prefab": "prefabs/pause-panel", "components": [ { "type": "PauseMenu", "LevelSound": "LevelSound" } ] }
          ]
        }

        """.ReplaceLineEndings("\n");
}
