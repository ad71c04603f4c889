/*
 * Builds small content folders, most of them faulty, and checks what validating or loading them
 * reports. WriteFiles turns lines of text into files, symlinks, a named pipe or odd bytes, and
 * Check validates the folder under a deadline; tests that need warnings, a rebuilt library or
 * running frames use the library or an engine directly. xUnit makes a new instance for each case,
 * so the content folder and the second folder outside it, where escaping links lead, exist for one
 * case only.
 */
using System.Diagnostics;
using Sortie.Core.Content;
using Sortie.Core.Animation;
using Sortie.Core.Tests.Support;
using Sortie.Core.Ui;

namespace Sortie.Core.Tests;

/// <summary>
/// Content that once crashed or hung `check` and the game, or slipped through it: each is now an error that names the
/// file (and the object and field where there is one), and the rest of the folder is still checked.
/// </summary>
public sealed class ContentFaultTests : IDisposable
{
    private readonly TempContent _content = new();
    /// <summary>
    /// The random name keeps one case's folder apart from another's and from any left behind by an
    /// interrupted run.
    /// </summary>
    private readonly string _outside = Path.Combine(Path.GetTempPath(), "sortie-outside-" + Guid.NewGuid().ToString("N"));

    public ContentFaultTests()
    {
        ProcessState.Reset();
        Directory.CreateDirectory(_outside);
        // This is a well-formed prefab, so if a link to it were followed it would load without
        // complaint; the expected error can come only from refusing the link.
        File.WriteAllText(Path.Combine(_outside, "prefab.json"), """{ "name": "Stolen" }""");
        File.WriteAllBytes(Path.Combine(_outside, "picture.png"), [0x89, (byte)'P', (byte)'N', (byte)'G']);
    }

    public void Dispose()
    {
        // The content folder goes first because its links point into the outside folder.
        _content.Dispose();
        Directory.Delete(_outside, recursive: true);
    }

