using System.Numerics;
using Raylib_cs;
using Sortie.Core;
using Sortie.Core.Scene;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// Draws every live object's look through the main camera. Raylib's matrices are the transposes of
/// System.Numerics' (same memory, column vectors), so every matrix handed over is transposed.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private static readonly Core.Primitives.Color _noCameraBackground = new(0.08f, 0.09f, 0.11f);

    // The room's look for a previewed scene that has no camera of its own; never attached, never moved.
    private static readonly Camera _previewCamera = new();

    private readonly GpuMeshes _meshes = new();
    private readonly ModelCache _models;
    private readonly TextureCache _textures;
    private readonly LitShader? _shader;
    private readonly List<Drawable> _opaque = [];
    private readonly List<Drawable> _transparent = [];
    private readonly List<(Light Light, float Score)> _candidates = [];
    private readonly SceneLights _lights = new();
    private readonly ShadowMap? _shadow;
    private readonly Texture2D _white;
    private Material _material;
    private LightMode _mode;

    public WorldRenderer(TextureCache textures, LitShader? shader, ModelCache models)
    {
        _textures = textures;
        _models = models;
        _shader = shader;
        _material = Raylib.LoadMaterialDefault();
        if (shader is not null)
        {
            _material.Shader = shader.Shader;
        }
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _shadow = shader is { CanShadow: true } ? new ShadowMap() : null;
    }

    /// <summary>Point and spot lights drawn in the last frame, and whether a shadow map was drawn (the frame
    /// statistics and the tests read them).</summary>
    public int DrawnLights { get; private set; }

    public bool DrewShadow { get; private set; }

    /// <summary>The frame's shadow map is the last frame's, kept because nothing that casts had moved.</summary>
    public bool ReusedShadow => DrewShadow && _shadow is { Reused: true };

    /// <summary>Objects drawn in the last frame (for the frame statistics).</summary>
    public int DrawnObjects { get; private set; }

    /// <summary>View and projection of the last frame drawn (row-vector form), for the outlines drawn over it.</summary>
    public Matrix4x4? LastViewProjection { get; private set; }

    /// <summary>Clears the screen to the camera's background and draws the world; without a camera only clears.
    /// The level preview passes its own <paramref name="pose"/>; the scene's camera still gives the room's look.</summary>
    public void Draw(Engine engine, int width, int height, ViewPose? pose = null)
    {
        DrawnObjects = 0;
        LastViewProjection = null;
        var camera = engine.MainCamera ?? (pose is null ? null : _previewCamera);
        if (camera is null || width <= 0 || height <= 0)
        {
            Raylib.ClearBackground(RaylibColors.ToRay(_noCameraBackground));
            return;
        }
        Raylib.ClearBackground(RaylibColors.ToRay(camera.Background with { A = 1f }));

        var (eye, right, up, forward) = pose is { } p ? (p.Eye, p.Right, p.Up, p.Forward)
            : (camera.Transform.Position, camera.Transform.Right, camera.Transform.Up, camera.Transform.Forward);
        var view = ViewMath.View(eye, right, up, forward);
        // The quality level's draw distance shortens the camera's far plane, never lengthens it.
        var (near, far) = ViewMath.ClipRange(camera.Near, MathF.Min(camera.Far, engine.Platform.Quality.DrawDistance));
        var fieldOfView = Packages.Menu.PlayerOptions.FieldOfView(engine.Prefs, camera.FieldOfView);
        var projection = ViewMath.Perspective(fieldOfView, (float)width / height, near, far);
        LastViewProjection = view * projection;

        Collect(engine, eye);
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));

        var quality = engine.Platform.Quality;
        _mode = quality.LightingDetail switch
        {
            <= 0 => LightMode.Flat,
            1 => LightMode.Lit,
            2 => LightMode.Fogged,
            _ => LightMode.Soft,
        };
        var shadowLight = GatherLights(engine, camera, eye, quality.LightingDetail <= 0 ? 0 : Math.Clamp(quality.PixelLights, 0, LitShader.MaxLights), _lights, _candidates);
        DrawnLights = _lights.LightCount;
        _lights.BoneWeights = quality.BlendWeights;

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        DrewShadow = false;
        if (_shadow is not null && quality.ShadowMapSize > 0 && _mode != LightMode.Flat && shadowLight is { } caster)
        {
            DrewShadow = _shadow.Draw(caster, eye, quality.ShadowMapSize, _opaque, _meshes, _models, _lights);
            if (DrewShadow && _mode != LightMode.Soft)
            {
                _mode = LightMode.Shadowed;
            }
        }
        if (!DrewShadow)
        {
            _lights.ShadowOnSun = false;
            for (var i = 0; i < _lights.LightCount; i++)
            {
                _lights.Shapes[i * 4 + 3] = 0f;
            }
            if (_mode >= LightMode.Shadowed)
            {
                _mode = LightMode.Fogged;
            }
        }
        else
        {
            Rlgl.ActiveTextureSlot(SceneLights.ShadowUnit);
            Rlgl.EnableTexture(_shadow!.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        _lights.FogColor = RaylibColors.Rgb(camera.FogColor);
        // Fog belongs to the levels that draw it; the lower ones leave the far end to the draw distance.
        _lights.FogDistance = _mode >= LightMode.Fogged ? camera.FogDistance : 0f;
        _lights.ViewPosition = eye;
        _shader?.SetScene(_lights);

        foreach (var d in _opaque)
        {
            DrawOne(d);
        }
        Rlgl.DisableDepthMask();
        foreach (var d in _transparent)
        {
            DrawOne(d);
        }
        Rlgl.EnableDepthMask();

        if (DrewShadow)
        {
            Rlgl.ActiveTextureSlot(SceneLights.ShadowUnit);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        DrawnObjects = _opaque.Count + _transparent.Count;
        _opaque.Clear();
        _transparent.Clear();
    }

    private void Collect(Engine engine, Vector3 eye)
    {
        var objects = engine.World.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Look is not { } look || o.IsDestroyed || !o.ActiveInHierarchy || look.Color.A <= 0f)
            {
                continue;
            }
            var scale = look.Model is null ? ShapeMeshes.ScaleFor(look.Shape, look.Size) : look.Size;
            var model = ViewMath.LookModel(scale, look.Offset, o.Transform.LocalToWorld);
            var d = new Drawable(look, model, Vector3.DistanceSquared(eye, model.Translation), o);
            (look.Color.A < 0.999f ? _transparent : _opaque).Add(d);
        }
    }

    private void DrawOne(in Drawable d)
    {
        var look = d.Look;
        if (look.Model is { } file && _models.Get(file) is { } loaded)
        {
            DrawModel(d, loaded);
            return;
        }
        var texture = _textures.Get(look.Texture);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? _white;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColors.ToRay(look.Color);
        if (_shader is not null)
        {
            _material.Shader = _shader.ForObject(texture is not null, look.Emissive, look.TextureTiling, _mode);
        }
        // The view mirrors, so faces turned to the camera wind clockwise on screen: cull GL's front
        // faces. A mirrored object (negative scale) mirrors once more.
        Rlgl.SetCullFace(d.Model.GetDeterminant() < 0f ? CullBack : CullFront);
        Raylib.DrawMesh(_meshes.Get(look.Shape, look.Size), _material, Matrix4x4.Transpose(d.Model));
    }

    /// <summary>A model look: each mesh in its own colour tinted by the look's, posed by the object's Animator.</summary>
    private void DrawModel(in Drawable d, LoadedModel loaded)
    {
        var look = d.Look;
        if (loaded.Skinned)
        {
            Pose(d.Owner, loaded);
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        if (_shader is not null)
        {
            _material.Shader = _shader.ForObject(false, look.Emissive, 0f, _mode, loaded.Skinned);
        }
        Rlgl.SetCullFace(d.Model.GetDeterminant() < 0f ? CullBack : CullFront);
        var transform = Matrix4x4.Transpose(d.Model);
        var tint = look.Color;
        var model = loaded.Model;
        for (var i = 0; i < model.MeshCount; i++)
        {
            var c = loaded.Colours[i];
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(
                (byte)(c.R * Math.Clamp(tint.R, 0f, 1f)), (byte)(c.G * Math.Clamp(tint.G, 0f, 1f)),
                (byte)(c.B * Math.Clamp(tint.B, 0f, 1f)), (byte)(c.A * Math.Clamp(tint.A, 0f, 1f)));
            Raylib.DrawMesh(model.Meshes[i], _material, transform);
        }
    }

    /// <summary>The clip named like the current state of the object's Animator, that far into the state.</summary>
    internal static void Pose(GameObject owner, LoadedModel loaded)
    {
        var animator = owner.GetComponent<Core.Animation.Animator>();
        loaded.Pose(animator?.CurrentState?.Name, animator?.StateTime ?? (float)owner.Engine.Time.Time);
    }

    /// <summary>
    /// The frame's lights into <paramref name="into"/>: ambient and sun from the scene's ambient and directional
    /// lights, or the camera's own when the scene has none; then the point and spot lights that matter most to
    /// the view, up to <paramref name="maxLights"/>: the nearest, counting a light's reach. Returns the light that
    /// casts the shadow: the most important one marked for shadows, or the sun when it is marked.
    /// </summary>
    internal static Light? GatherLights(Engine engine, Camera camera, Vector3 eye, int maxLights, SceneLights into, List<(Light Light, float Score)> scratch)
    {
        var all = engine.World.Lights;
        Light? sun = null;
        var ambient = Vector3.Zero;
        var anyAmbient = false;
        scratch.Clear();
        for (var i = 0; i < all.Count; i++)
        {
            var l = all[i];
            // A sun or fill at intensity 0 still stands for the scene's own (a dark room); a lamp at 0 is off.
            if (!l.IsLive || !(l.Intensity >= 0f))
            {
                continue;
            }
            switch (l.Kind)
            {
                case LightKind.Ambient:
                    ambient += RaylibColors.Rgb(l.Color) * l.Intensity;
                    anyAmbient = true;
                    break;
                case LightKind.Directional:
                    sun ??= l;
                    break;
                default:
                    if (l.Range > 0f && l.Intensity > 0f)
                    {
                        scratch.Add((l, Vector3.Distance(eye, l.Transform.Position) - l.Range));
                    }
                    break;
            }
        }
        into.Ambient = anyAmbient ? ambient : RaylibColors.Rgb(camera.Ambient);
        if (sun is not null)
        {
            into.SunDirection = Normalized(sun.Transform.Forward);
            into.SunColor = RaylibColors.Rgb(sun.Color) * sun.Intensity;
        }
        else
        {
            // The camera's light is the room's plain sun, as bright as it always was.
            into.SunDirection = Normalized(camera.LightDirection);
            into.SunColor = new Vector3(0.85f);
        }
        scratch.Sort(static (a, b) => a.Score.CompareTo(b.Score));
        if (maxLights == 0)
        {
            // The flat level draws no lamp, but a lamp-lit room should not go dark: the lamps near the view
            // brighten the whole room a little instead.
            for (var i = 0; i < scratch.Count && i < 4; i++)
            {
                var (l, score) = scratch[i];
                var fade = Math.Clamp(-score / l.Range, 0f, 1f);
                into.Ambient += RaylibColors.Rgb(l.Color) * (l.Intensity * 0.35f * fade);
            }
        }
        var n = Math.Min(maxLights, scratch.Count);
        Light? shadow = sun is { Shadows: true } ? sun : null;
        var shadowIndex = -1;
        for (var i = 0; i < n; i++)
        {
            var l = scratch[i].Light;
            if (l.Shadows && shadowIndex < 0)
            {
                shadowIndex = i;
            }
        }
        if (shadowIndex >= 0)
        {
            shadow = scratch[shadowIndex].Light;
        }
        for (var i = 0; i < n; i++)
        {
            var l = scratch[i].Light;
            var spot = l.Kind == LightKind.Spot;
            var half = Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
            var outer = spot ? MathF.Cos(half) : -2f;
            // The cone's edge is soft: full strength from three quarters of its half angle inwards.
            var inner = spot ? MathF.Cos(half * 0.75f) : -1f;
            into.Set(i, l.Transform.Position, RaylibColors.Rgb(l.Color) * l.Intensity, Normalized(l.Transform.Forward), l.Range, outer, inner, i == shadowIndex);
        }
        into.LightCount = n;
        into.ShadowOnSun = shadow is not null && shadow == sun;
        return shadow;
    }

    private static Vector3 Normalized(Vector3 v) => v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : -Vector3.UnitY;

    public void Dispose()
    {
        _shadow?.Dispose();
        _meshes.Dispose();
        _models.Dispose();
        // The shader and textures belong to their owners; only the maps array is the material's own.
        Raylib.MemFree(_material.Maps);
    }

    internal readonly record struct Drawable(Look Look, Matrix4x4 Model, float Distance, GameObject Owner);
}
