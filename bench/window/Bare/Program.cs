/*
 * Replays a fixed picture as fast as it can and times every frame. Main opens the window first,
 * because loading meshes, textures and shaders needs its GL context, then parses the draw list in
 * one pass into meshes, draws, lamps and GUI items that keep the order of their lines. It compiles
 * the lit and depth programs, and each frame runs a shadow pass when needed, a lit pass and the
 * GUI, putting back the GL state that the next step relies on. Matrices stay as read and are
 * transposed when handed to raylib. Pose overwrites the bone matrices of a model that several
 * draws may share, so it runs right before each of them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Sortie.BareRaylib;

/// <summary>
/// The reference the game's window is measured against: what someone would write with raylib alone
/// to draw the same picture. It reads a draw list written by scene-dump (the camera, the meshes, one
/// line per object, the GUI's boxes and texts), opens a window, and draws it frame after frame as fast
/// as it can: a lit shader per kind of look (untextured looks sample nothing), one DrawMesh per object,
/// raylib's default font for the texts (outlined and backed as the game shows them). None of the game's code runs.
///
/// bare-raylib DRAWS --frames N [--screenshot PATH] [--plain-text]; with SORTIE_FRAME_STATS=1 it prints its median
/// frame rate and when its first frame was presented, in the game's words.
/// </summary>
public static unsafe class Program
{
    /// <summary>
    /// Mesh is an index into the meshes in file order, or -1 when ModelPath names the model
    /// instead. A null Texture selects the untextured program, and a Tiling above 0 makes the
    /// shader take texture coordinates from the world position instead of the mesh.
    /// </summary>
    private sealed record Draw(int Mesh, bool Blend, bool Mirrored, Color Color, bool Emissive, float Tiling, Matrix4x4 Model, string? Texture)
    {
        /// <summary>Set for a model look: the file, and the clip and time it is posed at.</summary>
        public string? ModelPath { get; init; }
        /// <summary>
        /// The default only stays on plain mesh draws, which are not posed; a modeldraw line sets
        /// its own clip.
        /// </summary>
        public string Clip { get; init; } = "-";
        public float Seconds { get; init; }
    }

    /// <summary>
    /// Shape is read by the fragment shader: x is the range, y and z are the cosines where a spot's
    /// cone begins and is full (y at or below -1.5 means no cone), and w above 0.5 lets the shadow
    /// map dim the lamp.
    /// </summary>
    private sealed record Lamp(Vector3 Position, Vector3 Color, Vector3 Direction, Vector4 Shape);

    /// <summary>
    /// One instance per file, shared by all draws that name it, so a pose holds only until the next
    /// draw of the same model sets its own.
    /// </summary>
    private sealed class LoadedModel
    {
        public Model Model;
        /// <summary>
        /// Null when the model has no bones or no clips could be loaded; AnimationCount is then 0,
        /// and Pose checks that before it touches the pointer.
        /// </summary>
        public ModelAnimation* Animations;
        public int AnimationCount;
    }

    /// <summary>One GUI item in the game's painting order: a colour box, a picture (Texture set), or a text,
    /// outlined when it stands on the world and with a dark band behind it when it is light.</summary>
    private sealed record Gui(Rectangle Rect, Color Color, string? Texture = null, string? Text = null, int Size = 0, bool Outline = false, bool Backed = false);

    /// <summary>
    /// The first argument must be the draw list's path; options may follow in any order. The run
    /// ends after the asked number of frames or when the window is closed.
    /// </summary>
    public static int Main(string[] args)
    {
        // Taken before arguments and file are read, so both startup figures include that work.
        var started = Stopwatch.GetTimestamp();
        var frames = int.Parse(Option(args, "--frames") ?? "600", CultureInfo.InvariantCulture);
        var shot = Option(args, "--screenshot");
        // --plain-text: each text once, without the outline and dark band the game shows (less than the game draws).
        var plainText = args.Contains("--plain-text");
        var stats = Environment.GetEnvironmentVariable("SORTIE_FRAME_STATS") == "1";
        var lines = File.ReadAllLines(args[0]);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No target frame rate is set, so raylib adds no wait of its own at the end of a frame.
        Raylib.InitWindow(1280, 720, "bare-raylib");
        // Escape closes a raylib window by default; without an exit key a stray press can't cut a
        // run short.
        Raylib.SetExitKey(KeyboardKey.Null);
        var windowAt = Stopwatch.GetElapsedTime(started).TotalMilliseconds;

        var ic = CultureInfo.InvariantCulture;
        var meshes = new List<Mesh>();
        var draws = new List<Draw>();
        var gui = new List<Gui>();
        var textures = new Dictionary<string, Texture2D>();
        Vector3 background = default, light = default, ambient = default, fog = default, eye = default;
        float fogDistance = 0;
        int mode = 0, boneWeights = 4, shadowSize = 0;
        var filter = TextureFilter.Trilinear;
        var shadowOnSun = false;
        // A zero sunDir means that no "lights" line gave one; the direction of the "light" line is
        // then used when the uniforms are set.
        Vector3 sunColor = new(0.85f), sunDir = default;
        var lamps = new List<Lamp>();
        Matrix4x4 shadowVp = default;
        var models = new Dictionary<string, LoadedModel>();
        Matrix4x4 view = default, projection = default;
        // The mesh case moves this index too, past the vertex and index lines that belong to it. A
        // line with an unknown first word is ignored.
        for (var l = 0; l < lines.Length; l++)
        {
            // Splitting on single spaces keeps empty fields, so joining the tail again restores a
            // path or text with its spaces. That is why such a value has to be the last on its
            // line.
            var f = lines[l].Split(' ');
            switch (f[0])
            {
                case "background":
                    background = V(f, 1);
                    break;
                case "light":
                    (light, ambient) = (V(f, 1), V(f, 4));
                    break;
                // Applies only to textures of later "draw" lines, so it has to come before them.
                // Field 2 wins over field 1: "filter 0 2" gives 16x anisotropy, "filter 0 0" gives
                // point sampling.
                case "filter":
                    // The quality level's texture filter, as the game sets it: anisotropy over trilinear.
                    filter = f[2] switch
                    {
                        "1" => TextureFilter.Anisotropic4X,
                        "2" => TextureFilter.Anisotropic16X,
                        _ => f[1] switch { "0" => TextureFilter.Point, "1" => TextureFilter.Bilinear, _ => TextureFilter.Trilinear },
                    };
                    break;
                // Replaces direction and ambient of an earlier "light" line. Field 12 says how
                // many bone weights the skinned programs use.
                case "lights":
                    (mode, sunDir, sunColor, ambient, boneWeights) = (int.Parse(f[1], ic), V(f, 3), V(f, 6), V(f, 9), int.Parse(f[12], ic));
                    light = sunDir;
                    break;
                case "lamp":
                    lamps.Add(new Lamp(V(f, 1), V(f, 4), V(f, 7), new Vector4(F(f[10]), F(f[11]), F(f[12]), F(f[13]))));
                    break;
                // Size in texels, whether the sun is what the map dims, then the sixteen numbers
                // of the light's combined view and projection.
                case "shadow":
                    (shadowSize, shadowOnSun, shadowVp) = (int.Parse(f[1], ic), f[2] == "1", M(f, 3));
                    break;
                case "modeldraw":
                    // Fields 8 to 23 are the model matrix, 24 the clip, 25 the time in seconds,
                    // and everything from 26 on is the path.
                    var file = string.Join(' ', f[26..]);
                    if (!models.ContainsKey(file))
                    {
                        var m = Raylib.LoadModel(file);
                        var count = 0;
                        var animations = m.BoneCount > 0 ? Raylib.LoadModelAnimations(file, ref count) : null;
                        models[file] = new LoadedModel { Model = m, Animations = animations, AnimationCount = animations == null ? 0 : count };
                    }
                    draws.Add(new Draw(-1, f[1] == "1", f[2] == "1", Rgba(f, 3), f[7] == "1", 0f, M(f, 8), null)
                    {
                        ModelPath = file,
                        Clip = f[24],
                        Seconds = F(f[25]),
                    });
                    break;
                // The eye position comes with the fog because the shader measures fog by distance
                // from it.
                case "fog":
                    (fog, fogDistance, eye) = (V(f, 1), F(f[4]), V(f, 5));
                    break;
                case "view":
                    view = M(f, 1);
                    break;
                case "projection":
                    projection = M(f, 1);
                    break;
                case "mesh":
                    // The header gives vertex and index counts; n lines of eight numbers follow
                    // (position, normal, texture coordinate), then one line with all indices. With
                    // counts 24 and 36 the case consumes 25 more lines and yields 12 triangles.
                    var n = int.Parse(f[2], ic);
                    var indexCount = int.Parse(f[3], ic);
                    var mesh = new Mesh
                    {
                        VertexCount = n,
                        TriangleCount = indexCount / 3,
                        Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
                        Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
                        TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
                        Indices = (ushort*)Raylib.MemAlloc((uint)(indexCount * sizeof(ushort))),
                    };
                    for (var i = 0; i < n; i++)
                    {
                        var v = lines[++l].Split(' ');
                        for (var k = 0; k < 3; k++)
                        {
                            mesh.Vertices[i * 3 + k] = F(v[k]);
                            mesh.Normals[i * 3 + k] = F(v[3 + k]);
                        }
                        mesh.TexCoords[i * 2] = F(v[6]);
                        mesh.TexCoords[i * 2 + 1] = F(v[7]);
                    }
                    var indices = lines[++l].Split(' ');
                    for (var i = 0; i < indexCount; i++)
                    {
                        // Indices are 16 bits wide; a value above 65535 makes the parse throw.
                        mesh.Indices[i] = ushort.Parse(indices[i], ic);
                    }
                    // Upload fills in the GPU handles of this struct, so it must come before Add,
                    // which stores a copy. False asks for static buffers, as the vertices do not
                    // change afterwards.
                    Raylib.UploadMesh(ref mesh, false);
                    meshes.Add(mesh);
                    break;
                case "draw":
                    // A single "-" stands for no texture. The matrix takes fields 10 to 25, so the
                    // path starts at 26.
                    var texture = f[26] == "-" ? null : string.Join(' ', f[26..]);
                    draws.Add(new Draw(int.Parse(f[1], ic), f[2] == "1", f[3] == "1", Rgba(f, 4), f[8] == "1", F(f[9]), M(f, 10), texture));
                    if (texture is not null && !textures.ContainsKey(texture))
                    {
                        var t = Raylib.LoadTexture(texture);
                        // Mipmaps must exist before the filter is set, since raylib falls back
                        // from trilinear when a texture has only one level.
                        Raylib.GenTextureMipmaps(ref t);
                        // raylib's anisotropic settings change only the anisotropy and leave the
                        // minify and magnify filters alone, so trilinear is set first as their
                        // base.
                        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
                        Raylib.SetTextureFilter(t, filter);
                        // Tiled coordinates run far outside 0 to 1 and need the picture to repeat.
                        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
                        textures[texture] = t;
                    }
                    break;
                case "box":
                    gui.Add(new Gui(new Rectangle(F(f[1]), F(f[2]), F(f[3]), F(f[4])), Rgba(f, 5)));
                    break;
                case "picture":
                    var picture = string.Join(' ', f[9..]);
                    // Pictures share the cache with the draws' textures: a file that a draw has
                    // already loaded keeps that draw's filter and mipmaps.
                    if (!textures.ContainsKey(picture))
                    {
                        var t = Raylib.LoadTexture(picture);
                        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                        textures[picture] = t;
                    }
                    gui.Add(new Gui(new Rectangle(F(f[1]), F(f[2]), F(f[3]), F(f[4])), Rgba(f, 5), Texture: picture));
                    break;
                case "text":
                    // Only the top left corner is known here; DrawText measures the extent itself
                    // when it needs one.
                    gui.Add(new Gui(new Rectangle(F(f[1]), F(f[2]), 0, 0), Rgba(f, 4), Text: string.Join(' ', f[10..]), Size: int.Parse(f[3], ic),
                        Outline: f[8] == "1" && !plainText, Backed: f[9] == "1" && !plainText));
                    break;
            }
        }

        // Four programs: untextured and textured, plain and skinned; the lights never change, so they are set once.
        var materials = new Material[4];
        // Uniform locations of the two values that change from draw to draw, looked up once per
        // program.
        var emissiveAt = new int[4];
        var tilingAt = new int[4];
        // Decides whether the programs get a shadow position, whether the map exists and whether
        // it is drawn and bound.
        var shadowed = mode >= 3 && shadowSize > 0;
        for (var i = 0; i < 4; i++)
        {
            // The index is 2 for skinned plus 1 for textured, so 0 is plain untextured, 1 plain
            // textured and 2 skinned untextured. The lit pass picks its material by the same sum.
            var shader = Raylib.LoadShaderFromMemory(Shaders.Vertex(skinned: i >= 2, shadowed), Shaders.Fragment(textured: i % 2 == 1, mode, lamps.Count));
            // Normalized here because the shader uses the direction as it is. A uniform that a
            // variant does not use has location -1, which raylib skips, so the calls below need no
            // test for the mode.
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sunDir"), Vector3.Normalize(sunDir == default ? light : sunDir), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sunColor"), sunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), ambient, ShaderUniformDataType.Vec3);
            if (lamps.Count > 0)
            {
                Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lampPos"), lamps.Select(l => l.Position).ToArray(), ShaderUniformDataType.Vec3, lamps.Count);
                Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lampColor"), lamps.Select(l => l.Color).ToArray(), ShaderUniformDataType.Vec3, lamps.Count);
                Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lampDir"), lamps.Select(l => l.Direction).ToArray(), ShaderUniformDataType.Vec3, lamps.Count);
                Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lampShape"), lamps.Select(l => l.Shape).ToArray(), ShaderUniformDataType.Vec4, lamps.Count);
            }
            if (shadowed)
            {
                Raylib.SetShaderValueMatrix(shader, Raylib.GetShaderLocation(shader, "shadowVp"), Matrix4x4.Transpose(shadowVp));
                // Distance between the taps of the soft shadow in texture coordinates, one and a
                // half texels: about 0.00073 for a 2048 map.
                Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "shadowTexel"), 1.5f / shadowSize, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "shadowSun"), shadowOnSun ? 1f : 0f, ShaderUniformDataType.Float);
                // A sampler is given the number of a texture unit, not a texture id; the map
                // itself is bound to that unit in each frame.
                Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "shadowMap"), ShadowUnit, ShaderUniformDataType.Int);
            }
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "boneWeightCount"), boneWeights, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogColor"), fog, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogDistance"), fogDistance, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "viewPos"), eye, ShaderUniformDataType.Vec3);
            emissiveAt[i] = Raylib.GetShaderLocation(shader, "emissive");
            tilingAt[i] = Raylib.GetShaderLocation(shader, "tiling");
            // Each default material owns its own maps, so a colour set on one does not reach the
            // others.
            materials[i] = Raylib.LoadMaterialDefault();
            materials[i].Shader = shader;
        }
        // The shadow map: a depth texture drawn from the main light every frame, as the game does.
        uint shadowFbo = 0, shadowDepth = 0;
        var depthMaterial = Raylib.LoadMaterialDefault();
        var depthShader = Raylib.LoadShaderFromMemory(Shaders.DepthVertex(false), Shaders.DepthFragment);
        var skinnedDepthShader = Raylib.LoadShaderFromMemory(Shaders.DepthVertex(true), Shaders.DepthFragment);
        if (shadowed)
        {
            shadowFbo = Rlgl.LoadFramebuffer();
            // False asks for a texture rather than a renderbuffer, because the lit pass has to
            // sample it.
            shadowDepth = Rlgl.LoadTextureDepth(shadowSize, shadowSize, false);
            Rlgl.FramebufferAttach(shadowFbo, shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        }
        var clear = new Color((byte)(background.X * 255), (byte)(background.Y * 255), (byte)(background.Z * 255), (byte)255);
        var font = Raylib.GetFontDefault();
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        // As the game does, the shadow map is drawn again only when what it shows may have changed: a skinned
        // model's pose is set while drawing, so with one among the casters every frame, else once.
        var shadowEveryFrame = draws.Any(d => !d.Blend && !d.Emissive && d.ModelPath is { } p && models[p].Model.BoneCount > 0 && models[p].AnimationCount > 0);
        var clock = Stopwatch.StartNew();
        var frameTimes = new double[frames];
        double firstFrame = 0;
        // Counted from 1, so the first and last frame can be compared directly with 1 and frames.
        for (var frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
        {
            var frameStart = clock.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            // rlgl batches its 2D drawing; what is pending goes out before the matrices and state
            // below are changed directly.
            Rlgl.DrawRenderBatchActive();
            // Saved because both passes replace them, and the GUI needs raylib's own screen
            // matrices back.
            var screenProjection = Rlgl.GetMatrixProjection();
            var screenView = Rlgl.GetMatrixModelview();
            if (shadowed && (frame == 1 || shadowEveryFrame))
            {
                Rlgl.EnableFramebuffer(shadowFbo);
                // The viewport is not part of the framebuffer binding, so it is set to the map's
                // size here and back to the window's after the pass.
                Rlgl.Viewport(0, 0, shadowSize, shadowSize);
                Rlgl.ClearScreenBuffers();
                // The light's view and lens in one matrix; the model matrix goes on through raylib's own.
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(shadowVp));
                Rlgl.SetMatrixModelView(Matrix4x4.Identity);
                Rlgl.EnableDepthTest();
                // With culling off, mirrored models need no special case here and open meshes cast
                // from both sides.
                Rlgl.DisableBackfaceCulling();
                Rlgl.ColorMask(false, false, false, false);
                foreach (var d in draws)
                {
                    // The same test as in shadowEveryFrame; the two must agree, or an animated
                    // caster could leave a stale shadow.
                    if (d.Blend || d.Emissive)
                    {
                        continue;
                    }
                    if (d.ModelPath is { } path)
                    {
                        var lm = models[path];
                        // Posed before the draw, as DrawMesh uploads the bone matrices it finds.
                        // An unskinned model has none and takes the rigid depth program.
                        var skinned = Pose(lm, d);
                        depthMaterial.Shader = skinned ? skinnedDepthShader : depthShader;
                        for (var i = 0; i < lm.Model.MeshCount; i++)
                        {
                            Raylib.DrawMesh(lm.Model.Meshes[i], depthMaterial, Matrix4x4.Transpose(d.Model));
                        }
                        continue;
                    }
                    depthMaterial.Shader = depthShader;
                    Raylib.DrawMesh(meshes[d.Mesh], depthMaterial, Matrix4x4.Transpose(d.Model));
                }
                Rlgl.DrawRenderBatchActive();
                // Without this the lit pass would write no colour at all.
                Rlgl.ColorMask(true, true, true, true);
                Rlgl.EnableBackfaceCulling();
                Rlgl.DisableFramebuffer();
                Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            }
            // Bound in every frame, even when the map was not drawn again. Unit 0 is made active
            // afterwards because raylib's own texture calls expect it.
            if (shadowed)
            {
                Rlgl.ActiveTextureSlot(ShadowUnit);
                Rlgl.EnableTexture(shadowDepth);
                Rlgl.ActiveTextureSlot(0);
            }
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            // Set by the first blended draw and not cleared again in this pass, so the list has to
            // hold opaque draws first. Blended ones still test depth but no longer write it, and
            // so don't hide each other.
            var blending = false;
            foreach (var d in draws)
            {
                if (d.Blend && !blending)
                {
                    Rlgl.DisableDepthMask();
                    blending = true;
                }
                if (d.ModelPath is { } modelPath)
                {
                    var lm = models[modelPath];
                    var kindOfModel = Pose(lm, d) ? 2 : 0;
                    ref var mm = ref materials[kindOfModel];
                    mm.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
                    // Uniforms keep their value between draws, so this is set for each one, also
                    // when it is 0.
                    Raylib.SetShaderValue(mm.Shader, emissiveAt[kindOfModel], d.Emissive ? 1f : 0f, ShaderUniformDataType.Float);
                    // 0 culls front faces and 1 back faces; a mirrored model matrix flips the
                    // winding once more and so needs the other side.
                    Rlgl.SetCullFace(d.Mirrored ? 1 : 0);
                    for (var i = 0; i < lm.Model.MeshCount; i++)
                    {
                        // The file's material colour is multiplied by the draw's tint per channel:
                        // 200 with a tint of 128 gives 200 * 128 / 255 = 100, and a tint of 255
                        // changes nothing.
                        var c = lm.Model.Materials[lm.Model.MeshMaterial[i]].Maps[(int)MaterialMapIndex.Albedo].Color;
                        mm.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)(c.R * d.Color.R / 255), (byte)(c.G * d.Color.G / 255), (byte)(c.B * d.Color.B / 255), (byte)(c.A * d.Color.A / 255));
                        Raylib.DrawMesh(lm.Model.Meshes[i], mm, Matrix4x4.Transpose(d.Model));
                    }
                    continue;
                }
                var kind = d.Texture is null ? 0 : 1;
                ref var material = ref materials[kind];
                material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
                if (d.Texture is not null)
                {
                    material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures[d.Texture];
                }
                Raylib.SetShaderValue(material.Shader, emissiveAt[kind], d.Emissive ? 1f : 0f, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(material.Shader, tilingAt[kind], d.Tiling, ShaderUniformDataType.Float);
                // The game's view is a mirror (its world is left-handed): faces towards the camera are GL's back faces.
                Rlgl.SetCullFace(d.Mirrored ? 1 : 0);
                Raylib.DrawMesh(meshes[d.Mesh], material, Matrix4x4.Transpose(d.Model));
            }
            // Has to be on again before the next frame begins, since clearing the depth buffer
            // obeys the depth mask.
            Rlgl.EnableDepthMask();
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(screenProjection);
            Rlgl.SetMatrixModelView(screenView);
            foreach (var g in gui)
            {
                if (g.Texture is { } pictureFile)
                {
                    // The whole picture is stretched to the item's rectangle, whatever its
                    // proportions.
                    var t = textures[pictureFile];
                    Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), g.Rect, Vector2.Zero, 0f, g.Color);
                }
                else if (g.Text is not { } value)
                {
                    Raylib.DrawRectangleRec(g.Rect, g.Color);
                }
                else
                {
                    DrawText(font, g, value);
                }
            }
            // Read before EndDrawing swaps the buffers, and after a flush, as the GUI may still
            // sit in the batch. A run closed early does not reach this.
            if (frame == frames && shot is not null)
            {
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, shot);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
            if (frame == 1)
            {
                firstFrame = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            }
            // Covers the frame from before BeginDrawing until EndDrawing returns, so it includes
            // the buffer swap.
            frameTimes[frame - 1] = clock.Elapsed.TotalMilliseconds - frameStart;
        }
        if (stats)
        {
            Array.Sort(frameTimes);
            // The upper of the two middle values for an even count: index 300 of 600. A median of
            // 2.5 ms is printed as 400 fps.
            var median = frameTimes[frames / 2];
            Console.Error.WriteLine(string.Create(ic,
                $"frame stats: {frames} frames at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, median {1000 / median:0.0} fps (uncapped); window open {windowAt:0} ms, first frame presented {firstFrame:0} ms after Main"));
        }
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// DrawMesh binds material map i to unit i when it has a texture. These materials fill only the
    /// albedo map, unit 0, so unit 4 keeps the shadow map through the pass.
    /// </summary>
    private const int ShadowUnit = 4;

    /// <summary>A HUD text as the game shows it: light text on the world over a dark band, an outline of five
    /// offset runs (dark round light text, light round dark), then the text.</summary>
    private static void DrawText(Font font, Gui g, string value)
    {
        var at = new Vector2(g.Rect.X, g.Rect.Y);
        // One pixel per ten of size, in step with the default font's base size of 10.
        var spacing = g.Size / 10f;
        if (g.Backed)
        {
            var extent = Raylib.MeasureTextEx(font, value, g.Size, spacing);
            // For size 20 the pad is 6: the band starts 6 left of and 3 above the text and is 12
            // wider and 6 higher than it.
            var pad = MathF.Round(g.Size * 0.3f);
            Raylib.DrawRectangleRec(new Rectangle(at.X - pad, at.Y - pad * 0.5f, extent.X + 2f * pad, extent.Y + pad), new Color((byte)0, (byte)0, (byte)0, (byte)(g.Color.A / 2)));
        }
        if (g.Outline)
        {
            // At least one pixel. Round takes halves to the even number, so size 40 gives 2.5 and
            // an edge of 2, while size 48 gives 3.
            var edge = MathF.Max(1f, MathF.Round(g.Size / 16f));
            var edgeColor = g.Backed ? new Color((byte)0, (byte)0, (byte)0, (byte)(g.Color.A * 0.9f)) : new Color((byte)255, (byte)255, (byte)255, (byte)(g.Color.A * 0.6f));
            Raylib.DrawTextEx(font, value, at + new Vector2(-edge, 0f), g.Size, spacing, edgeColor);
            Raylib.DrawTextEx(font, value, at + new Vector2(edge, 0f), g.Size, spacing, edgeColor);
            Raylib.DrawTextEx(font, value, at + new Vector2(0f, -edge), g.Size, spacing, edgeColor);
            Raylib.DrawTextEx(font, value, at + new Vector2(0f, edge), g.Size, spacing, edgeColor);
            Raylib.DrawTextEx(font, value, at + new Vector2(edge, edge), g.Size, spacing, edgeColor);
        }
        // Last, so it covers the middle of the outline runs.
        Raylib.DrawTextEx(font, value, at, g.Size, spacing, g.Color);
    }

    /// <summary>Poses a skinned model for its draw: the named clip (or "Idle", or the first), "Idle" and "Walk"
    /// looping, the others held at their end, at raylib's glTF frame spacing. True when the model is skinned.</summary>
    private static bool Pose(LoadedModel m, Draw d)
    {
        // False tells the caller to use a rigid program, as no bone matrices are set.
        if (m.Model.BoneCount <= 0 || m.AnimationCount <= 0)
        {
            return false;
        }
        // -1 means that the named clip is not found; idle starts at 0, so the first clip serves
        // when there is no "Idle" either.
        int index = -1, idle = 0;
        for (var i = 0; i < m.AnimationCount; i++)
        {
            var name = new string((sbyte*)m.Animations[i].Name);
            if (name == d.Clip) index = i;
            if (name == "Idle") idle = i;
        }
        // A fallback clip loops too, whatever name was asked for.
        var loops = index < 0 || d.Clip is "Idle" or "Walk";
        var animation = m.Animations[index < 0 ? idle : index];
        // At least 1, so that the remainder below can't divide by zero on an empty clip.
        var frames = Math.Max(1, animation.FrameCount);
        // Negative times count as 0. One second is frame 58; in a clip of 40 frames that shows
        // frame 18 when looping and 39 when held.
        var frame = (int)(Math.Max(0f, d.Seconds) / 0.017f);
        // Computes only the bone matrices and leaves the vertices alone; the skinned programs move
        // them on the GPU.
        Raylib.UpdateModelAnimationBones(m.Model, animation, loops ? frame % frames : Math.Min(frame, frames - 1));
        return true;
    }

    /// <summary>
    /// The argument after the name, or null when the name is missing or comes last.
    /// </summary>
    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    private static Vector3 V(string[] f, int at) => new(F(f[at]), F(f[at + 1]), F(f[at + 2]));

    /// <summary>
    /// Channels from 0 to 1 become bytes, rounded by the added half: 0.5 gives 128 and 1 gives 255.
    /// </summary>
    private static Color Rgba(string[] f, int at) =>
        new((byte)(F(f[at]) * 255 + 0.5f), (byte)(F(f[at + 1]) * 255 + 0.5f), (byte)(F(f[at + 2]) * 255 + 0.5f), (byte)(F(f[at + 3]) * 255 + 0.5f));

    /// <summary>
    /// Row by row, M11 to M44. raylib expects the translation in the last column, hence the
    /// Transpose at each use.
    /// </summary>
    private static Matrix4x4 M(string[] f, int at) => new(
        F(f[at]), F(f[at + 1]), F(f[at + 2]), F(f[at + 3]),
        F(f[at + 4]), F(f[at + 5]), F(f[at + 6]), F(f[at + 7]),
        F(f[at + 8]), F(f[at + 9]), F(f[at + 10]), F(f[at + 11]),
        F(f[at + 12]), F(f[at + 13]), F(f[at + 14]), F(f[at + 15]));
}