    // Each case: files to write (path = text, "->target" for a symlink, "fifo" for a named pipe), the objects of
    // scenes/level0.json, and a text the one error must hold after its file.
    public static TheoryData<string, string, string, string> Faults => new()
    {
        { "a prefab whose child uses it", "prefabs/shelf.json = { \"name\": \"Shelf\", \"children\": [ { \"prefab\": \"prefabs/shelf\", \"name\": \"Inner\" } ] }",
            """{ "prefab": "prefabs/shelf", "name": "S" }""", "scenes/level0.json: object 'S', field 'prefab': prefab cycle: prefabs/shelf -> prefabs/shelf" },
        { "two prefabs using each other", "prefabs/a.json = { \"prefab\": \"prefabs/b\" }\nprefabs/b.json = { \"prefab\": \"prefabs/a\", \"name\": \"B\" }",
            """{ "prefab": "prefabs/a", "name": "X" }""", "field 'prefab': prefab cycle: prefabs/a -> prefabs/b -> prefabs/a" },
        { "a duplicate key", "", "{ \"name\": \"X\",\n \"tag\": \"Key\",\n \"name\": \"Y\" }", "scenes/level0.json: line 3: the key 'name' is given twice in one object" },
        { "a component entry that is not an object, merged into a prefab", "prefabs/p.json = { \"name\": \"P\", \"components\": [ { \"type\": \"Probe\" } ] }",
            """{ "prefab": "prefabs/p", "name": "X", "components": [ 5 ] }""", "object 'X', field 'components[1]': expected an object" },
        { "a NUL in an asset path", "", """{ "name": "X", "components": [ { "type": "Probe", "icon": "textures/a\u0000.png" } ] }""", "field 'Probe.icon': 'textures/a\\u0000.png' holds a control character" },
        { "active null", "", """{ "name": "Exit", "active": null }""", "object 'Exit', field 'active': null is not a value here" },
        { "components null", "", """{ "name": "X", "components": null }""", "object 'X', field 'components': null is not a value here" },
        { "children null", "", """{ "name": "X", "children": null }""", "object 'X', field 'children': null is not a value here" },
        { "prefab null", "", """{ "name": "X", "prefab": null }""", "object 'X', field 'prefab': expected a text" },
        { "a prefab symlinked out of the folder", "prefabs/out.json ->prefab.json", """{ "prefab": "prefabs/out", "name": "X" }""", "'prefabs/out.json' leads outside the content folder through a symlink" },
        { "a texture symlinked out of the folder", "textures/x.png ->picture.png", """{ "name": "X", "look": { "texture": "textures/x.png" } }""", "field 'look.texture': 'textures/x.png' leads outside" },
        { "a whole folder symlinked out", "textures ->.", """{ "name": "X", "look": { "texture": "textures/picture.png" } }""", "'textures/picture.png' leads outside" },
        { "a FIFO as a prefab", "prefabs/pipe.json fifo", """{ "prefab": "prefabs/pipe", "name": "X" }""", "field 'prefab': in prefabs/pipe.json: is empty (or not a regular file)" },
        { "a scene file over the size limit", "prefabs/huge.json big", """{ "prefab": "prefabs/huge", "name": "X" }""", "bytes; the limit is 4194304" },
        { "a text over the size limit", "", """{ "name": "X", "components": [ { "type": "Probe", "label": "LONG" } ] }""", "field 'Probe.label': a text of 10001 characters; the limit is 10000" },
        { "a colour with a space", "", """{ "name": "X", "look": { "color": "# 12345" } }""", "field 'look.color': expected a colour like" },
        { "a shape with a stray hyphen", "", """{ "name": "X", "look": { "shape": "Box-" } }""", "field 'look.shape': 'Box-' is not one of" },
        { "a shape given as a number", "", """{ "name": "X", "look": { "shape": "1" } }""", "field 'look.shape': '1' is not one of" },
        { "a PNG as a sound", "sounds/beep.wav png", """{ "name": "X", "components": [ { "type": "AudioSource", "clip": "sounds/beep.wav" } ] }""", "'sounds/beep.wav' is not a sound" },
        { "a text quoted across lines", "", "{ \"name\": \"X\", \"layer\": \"one\\ntwo\" }", "found the text \"one\\ntwo\"" },
        { "a position past the range of numbers", "", """{ "name": "X", "position": [0, 1e39, 0] }""", "object 'X', field 'position': the number 1e39 is beyond the range of numbers" },
        { "a scale of 1e400", "", """{ "name": "X", "scale": 1e400 }""", "object 'X', field 'scale': the number 1e400 is beyond the range" },
        { "a box size of -1e308", "", """{ "name": "X", "collider": { "box": { "size": [1, -1e308, 1] } } }""", "object 'X', field 'collider.box.size': the number -1e308 is beyond" },
        { "a volume of 1e39", "", """{ "name": "X", "components": [ { "type": "AudioSource", "volume": 1e39 } ] }""", "object 'X', field 'AudioSource.volume': the number 1e39 is beyond" },
        { "invalid UTF-8 in a prefab", "prefabs/bad.json utf8", """{ "prefab": "prefabs/bad", "name": "X" }""", "field 'prefab': in prefabs/bad.json: line 2: not valid UTF-8 text (byte 0xff)" },
    };

    /// <summary>
    /// Each row passes through WriteFiles, then a scene level0 holding the row's objects, then
    /// Check. The expected text may sit anywhere in the error, so a row need spell out only the
    /// part that matters to it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void EachFaultIsOneErrorNamingItsFile(string fault, string files, string objects, string expected)
    {
        WriteFiles(files);
        // The LONG marker grows to 10,001 characters, one past the limit of 10,000, which keeps
        // the table row short. Rows without the marker pass through unchanged.
        _content.Scene("level0", objects.Replace("LONG", new string('x', 10_001), StringComparison.Ordinal));

        // A scene file that cannot be read at all also leaves its build-list entry without a scene.
        var errors = Check(fault).Where(e => !e.StartsWith("build.json, field 'scenes': no scene file declares", StringComparison.Ordinal));

        // One fault must give one error: a second message caused by the first would send the
        // content's author looking for a problem that is not there.
        var error = Assert.Single(errors);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        // Errors are read one to a line, so a line break inside quoted content, as in the
        // "one\ntwo" row, has to be shown escaped.
        Assert.DoesNotContain('\n', error);
    }

