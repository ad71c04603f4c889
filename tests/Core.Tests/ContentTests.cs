/*
 * Checks how scene and prefab JSON becomes live objects, and how faults in it are reported. A test
 * writes its files into a TempContent folder and then takes one of two paths. Engine builds an
 * engine over the listed scenes, and LoadNow loads one of them and returns its errors; Library
 * gives access to Validate, which returns the faults of the build list and the scene files. An
 * empty error list means the load succeeded, and the test then finds objects by path and compares
 * what their Probe components hold. The order matters: files are written first, and the folder is
 * held by a using declaration until the test ends.
 */
using Sortie.Core.Tests.Support;

namespace Sortie.Core.Tests;

public sealed class ContentTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so this reset
    /// runs ahead of them all and no case starts with process-wide state left by the one before.
    /// </summary>
    public ContentTests() => ProcessState.Reset();

    [Fact]
    public void A_scene_binds_fields_references_event_lists_prefabs_and_inactive_objects()
    {
        using var content = new TempContent();
        // The icon needs to exist because a path to a missing asset is a load error. The scene
        // text then covers the binding rules in one go: A refers to B before B is declared, and
        // the last object merges a prefab with its own values.
        content.Write("textures/icon.png")
            .Write("prefabs/crate.json", """{ "name": "Crate", "tag": "Box", "components": [ { "type": "Probe", "count": 1, "label": "from prefab" } ] }""")
            .Scene("s", """
                // forward references are fine
                { "name": "A", "components": [ { "type": "Probe", "count": 3, "speed": 1.5, "label": "hi", "target": "B/Inner",
                    "partner": "B", "icon": "textures/icon.png", "onUse": ["B.Ping", "B.Ping"], "list": ["A", "B"] } ] },
                { "name": "B", "active": false, "components": [ { "type": "Probe" } ],
                  "children": [ { "name": "Inner", "position": [1, 2, 3] } ] },
                { "prefab": "prefabs/crate", "name": "Crate 2", "components": [ { "type": "Probe", "count": 9 } ] },
                """);
        var engine = content.Engine("s");
        // LoadNow returns the faults it found rather than throwing, so this line must pass before
        // the lookups below mean anything.
        Assert.Empty(engine.Scenes.LoadNow("s"));
        var a = engine.World.Find("A")!.GetComponent<Probe>()!;
        var b = engine.World.Find("B")!;
        Assert.Equal((3, 1.5f, "hi"), (a.count, a.speed, a.label));
        // The slash in "B/Inner" walks from parent to child. The target is found although it is
        // declared later in the file and sits under an inactive parent, so binding has to wait
        // until the objects of the scene exist.
        Assert.Same(b.Transform.Find("Inner")!.GameObject, a.target);
        // The text "B" is read by the type of the field it fills: here the field holds a Probe, so
        // it gets the component on B, while an entry of the list field gets the object itself.
        Assert.Same(b.GetComponent<Probe>(), a.partner);
        Assert.Equal("textures/icon.png", a.icon!.Path);
        Assert.Equal(["A", "B"], a.list.Select(o => o.Name));
        Assert.False(b.ActiveSelf);
        a.onUse.Invoke();
        // The same call is listed twice and both entries run, so an event list must not drop
        // duplicates. B being inactive does not block the calls.
        Assert.Equal(2, b.GetComponent<Probe>()!.Calls);
        var crate = engine.World.Find("Crate 2")!;
        // The scene entry overrides field by field. It gives only count, so 9 replaces the
        // prefab's 1, while the tag and the label, which it leaves out, stay as the prefab set
        // them.
        Assert.Equal(("Box", 9, "from prefab"), (crate.Tag, crate.GetComponent<Probe>()!.count, crate.GetComponent<Probe>()!.label));
        // Prefab and scene both list a Probe. They merge into one component by type; appending the
        // second entry would give two.
        Assert.Single(crate.Components);
    }

    [Fact]
    public void A_copy_of_a_prefab_instance_or_of_its_child_is_made_from_what_the_scene_load_read()
    {
        using var content = new TempContent();
        // Three layers build one object: base gives the tag, count 1 and the label, crate adds
        // speed 2 and the child Lid, and the scene sets count 9. Scene t exists only to replace s
        // at the end.
        content.Write("prefabs/base.json", """{ "name": "Base", "tag": "Box", "components": [ { "type": "Probe", "count": 1, "label": "from base" } ] }""")
            .Write("prefabs/crate.json", """
                { "prefab": "prefabs/base", "name": "Crate", "components": [ { "type": "Probe", "speed": 2 } ],
                  "children": [ { "name": "Lid", "components": [ { "type": "Probe", "label": "lid" } ] } ] }
                """)
            .Scene("s", """{ "prefab": "prefabs/crate", "name": "Crate 2", "components": [ { "type": "Probe", "count": 9 } ] }""")
            .Scene("t", """{ "name": "Elsewhere" }""");
        var engine = content.Engine("s", "t");
        Assert.Empty(engine.Scenes.LoadNow("s"));
        // A designer saves the prefabs while the scene plays: copies keep to the scene as it was loaded.
        content.Write("prefabs/base.json", """{ "name": "Base", "tag": "Other", "components": [ { "type": "Probe", "label": "new" } ] }""")
            .Write("prefabs/crate.json", """{ "name": "Crate" }""");
        // The prefab files have changed by now, so a copy that read them again would have the tag
        // "Other", the label "new" and no Lid. The assertions below tell the two cases apart by
        // these values.
        var crate = engine.World.Find("Crate 2")!;

        var copy = engine.World.Instantiate(crate, new System.Numerics.Vector3(1, 0, 0), System.Numerics.Quaternion.Identity)!;
        // A child that came from inside a prefab can be copied by itself, without its parent, and
        // must carry its own component values along.
        var lid = engine.World.Instantiate(crate.Transform.Find("Lid")!.GameObject, default, System.Numerics.Quaternion.Identity)!;

        var probe = copy.GetComponent<Probe>()!;
        // One value from each layer: "Box" and "from base" come from the base prefab, 2 from the
        // crate prefab and 9 from the scene, which shows the copy was made from the merged result.
        Assert.Equal(("Box", 9, 2f, "from base"), (copy.Tag, probe.count, probe.speed, probe.label));
        Assert.Single(copy.Components, c => c is Probe);
        Assert.Equal("lid", Assert.Single(copy.Transform.Children).GameObject.GetComponent<Probe>()!.label);
        // The copy is renamed with the suffix " (copy)", so looking up "Lid" by name does not hit
        // it by mistake.
        Assert.Equal(("Lid (copy)", "lid"), (lid.Name, lid.GetComponent<Probe>()!.label));
        Assert.DoesNotContain(engine.Log.Lines, l => l.Contains("copy of", StringComparison.Ordinal));

        // Once its scene is gone, what it was built from is gone too: asked for a copy, the object says so.
        Assert.Empty(engine.Scenes.LoadNow("t"));
        // The variable still refers to the old object after its scene has gone. Instantiate
        // answers null and logs the reason instead of throwing, so a caller has to be ready for
        // null.
        Assert.Null(engine.World.Instantiate(crate, default, System.Numerics.Quaternion.Identity));
        Assert.Contains("Crate 2: cannot be copied; its scene has been unloaded", engine.Log.Lines);
    }

    /// <summary>
    /// A row is a list of scene objects and a piece of the message it must produce. Some rows pin
    /// finer rules: 1.5 is refused for a whole number instead of being rounded; a fault in the
    /// second entry of an event list is named onUse[1], while a lone call has no index; Pick
    /// without an argument is looked up as Pick() and not found, since the method takes a text; and
    /// set_Text, set_Enabled and StopAllCoroutines are refused with a message of their own, not as
    /// missing methods.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "X", "components": [ { "type": "Nope" } ] }""", "object 'X', field 'Nope': unknown component class 'Nope'")]
    [InlineData("""{ "name": "X", "components": [ { "type": "Probe", "speeed": 1 } ] }""", "object 'X', field 'Probe.speeed': Probe has no designer field 'speeed'")]
    [InlineData("""{ "name": "X", "components": [ { "type": "Probe", "count": "three" } ] }""", "object 'X', field 'Probe.count': expected a whole number, found the text \"three\"")]
    [InlineData("""{ "name": "X", "components": [ { "type": "Probe", "count": 1.5 } ] }""", "field 'Probe.count': expected a whole number")]
    [InlineData("""{ "name": "X", "components": [ { "type": "Probe", "target": "Ghost" } ] }""", "object 'X', field 'Probe.target': no object named 'Ghost' in this scene")]
    [InlineData("""{ "name": "X", "components": [ { "type": "Probe", "partner": "Y" } ] }, { "name": "Y" }""", "field 'Probe.partner': the object 'Y' has no Probe")]
    [InlineData("""{ "name": "X", "components": [ { "type": "Probe", "onUse": "Y.Missing" } ] }, { "name": "Y" }""", "field 'Probe.onUse': no component on 'Y' has a public method Missing()")]
    [InlineData("""{ "name": "X", "components": [ { "type": "Probe", "onUse": { "call": "X.Pick", "arg": 3 } } ] }""", "field 'Probe.onUse': Probe.Pick(String): expected a text in quotes, found the number 3")]
    [InlineData("""{ "name": "X", "components": [ { "type": "Probe", "onUse": [ "X.Ping", { "call": "X.Hidden", "arg": "a" } ] } ] }""", "field 'Probe.onUse[1]': no component on 'X' has a public method Hidden(string|int|float|bool)")]
    [InlineData("""{ "name": "X", "components": [ { "type": "Probe", "onUse": { "call": "X.Pick", "args": "a" } } ] }""", "field 'Probe.onUse': unknown key 'args' in a call")]
    [InlineData("""{ "name": "B", "components": [ { "type": "UiButton", "text": "Play" } ] }, { "name": "X", "components": [ { "type": "Probe", "onUse": { "call": "B.set_Text", "arg": "x" } } ] }""", "field 'Probe.onUse': UiButton.set_Text may not be called from content")]
    [InlineData("""{ "name": "X", "components": [ { "type": "Probe", "onUse": { "call": "X.set_Enabled", "arg": false } } ] }""", "field 'Probe.onUse': Probe.set_Enabled may not be called from content")]
    [InlineData("""{ "name": "X", "components": [ { "type": "Probe", "onUse": "X.StopAllCoroutines" } ] }""", "field 'Probe.onUse': Probe.StopAllCoroutines may not be called from content")]
    [InlineData("""{ "name": "X", "components": [ { "type": "UiSlider", "onValueChanged": "X.set_Value" } ] }""", "field 'UiSlider.onValueChanged': UiSlider.set_Value may not be called from content")]
    [InlineData("""{ "name": "X", "components": [ { "type": "Probe", "onUse": { "call": "X.Pick" } } ] }""", "field 'Probe.onUse': no component on 'X' has a public method Pick()")]
    [InlineData("""{ "name": "X", "components": [ { "type": "Probe", "icon": "textures/none.png" } ] }""", "object 'X', field 'Probe.icon': missing asset 'textures/none.png'")]
    [InlineData("""{ "name": "X", "components": [ { "type": "Probe", "icon": "../outside.png" } ] }""", "field 'Probe.icon': '../outside.png' leads outside the content folder")]
    [InlineData("""{ "name": "X", "look": { "shape": "blob" } }""", "object 'X', field 'look.shape': 'blob' is not one of")]
    [InlineData("""{ "name": "X", "colour": [1, 0, 0] }""", "object 'X', field 'colour': unknown field")]
    [InlineData("""{ "name": "X" }, { "name": "X" }, { "name": "Y", "components": [ { "type": "Probe", "target": "X" } ] }""", "2 objects are named 'X'")]
    [InlineData("""{ "prefab": "prefabs/gone", "name": "X" }""", "object 'X', field 'prefab': missing prefab 'prefabs/gone'")]
    [InlineData("""{ "name": "X", "collider": { "box": {}, "sphere": {} } }""", "field 'collider': give exactly one shape")]
    public void Every_fault_names_file_object_and_field_and_leaves_no_scene(string objects, string expected)
    {
        using var content = new TempContent();
        content.Scene("s", objects);
        var engine = content.Engine("s");
        var errors = engine.Scenes.LoadNow("s");
        // Exactly one error is expected, so a fault must not set off follow-up errors, for
        // instance from references to the object that failed.
        var message = Assert.Single(errors).ToString();
        Assert.StartsWith("scenes/s.json: ", message, StringComparison.Ordinal);
        Assert.Contains(expected, message, StringComparison.Ordinal);
        // A failed load is all or nothing: even the healthy objects beside the faulty one, such as
        // Y in the rows that declare it, must not stay in the world.
        Assert.Empty(engine.World.Objects);
        // The returned error and the logged line have to be the same text, so a fault can be found
        // from the log alone.
        Assert.Contains(message, engine.Log.Lines);
    }

    [Fact]
    public void Event_lists_bind_arguments_and_hand_a_slider_value_to_a_one_argument_method()
    {
        using var content = new TempContent();
        content.Scene("s", """
            { "name": "X", "components": [
                { "type": "Probe", "onUse": [ { "call": "X.Pick", "arg": "level3" }, { "call": "X.Add", "arg": 2 }, "X.Ping", { "call": "X.Add", "arg": 5 } ] },
                { "type": "UiSlider", "value": 0.75, "onValueChanged": [ "X.SetLevel", "X.Ping" ] } ] }
            """);
        var engine = content.Engine("s");
        Assert.Empty(engine.Scenes.LoadNow("s"));
        var x = engine.World.Find("X")!;
        var probe = x.GetComponent<Probe>()!;
        probe.onUse.Invoke();
        // The four calls run with the arguments bound in the file: Pick stores "level3", Add
        // receives 2 and then 5 for a total of 7, and Ping counts 1. That 1 also shows that
        // loading the slider with 0.75 did not raise its change event, which lists Ping too.
        Assert.Equal(("level3", 7, 1), (probe.Picked, probe.Total, probe.Calls));

        // Setting Value raises onValueChanged. SetLevel takes one argument and is handed 0.3; Ping
        // takes none and is called without it, which moves Calls from 1 to 2.
        x.GetComponent<Sortie.Core.Ui.UiSlider>()!.Value = 0.3f;
        Assert.Equal((0.3f, 2), (probe.Level, probe.Calls));
    }

    [Fact]
    public void Check_reports_build_list_faults_and_broken_files_without_throwing()
    {
        using var content = new TempContent();
        // Two files declare the same scene name, which is possible because the name comes from
        // inside the file and not from the file name. The third file breaks off in the middle of
        // an object, so it cannot be parsed at all.
        content.Scene("a", """{ "name": "One" }""")
            .Scene("a", """{ "name": "Two" }""", fileName: "copy-of-a")
            .Write("scenes/broken.json", "{ \"scene\": \"broken\", \"objects\": [ { \"name\": ");
        // "a" stands at positions 0 and 2 of the build list. The repeat is the one reported, hence
        // scenes[2] below.
        var errors = content.Library("a", "missing", "a").Validate().Select(e => e.ToString()).ToList();
        Assert.Contains(errors, e => e.StartsWith("build.json, field 'scenes[2]': the scene 'a' is listed twice", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("no scene file declares the scene 'missing'", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("scenes/copy-of-a.json", StringComparison.Ordinal) && e.Contains("already used by scenes/a.json", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("scenes/broken.json: not valid JSON", StringComparison.Ordinal));
    }

    [Fact]
    public void Colour_rectangle_and_enum_fields_are_read_from_the_file()
    {
        using var content = new TempContent();
        content.Scene("s", """
            { "name": "Hex", "components": [ { "type": "Probe", "tint": "#ff8000", "area": [10, 20, 300, 40], "wrap": "PingPong" } ] },
            { "name": "List", "components": [ { "type": "Probe", "tint": [0, 0.5, 1, 0.25], "wrap": "ClampForever" } ] }
            """);
        var engine = content.Engine("s");
        Assert.Empty(engine.Scenes.LoadNow("s"));
        var hex = engine.World.Find("Hex")!.GetComponent<Probe>()!;
        var list = engine.World.Find("List")!.GetComponent<Probe>()!;
        // Two hex digits make one channel: ff is 255 and gives 1, 80 is 128 and gives 128/255, 00
        // gives 0. No alpha is written, so it becomes 1.
        Assert.Equal(new Sortie.Core.Primitives.Color(1f, 128 / 255f, 0f, 1f), hex.tint);
        Assert.Equal(new Sortie.Core.Primitives.Rect(10, 20, 300, 40), hex.area);
        Assert.Equal(Sortie.Core.Animation.WrapMode.PingPong, hex.wrap);
        // A list holds the channels as fractions, taken as they are, and its fourth number is the
        // alpha.
        Assert.Equal(new Sortie.Core.Primitives.Color(0f, 0.5f, 1f, 0.25f), list.tint);
        Assert.Equal(Sortie.Core.Animation.WrapMode.ClampForever, list.wrap);
    }

    /// <summary>What `sortie check` must name: faults of the build list and faults inside each listed scene.</summary>
    [Theory]
    [InlineData("level0", """{ "name": "X", "components": [ { "type": "Probe", "wrap": "Sideways" } ] }""", "scenes/level0.json: object 'X', field 'Probe.wrap': ")]
    [InlineData("level0", """{ "name": "X", "components": [ { "type": "Probe", "tint": [1, 0] } ] }""", "scenes/level0.json: object 'X', field 'Probe.tint': ")]
    [InlineData("level0", """{ "name": "X", "components": [ { "type": "Probe", "area": [1, 2, 3] } ] }""", "scenes/level0.json: object 'X', field 'Probe.area': ")]
    [InlineData("level0", """{ "position": [0, 0, 0] }""", "scenes/level0.json, field 'name': every object needs a name")]
    [InlineData("level0", """{ "name": "Door/Frame" }""", "scenes/level0.json, field 'name': a name cannot contain '/'")]
    [InlineData("level0", """{ "name": "Shelf", "children": [ { "name": "" } ] }""", "scenes/level0.json: object 'Shelf', field 'name': every object needs a name")]
    [InlineData("level0", """{ "prefab": "prefabs/loop", "name": "X" }""", "scenes/level0.json: object 'X', field 'prefab': prefab cycle: prefabs/loop -> prefabs/loop")]
    [InlineData("menu", """{ "name": "X" }""", "build.json, field 'scenes[0]': the build list must start with the main menu \"level0\", not \"menu\"")]
    public void Check_names_each_fault_of_the_build_list_and_inside_the_scene_files(string first, string objects, string expected)
    {
        using var content = new TempContent();
        // The looping prefab is written for every row, though one row uses it. The others still
        // expect a single error, so a prefab that no listed scene refers to must not be reported.
        content.Write("prefabs/loop.json", """{ "prefab": "prefabs/loop", "name": "Loop" }""").Scene(first, objects);
        if (first != "level0")
        {
            // The row that starts with another scene still lists level0 second. Without a file for
            // it, a missing-scene error would join the one under test.
            content.Scene("level0", """{ "name": "Menu" }""");
        }
        var errors = content.Library(first == "level0" ? ["level0"] : [first, "level0"]).Validate().Select(e => e.ToString()).ToList();
        // The joined errors are the failure message, so a wrong count shows what was reported.
        Assert.True(errors.Count == 1, string.Join(Environment.NewLine, errors));
        // The start of the message is compared because it holds the place of the fault. An object
        // without a usable name cannot be named, so the message gives the file and field alone, or
        // the parent, such as 'Shelf', for a nested one.
        Assert.StartsWith(expected, errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Comments_and_trailing_commas_are_allowed()
    {
        using var content = new TempContent();
        content.Scene("s", """
            // the one object
            { "name": "A", /* inline */ "position": [1, 2, 3,], },
            """);
        var engine = content.Engine("s");
        Assert.Empty(engine.Scenes.LoadNow("s"));
        // The comma after the 3 must not count as a fourth element, which would make the position
        // invalid.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), engine.World.Find("A")!.Transform.Position);
    }
}
