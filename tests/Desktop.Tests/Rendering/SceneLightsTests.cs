/*
 * Writes a one-scene content folder to the temp directory, loads it through the real
 * ContentLibrary and Engine, and checks what WorldRenderer.GatherLights puts into a SceneLights.
 * Load supplies the camera and takes the other objects as JSON; Gather then asks for at most a
 * given number of lamps and returns the one that casts the shadow. The tests read the packed
 * arrays and the ambient and sun values directly. Dispose removes the folder after each test.
 */
using System.Numerics;
using Sortie.Core;
using Sortie.Core.Content;
using Sortie.Core.Scene;
using Sortie.Desktop.Rendering;

namespace Sortie.Desktop.Tests.Rendering;

/// <summary>Which of a scene's lights a frame draws, as the renderer gathers them (no window needed).</summary>
public sealed class SceneLightsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "sortie-lights-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The doubled braces mark the one hole in the raw string; single braces are plain JSON. A
    /// second call in the same test overwrites the scene file and returns a new engine and camera,
    /// so both must be taken from the latest call.
    /// </summary>
    private (Engine Engine, Camera Camera) Load(string objects)
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "build.json"), """{ "scenes": ["s"] }""");
        File.WriteAllText(Path.Combine(_root, "scenes", "s.json"), $$"""
            { "scene": "s", "objects": [
              { "name": "View", "tag": "MainCamera", "components": [ { "type": "Camera", "ambient": [0.3, 0.3, 0.3], "lightDirection": [0, -1, 0] } ] },
              {{objects}} ] }
            """);
        var engine = new Engine(new EngineOptions { Scenes = new ContentLibrary(_root, new ComponentTypes([])) });
        Assert.Empty(engine.Scenes.LoadNow("s"));
        engine.Step(1f / 60f);
        return (engine, engine.MainCamera!);
    }

    /// <summary>
    /// The view point is the origin, so a lamp placed at (0, 0, z) is z away and the tests can read
    /// distances off the scene text.
    /// </summary>
    private static Light? Gather(Engine engine, Camera camera, int max, SceneLights into) =>
        WorldRenderer.GatherLights(engine, camera, Vector3.Zero, max, into, []);

    [Fact]
    public void The_lamps_nearest_the_view_are_drawn_up_to_the_quality_levels_count_and_the_nearest_shadowed_one_casts()
    {
        // With room for two, Near (2) and Middle (5) are taken. Off (1) and Torch (3) are closer
        // than Middle, but one is inactive and the other has no intensity, so neither may use up a
        // place.
        var (engine, camera) = Load("""
            { "name": "Far", "position": [0, 0, 9], "components": [ { "type": "Light", "range": 5, "shadows": true } ] },
            { "name": "Near", "position": [0, 0, 2], "components": [ { "type": "Light", "range": 5 } ] },
            { "name": "Middle", "position": [0, 0, 5], "components": [ { "type": "Light", "range": 5, "shadows": true } ] },
            { "name": "Off", "active": false, "position": [0, 0, 1], "components": [ { "type": "Light", "range": 5, "shadows": true } ] },
            { "name": "Torch", "position": [0, 0, 3], "components": [ { "type": "Light", "kind": "spot", "range": 5, "spotAngle": 60, "intensity": 0 } ] }
            """);
        var lights = new SceneLights();
        var caster = Gather(engine, camera, 2, lights);
        Assert.Equal(2, lights.LightCount);
        // Positions holds three floats per light, so indices 2 and 5 are the z of the first and
        // second light, nearest first.
        Assert.Equal([2f, 5f], [lights.Positions[2], lights.Positions[5]]);
        // Middle is drawn and marked: it casts, not the farther one nor the one switched off.
        Assert.Equal("Middle", caster?.GameObject.Name);
        // Shapes holds four floats per light; the last is 1 for the light that casts and 0 for the
        // other.
        Assert.Equal([0f, 1f], [lights.Shapes[3], lights.Shapes[7]]);
        // A point light shines all round: no cone.
        Assert.Equal(-2f, lights.Shapes[1]);

        // There is room for eight, yet only Near, Middle and Far qualify. The same SceneLights is
        // filled again, so the count must start over.
        caster = Gather(engine, camera, 8, lights);
        Assert.Equal(3, lights.LightCount);
        Assert.Equal("Middle", caster?.GameObject.Name);
    }

    [Fact]
    public void Fill_and_sun_lights_replace_the_cameras_own_and_a_dark_sun_stays_dark()
    {
        var (engine, camera) = Load("""
            { "name": "Lamp", "position": [0, 0, 2], "components": [ { "type": "Light", "range": 4 } ] }
            """);
        var lights = new SceneLights();
        Gather(engine, camera, 4, lights);
        Assert.Equal(new Vector3(0.3f), lights.Ambient);
        Assert.Equal(new Vector3(0.85f), lights.SunColor);
        Assert.Equal(-Vector3.UnitY, lights.SunDirection);
        // The flat level draws no lamp, but the lamp half way to the view brightens the room.
        Gather(engine, camera, 0, lights);
        Assert.Equal(0, lights.LightCount);
        Assert.True(lights.Ambient.X > 0.3f + 0.1f, $"ambient {lights.Ambient}");

        (engine, camera) = Load("""
            { "name": "Fill", "components": [ { "type": "Light", "kind": "ambient", "color": "#ff0000", "intensity": 0.5 },
                                              { "type": "Light", "kind": "ambient", "color": "#0000ff", "intensity": 0.25 },
                                              { "type": "Light", "kind": "directional", "intensity": 0 } ] }
            """);
        Gather(engine, camera, 4, lights);
        // The two fills add up, red * 0.5 + blue * 0.25, with none of the camera's 0.3 mixed in.
        Assert.Equal(new Vector3(0.5f, 0f, 0.25f), lights.Ambient);
        Assert.Equal(Vector3.Zero, lights.SunColor);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