    [Theory]
    [InlineData("{ \"a\": { \"x\": 1, \"y\": 2 }, \"b\": { \"x\": 1, \"y\": 2 } }", null)]
    [InlineData("{ \"name\": 1,\n \"n\\u0061me\": 2 }", "line 2: the key 'name' is given twice in one object")]
    [InlineData("{ \"n\\u0061me\": 1,\n \"name\": 2 }", "line 2: the key 'name' is given twice in one object")]
    [InlineData("{ \"k0\": 0, \"k1\": 1, \"k2\": 2, \"k3\": 3, \"k4\": 4, \"k5\": 5, \"k6\": 6, \"k7\": 7, \"k8\": 8, \"k9\": 9,"
        + " \"k10\": 0, \"k11\": 1, \"k12\": 2, \"k13\": 3, \"k14\": 4, \"k15\": 5, \"k16\": 6,\n \"k3\": 7 }", "line 2: the key 'k3' is given twice in one object")]
    [InlineData("[ { \"a\": 1, \"é\": 2 }, { \"é\": 3, \"a\": 4, \"b\": { \"a\": 5 } } ]", null)]
    [InlineData("[ { \"a\": 1 }, { \"b\": 2, \"é\": 3,\n \"é\": 4 } ]", "line 2: the key 'é' is given twice in one object")]
    [InlineData("{ \"a\": { \"b\": 1, \"c\": [ { \"d\": 1 } ],\n \"b\": 2 } }", "line 2: the key 'b' is given twice in one object")]
    public void AKeyGivenTwiceIsFoundHoweverItIsWritten(string json, string? expected)
    {
        Assert.Equal(expected, ContentFiles.DuplicateKey(json));
    }

