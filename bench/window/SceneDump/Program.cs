/*
 * Loads one scene into an engine on a headless platform, steps it for a number of frames and
 * writes what is then visible as a text file with one record per line. Main reads the arguments
 * and drives the engine; Dump then reads the engine's state into one StringBuilder, in the order
 * camera, lights, meshes, draws, GUI, with DumpLights and DumpGui adding their parts. Paths and
 * GUI text stand last on their lines, after the space-separated fields. Floats are formatted with
 * the invariant culture, so the decimal point does not depend on the machine.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Sortie.Core;
using Sortie.Core.Assets;
using Sortie.Core.Gui;
using Sortie.Core.Logging;
using Sortie.Core.Platform;
using Sortie.Core.Prefs;
using Sortie.Core.Scene;
using Sortie.Desktop.Cli;
using Sortie.Desktop.Rendering;
using Sortie.Packages.Menu;

namespace Sortie.SceneDump;

/// <summary>
/// Writes what the game's renderer would draw of a scene after a few frames, as a plain text file the
/// bare raylib program (bench/window/Bare) reads: the camera's matrices and light, every mesh used
/// (the renderer's own vertices and indices), one line per draw in the renderer's order, and the GUI's
/// filled boxes and texts. The bare program then draws the same geometry without any of the game.
/// </summary>
public static class Program
{
    /// <summary>
    /// Exit codes: 2 for missing arguments, 1 when the scene loads with errors (they go to stderr
    /// and no file is written), 0 once the dump is written. A number option that does not parse
    /// throws.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("scene-dump SCENE OUT [--content DIR] [--frames N] [--width W --height H]");
            return 2;
        }
        var scene = args[0];
        var output = args[1];
        var content = Option(args, "--content") ?? GamePaths.Content(null);
        var frames = int.Parse(Option(args, "--frames") ?? "2", CultureInfo.InvariantCulture);
        var width = int.Parse(Option(args, "--width") ?? "1280", CultureInfo.InvariantCulture);
        var height = int.Parse(Option(args, "--height") ?? "720", CultureInfo.InvariantCulture);

        var library = GameSetup.Library(content);
        var platform = new HeadlessPlatform { ScreenWidth = width, ScreenHeight = height };
        var engine = GameSetup.CreateEngine(library, new MemoryPreferenceStore(), new DebugLog(), platform, null);
        var errors = engine.Scenes.LoadNow(scene);
        if (errors.Count > 0)
        {
            foreach (var e in errors)
            {
                Console.Error.WriteLine(e);
            }
            return 1;
        }
        // Each step is a fixed 1/60 s, so the default of two frames shows the scene after about
        // 0.033 s. With 0 frames the scene is dumped as loaded.
        for (var i = 0; i < frames; i++)
        {
            engine.Step(1f / 60f);
            engine.EndFrame();
        }
        // The whole text is built before the file is touched, so a failure in Dump leaves an
        // earlier output file as it was.
        var text = Dump(engine, width, height);
        File.WriteAllText(output, text);
        return 0;
    }

    /// <summary>
    /// Returns the argument after the first occurrence of the name. A missing name, or one that is
    /// the last argument and so has no value, gives null, and the caller's default applies.
    /// </summary>
    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static string Dump(Engine engine, int width, int height)
    {
        var ic = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        var camera = engine.MainCamera ?? throw new InvalidOperationException("the scene has no main camera");
        var t = camera.Transform;
        var view = ViewMath.View(t.Position, t.Right, t.Up, t.Forward);
        // The far plane is the nearer of the camera's own and the quality level's draw distance,
        // so the dump cuts off where the quality setting does.
        var (near, far) = ViewMath.ClipRange(camera.Near, MathF.Min(camera.Far, engine.Platform.Quality.DrawDistance));
        // The cast keeps the aspect ratio from being an integer division: 1280 / 720 would give 1
        // instead of 1.78.
        var projection = ViewMath.Perspective(PlayerOptions.FieldOfView(engine.Prefs, camera.FieldOfView), (float)width / height, near, far);
        // Normalizing a zero vector gives NaN, so a direction shorter than about 0.0001 is
        // replaced by straight down.
        var dir = camera.LightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(camera.LightDirection) : -Vector3.UnitY;
        sb.Append(ic, $"background {C(camera.Background.R)} {C(camera.Background.G)} {C(camera.Background.B)}\n");
        sb.Append(ic, $"light {V(dir)} {camera.Ambient.R} {camera.Ambient.G} {camera.Ambient.B}\n");
        sb.Append(ic, $"fog {camera.FogColor.R} {camera.FogColor.G} {camera.FogColor.B} {camera.FogDistance} {V(t.Position)}\n");
        sb.Append(ic, $"view {M(view)}\nprojection {M(projection)}\n");
        DumpLights(sb, engine, camera, t.Position);

        // Maps a shape to the id of its mesh block. The two floats are used for capsules alone and
        // stay 0 for other shapes, which share one mesh per shape.
        var meshes = new Dictionary<(LookShape, float, float), int>();
        var opaque = new List<(Look Look, Matrix4x4 Model, float Distance, GameObject Owner)>();
        var transparent = new List<(Look Look, Matrix4x4 Model, float Distance, GameObject Owner)>();
        foreach (var o in engine.World.Objects)
        {
            if (o.Look is not { } look || o.IsDestroyed || !o.ActiveInHierarchy || look.Color.A <= 0f)
            {
                continue;
            }
            // A look with a model file uses its size directly as scale. A built-in shape goes
            // through ScaleFor, because its mesh is written once at size one or, for a capsule,
            // from its rounded dimensions.
            var model = ViewMath.LookModel(look.Model is null ? ShapeMeshes.ScaleFor(look.Shape, look.Size) : look.Size, look.Offset, o.Transform.LocalToWorld);
            (look.Color.A < 0.999f ? transparent : opaque).Add((look, model, Vector3.DistanceSquared(t.Position, model.Translation), o));
        }
        // Farthest first, so nearer transparent surfaces blend over those behind them. Squared
        // distances give the same order. Opaque looks keep the world's object order.
        transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        // Draw lines are held back here while mesh blocks go straight to the output, so every mesh
        // precedes the draws that name its id.
        var draws = new StringBuilder();
        foreach (var (list, blend) in new[] { (opaque, 0), (transparent, 1) })
        {
            foreach (var (look, model, _, owner) in list)
            {
                if (look.Model is { } file)
                {
                    // A model: the bare program loads the same file with raylib and poses it the same way.
                    var animator = owner.GetComponent<Sortie.Core.Animation.Animator>();
                    // This is the name of the animator's state, not of its clip; "-" stands for no
                    // animator or no current state.
                    var clip = animator?.CurrentState?.Name ?? "-";
                    // Without an animator the pose time is the engine's running time; with one it
                    // is the time since its state was entered.
                    var seconds = animator?.StateTime ?? (float)engine.Time.Time;
                    var tint = look.Color;
                    // The field after blend is 1 when the matrix mirrors, as with a scale of (-1,
                    // 1, 1) whose determinant is -1. Mirroring reverses the triangles' winding,
                    // which matters for face culling.
                    draws.Append(ic, $"modeldraw {blend} {(model.GetDeterminant() < 0f ? 1 : 0)} {tint.R} {tint.G} {tint.B} {tint.A} {(look.Emissive ? 1 : 0)} {M(model)} {clip} {seconds} {file.FullPath}\n");
                    continue;
                }
                // Capsules are keyed by half their X size and by their Y size, rounded to three
                // decimals: a size of X 1, Y 2 gives (Capsule, 0.5, 2). Sizes that differ by less
                // than the rounding share a mesh.
                var key = look.Shape == LookShape.Capsule
                    ? (look.Shape, MathF.Round(look.Size.X * 0.5f, 3), MathF.Round(look.Size.Y, 3))
                    : (look.Shape, 0f, 0f);
                if (!meshes.TryGetValue(key, out var id))
                {
                    // The count before insertion is the id, so ids run 0, 1, 2 in order of first
                    // use.
                    id = meshes.Count;
                    meshes[key] = id;
                    var data = look.Shape == LookShape.Capsule ? ShapeMeshes.Capsule(key.Item2, key.Item3) : ShapeMeshes.Build(look.Shape, Vector3.One);
                    sb.Append(ic, $"mesh {id} {data.Positions.Count} {data.Indices.Count}\n");
                    for (var i = 0; i < data.Positions.Count; i++)
                    {
                        sb.Append(ic, $"{V(data.Positions[i])} {V(data.Normals[i])} {data.Uvs[i].X} {data.Uvs[i].Y}\n");
                    }
                    sb.AppendJoin(' ', data.Indices).Append('\n');
                }
                var c = look.Color;
                var texture = look.Texture?.FullPath ?? "-";
                draws.Append(ic, $"draw {id} {blend} {(model.GetDeterminant() < 0f ? 1 : 0)} {c.R} {c.G} {c.B} {c.A} {(look.Emissive ? 1 : 0)} {look.TextureTiling} {M(model)} {texture}\n");
            }
        }
        sb.Append(draws);
        foreach (var list in new[] { engine.Ui.Commands, engine.Gui.Commands })
        {
            foreach (var g in list)
            {
                DumpGui(sb, g);
            }
        }
        return sb.ToString();

        string C(float v) => v.ToString(ic);
    }

    /// <summary>The lights the renderer would draw at the engine's quality level, and its shadow's light space.</summary>
    private static void DumpLights(StringBuilder sb, Engine engine, Camera camera, Vector3 eye)
    {
        var ic = CultureInfo.InvariantCulture;
        var quality = engine.Platform.Quality;
        var lights = new SceneLights();
        // A lighting detail of 0 or less asks for no lamps; otherwise the count is capped at what
        // the lit shader can hold.
        var max = quality.LightingDetail <= 0 ? 0 : Math.Clamp(quality.PixelLights, 0, LitShader.MaxLights);
        var caster = WorldRenderer.GatherLights(engine, camera, eye, max, lights, []);
        // 0 flat, 1 lamps, 2 and fog, 3 and the shadow, 4 and its soft edge: as the renderer picks them.
        var mode = quality.LightingDetail switch { <= 0 => 0, 1 => 1, 2 => 2, _ => 4 };
        var shadowed = caster is not null && quality.ShadowMapSize > 0 && mode > 0;
        // The mode must agree with whether a shadow is really drawn. Detail 3 starts at mode 4 but
        // drops to 2 without a shadow; detail 1 starts at mode 1 but rises to 3 with one.
        if (!shadowed && mode > 2)
        {
            mode = 2;
        }
        else if (shadowed && mode < 3)
        {
            mode = 3;
        }
        sb.Append(ic, $"filter {quality.FilterMode} {quality.AnisotropicFiltering}\n");
        sb.Append(ic, $"lights {mode} {lights.LightCount} {V(lights.SunDirection)} {V(lights.SunColor)} {V(lights.Ambient)} {quality.BlendWeights}\n");
        for (var i = 0; i < lights.LightCount; i++)
        {
            // The light arrays are flat: three floats per lamp for position, colour and direction,
            // four for shape. Lamp 1 therefore reads indices 3 to 5 and 4 to 7. The fourth shape
            // value is written as 0 when no shadow is drawn.
            var p = lights.Positions;
            var c = lights.Colors;
            var d = lights.Directions;
            var h = lights.Shapes;
            sb.Append(ic, $"lamp {p[i * 3]} {p[i * 3 + 1]} {p[i * 3 + 2]} {c[i * 3]} {c[i * 3 + 1]} {c[i * 3 + 2]} {d[i * 3]} {d[i * 3 + 1]} {d[i * 3 + 2]} {h[i * 4]} {h[i * 4 + 1]} {h[i * 4 + 2]} {(shadowed ? h[i * 4 + 3] : 0f)}\n");
        }
        if (shadowed)
        {
            // The caster cannot be null here, since shadowed requires one. System.Numerics
            // multiplies row vectors, so view * projection applies the view first.
            var (view, projection) = ShadowMap.LightSpace(caster!, eye);
            sb.Append(ic, $"shadow {quality.ShadowMapSize} {(lights.ShadowOnSun ? 1 : 0)} {M(view * projection)}\n");
        }
    }

    /// <summary>One GUI command as the GUI renderer paints it: its background (a colour box, or a picture for a
    /// style's background texture, an image or a button's picture), then its text. A label standing on the world
    /// is outlined, and light text there gets a dark band behind it: the text line says so, for the bare program
    /// to draw the same.</summary>
    private static void DumpGui(StringBuilder sb, GuiCommand g)
    {
        var ic = CultureInfo.InvariantCulture;
        var style = g.Style ?? GuiStyle.Label();
        var r = g.Rect;
        switch (g.Kind)
        {
            case GuiCommandKind.Label or GuiCommandKind.Box or GuiCommandKind.Button:
                // Null means that the style's picture is drawn instead of a colour. A picture
                // whose file does not exist falls back to the palette colour.
                var background = style.Background is not null && File.Exists(style.Background.FullPath)
                    ? null : (Core.Primitives.Color?)GuiPalette.Background(style, g.Look, g.Tint);
                if (background is null)
                {
                    Picture(sb, style.Background!, r, GuiPalette.BackgroundTexture(style, g.Look, g.Tint));
                }
                else if (background.Value.A > 0f)
                {
                    Box(sb, r, background.Value);
                }
                if (g.Kind == GuiCommandKind.Button && g.Texture is not null && File.Exists(g.Texture.FullPath))
                {
                    Picture(sb, g.Texture, r, GuiPalette.BackgroundTexture(style, g.Look, g.Tint));
                }
                break;
            case GuiCommandKind.Image or GuiCommandKind.Texture:
                // When the file is absent, an Image becomes a box in its tint, while a Texture
                // command writes nothing.
                if (g.Texture is not null && File.Exists(g.Texture.FullPath))
                {
                    Picture(sb, g.Texture, r, g.Tint);
                }
                else if (g.Kind == GuiCommandKind.Image && g.Tint.A > 0f)
                {
                    Box(sb, r, g.Tint);
                }
                break;
        }
        if (g.Kind is GuiCommandKind.Label or GuiCommandKind.Box or GuiCommandKind.Button && !string.IsNullOrEmpty(g.Text))
        {
            var color = GuiPalette.Text(style, g.Look, g.Tint);
            if (color.A > 0f)
            {
                var size = style.FontSize > 0 ? style.FontSize : 20;
                var outline = g.Kind == GuiCommandKind.Label && style.Background is null && style.BackgroundColor.A <= 0f;
                // Weighted brightness decides what counts as light text: mid grey (0.5, 0.5, 0.5)
                // gives 0.5 and is backed, pure red gives 0.3 and is not.
                var backed = outline && 0.3f * color.R + 0.59f * color.G + 0.11f * color.B > 0.45f;
                // Line breaks in the text become spaces, because a break would end the record
                // early.
                sb.Append(ic, $"text {r.X} {r.Y} {size} {color.R} {color.G} {color.B} {color.A} {(outline ? 1 : 0)} {(backed ? 1 : 0)} {g.Text!.Replace('\n', ' ')}\n");
            }
        }
    }

    private static void Box(StringBuilder sb, Core.Primitives.Rect r, Core.Primitives.Color c)
    {
        if (r.Width > 0f && r.Height > 0f)
        {
            sb.Append(CultureInfo.InvariantCulture, $"box {r.X} {r.Y} {r.Width} {r.Height} {c.R} {c.G} {c.B} {c.A}\n");
        }
    }

    /// <summary>
    /// Checks the alpha itself, unlike Box, whose callers test it first. Empty rectangles are
    /// dropped by both.
    /// </summary>
    private static void Picture(StringBuilder sb, Texture texture, Core.Primitives.Rect r, Core.Primitives.Color c)
    {
        if (c.A > 0f && r.Width > 0f && r.Height > 0f)
        {
            sb.Append(CultureInfo.InvariantCulture, $"picture {r.X} {r.Y} {r.Width} {r.Height} {c.R} {c.G} {c.B} {c.A} {texture.FullPath}\n");
        }
    }

    private static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X} {v.Y} {v.Z}");

    /// <summary>
    /// Written row by row. System.Numerics keeps the translation in M41 to M43, so it is the 13th
    /// to 15th number.
    /// </summary>
    private static string M(Matrix4x4 m) => string.Create(CultureInfo.InvariantCulture,
        $"{m.M11} {m.M12} {m.M13} {m.M14} {m.M21} {m.M22} {m.M23} {m.M24} {m.M31} {m.M32} {m.M33} {m.M34} {m.M41} {m.M42} {m.M43} {m.M44}");
}