    [Fact]
    public void ATenPrefabChainIsNoCycleButTheDepthLimitHolds()
    {
        // Each prefab stands on the next one, up to p39, which stands on nothing. Starting at p30
        // gives a chain of 10 and starting at p0 a chain of 40, on either side of the limit of 32.
        for (var i = 0; i < 40; i++)
        {
            _content.Write($"prefabs/p{i}.json", i == 39 ? """{ "name": "Last" }""" : $$"""{ "prefab": "prefabs/p{{i + 1}}" }""");
        }
        _content.Scene("level0", """{ "prefab": "prefabs/p30", "name": "Ten" }, { "prefab": "prefabs/p0", "name": "Forty" }""");

        // The single error also proves that the chain of ten passed, since both objects are in the
        // same scene.
        var error = Assert.Single(Check("chains"));

        Assert.Contains("object 'Forty', field 'prefab': prefabs stand more than 32 deep", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{ "scenes": ["level0"], "scene": ["level1"] }""", "build.json, field 'scene': unknown field")]
    [InlineData("""["level0"]""", "build.json: expected { \"scenes\": [...] }, found a list")]
    public void ABadBuildListIsNamed(string buildList, string expected)
    {
        // The library is made while the build list is still good; the bad list is written over it
        // afterwards, so Refresh has to read the file again for the error to appear.
        _content.Scene("level0", """{ "name": "Menu" }""");
        var library = _content.Library("level0");
        File.WriteAllText(Path.Combine(_content.Root, "build.json"), buildList);
        library.Refresh();

        // Only the presence of the named error is checked, as a build list that cannot be used may
        // bring other errors with it.
        Assert.Contains(library.Validate(), e => e.ToString().StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void ASymlinkLoopUnderScenesEndsTheWalkNotTheGame()
    {
        // Three traps stand beside one good scene: a folder link back up to scenes, which a plain
        // recursive walk would follow round and round, a file link to itself, which never reaches
        // a file, and a folder link out of the content folder.
        _content.Scene("level0", """{ "name": "Menu" }""");
        Directory.CreateDirectory(Path.Combine(_content.Root, "scenes", "more"));
        Directory.CreateSymbolicLink(Path.Combine(_content.Root, "scenes", "more", "again"), Path.Combine(_content.Root, "scenes"));
        File.CreateSymbolicLink(Path.Combine(_content.Root, "scenes", "self.json"), Path.Combine(_content.Root, "scenes", "self.json"));
        Directory.CreateSymbolicLink(Path.Combine(_content.Root, "scenes", "away"), _outside);

        var library = _content.Library("level0");

        // Reaching this line shows that the walk ended; the good scene must still have been found
        // despite its neighbours.
        Assert.True(library.HasScene("level0"));
        Assert.Contains(library.LibraryErrors, e => e.File == "scenes/self.json");
        Assert.Contains(library.LibraryErrors, e => e.File == "scenes/away" && e.Message.Contains("leads outside", StringComparison.Ordinal));
        // The outside folder holds a prefab named "Stolen"; nothing from there may turn up among
        // the scenes.
        Assert.DoesNotContain(library.SceneNames, name => name == "Stolen");
    }

    /// <summary>
    /// The three rows put each field first once. If fields were applied in file order and the value
    /// clamped against a range not yet complete, the 7 could be lost.
    /// </summary>
    [Theory]
    [InlineData("minValue", "maxValue", "value")]
    [InlineData("value", "minValue", "maxValue")]
    [InlineData("maxValue", "value", "minValue")]
    public void ASlidersFieldsMayComeInAnyOrder(string first, string second, string third)
    {
        var fields = new Dictionary<string, string> { ["minValue"] = "5", ["maxValue"] = "10", ["value"] = "7" };
        // The doubled braces mark the inserted parts, so single braces stay plain JSON; each field
        // name is written with its own number, in the order the row gives.
        _content.Scene("level0", $$"""{ "name": "S", "components": [ { "type": "UiSlider", "{{first}}": {{fields[first]}}, "{{second}}": {{fields[second]}}, "{{third}}": {{fields[third]}} } ] }""");
        var engine = _content.Engine("level0");

        Assert.Empty(engine.Scenes.LoadNow("level0"));
        Assert.Equal(7f, engine.World.Find("S")!.GetComponent<UiSlider>()!.Value);
    }

    [Fact]
    public void ASliderWithItsRangeUpsideDownLoadsAndIsWarnedAbout()
    {
        // With no maxValue given, the slider keeps its default maximum, which lies below the
        // minimum of 5, so the range is upside down.
        _content.Scene("level0", """{ "name": "S", "components": [ { "type": "UiSlider", "minValue": 5, "value": 3 } ] }""");
        var library = _content.Library("level0");
        var warnings = new List<Content.ContentError>();

        // Errors are returned and warnings are added to the list passed in, so an empty result
        // here means the slider is accepted and only warned about.
        Assert.Empty(library.Validate(warnings));
        Assert.Contains(warnings, w => w.Field == "UiSlider.minValue" && w.Object == "S");
    }

    [Fact]
    public void AnAnimationEventAtTimeZeroFiresOnEntry()
    {
        // The clip lasts 1 second and has one event at its very start and one halfway; both call
        // Ping on the object named Target, and its Probe counts the calls.
        _content.Write("animations/blink.json", """{ "length": 1, "curves": { "alpha": [[0, 0], [1, 1]] } }""")
            .Scene("level0", """
                { "name": "Target", "components": [ { "type": "Probe" } ] },
                { "name": "Light", "components": [ { "type": "Animator", "states": [
                    { "name": "Idle", "clip": "animations/blink", "events": [ { "at": 0, "call": "Target.Ping" }, { "at": 0.5, "call": "Target.Ping" } ] } ] } ] }
                """);
        var engine = _content.Engine("level0");
        Assert.Empty(engine.Scenes.LoadNow("level0"));
        var probe = engine.World.Find("Target")!.GetComponent<Probe>()!;

        // An event at time 0 has no earlier moment to be crossed from, so it must fire as the
        // state is entered. The second frame then shows that it does not fire again.
        engine.RunFrame(0.1f);
        Assert.Equal(1, probe.Calls);
        engine.RunFrame(0.1f);
        Assert.Equal(1, probe.Calls);
        // Six frames of 0.1 in all take the clip past 0.5 but not to its end, so exactly one more
        // call is due, with a frame to spare for rounding.
        for (var i = 0; i < 4; i++)
        {
            engine.RunFrame(0.1f);
        }
        Assert.Equal(2, probe.Calls);
        Assert.NotNull(engine.World.Find("Light")!.GetComponent<Animator>());
    }

    [Fact]
    public void APrefabOrStyleNoSceneUsesYetIsCheckedAsAWarning()
    {
        // Of the files no scene uses, one has a misspelt field, one is sound, and the style lacks
        // its closing brace. Both unused prefabs name a target "Player" that exists nowhere.
        WriteFiles("""
            prefabs/used.json = { "name": "U" }
            prefabs/new.json = { "name": "N", "components": [ { "type": "Probe", "speeed": 1, "target": "Player" } ] }
            prefabs/fine.json = { "name": "F", "components": [ { "type": "Probe", "target": "Player" } ] }
            styles/new.json = { "fontSize": "big"
            """);
        _content.Scene("level0", """{ "prefab": "prefabs/used", "name": "X" }""");
        var warnings = new List<ContentError>();

        var errors = _content.Library("level0").Validate(warnings);

        Assert.Empty(errors);
        // Exactly two warnings are allowed, prefabs before styles. So the missing "Player" must go
        // unreported: a prefab's target can be looked up only in a scene that uses it.
        Assert.Collection(warnings.Select(w => w.ToString()),
            w => Assert.StartsWith("prefabs/new.json: object 'N', field 'Probe.speeed': (no scene uses it yet) Probe has no designer field", w, StringComparison.Ordinal),
            w => Assert.StartsWith("styles/new.json: (no scene uses it yet) ", w, StringComparison.Ordinal));
    }

    private List<string> Check(string fault)
    {
        // A hang is a failure too: the check runs on its own thread with a deadline.
        List<string>? errors = null;
        // The library is built inside the worker as well, so a hang while reading the folder
        // counts against the deadline just as one in Validate does. The list is read only after
        // Join reports that the thread has ended.
        var worker = new Thread(() => errors = [.. _content.Library("level0").Validate().Select(e => e.ToString())]);
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(20)), $"{fault}: the check did not finish");
        return errors!;
    }

    /// <summary>
    /// Makes one entry in the content folder for each line: a path, a space, then what to put
    /// there. A path therefore cannot hold a space, and a file's text cannot hold a line break.
    /// Empty input makes nothing.
    /// </summary>
    private void WriteFiles(string files)
    {
        foreach (var line in files.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // For example, "prefabs/out.json ->prefab.json" splits at the first space into the
            // path and "->prefab.json". A line without a space gives an empty file.
            var (path, what) = line.IndexOf(' ') is var space and > 0 ? (line[..space], line[(space + 1)..]) : (line, "");
            var full = Path.Combine(_content.Root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (what.StartsWith("->", StringComparison.Ordinal))
            {
                // The target is taken from the outside folder, so "->prefab.json" leads to the
                // prefab there and "->." to the folder itself.
                var target = Path.GetFullPath(Path.Combine(_outside, what[2..]));
                // .NET creates file links and folder links by separate calls, so the kind of
                // target decides which one is used.
                if (Directory.Exists(target))
                {
                    Directory.CreateSymbolicLink(full, target);
                }
                else
                {
                    File.CreateSymbolicLink(full, target);
                }
            }
            else if (what == "fifo")
            {
                // Opening a pipe that has no writer blocks, which is the hang the deadline in
                // Check would catch. The wait makes sure the pipe exists before the check starts;
                // the mkfifo command ties this case to Unix-like systems.
                using var mkfifo = Process.Start("mkfifo", [full]);
                mkfifo.WaitForExit();
            }
            else if (what == "big")
            {
                // With the JSON around it this comes to 4,200,014 bytes, just over the limit of
                // 4,194,304. The JSON itself is valid, so size is the only fault.
                File.WriteAllText(full, "{ \"name\": \"" + new string('x', 4_200_000) + "\" }");
            }
            else if (what == "utf8")
            {
                File.WriteAllBytes(full, [.. "{\n \"name\": \"caf"u8, 0xFF, .. "\" }"u8]);
            }
            else if (what == "png")
            {
                // The bytes are a PNG signature under whatever name the line gives; as
                // sounds/beep.wav, only the content shows that it is no sound.
                File.WriteAllBytes(full, [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
            }
            else
            {
                // Strips the "= " in front of the text. The trim takes any run of equals signs and
                // spaces, which JSON text never starts with an equals sign to lose.
                File.WriteAllText(full, what.TrimStart('=', ' '));
            }
        }
    }
}
