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
    private readonly TextureCache _textures;
    private readonly LitShader? _shader;
    private readonly List<Drawable> _opaque = [];
    private readonly List<Drawable> _transparent = [];
    private readonly Texture2D _white;
    private Material _material;

    public WorldRenderer(TextureCache textures, LitShader? shader)
    {
        _textures = textures;
        _shader = shader;
        _material = Raylib.LoadMaterialDefault();
        if (shader is not null)
        {
            _material.Shader = shader.Shader;
        }
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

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

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        _shader?.SetScene(camera.LightDirection, RaylibColors.Rgb(camera.Ambient), RaylibColors.Rgb(camera.FogColor), camera.FogDistance, eye);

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
            var model = ViewMath.LookModel(ShapeMeshes.ScaleFor(look.Shape, look.Size), look.Offset, o.Transform.LocalToWorld);
            var d = new Drawable(look, model, Vector3.DistanceSquared(eye, model.Translation));
            (look.Color.A < 0.999f ? _transparent : _opaque).Add(d);
        }
    }

    private void DrawOne(in Drawable d)
    {
        var look = d.Look;
        var texture = _textures.Get(look.Texture);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? _white;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColors.ToRay(look.Color);
        if (_shader is not null)
        {
            _material.Shader = _shader.ForObject(texture is not null, look.Emissive, look.TextureTiling);
        }
        // The view mirrors, so faces turned to the camera wind clockwise on screen: cull GL's front
        // faces. A mirrored object (negative scale) mirrors once more.
        Rlgl.SetCullFace(d.Model.GetDeterminant() < 0f ? CullBack : CullFront);
        Raylib.DrawMesh(_meshes.Get(look.Shape, look.Size), _material, Matrix4x4.Transpose(d.Model));
    }

    public void Dispose()
    {
        _meshes.Dispose();
        // The shader and textures belong to their owners; only the maps array is the material's own.
        Raylib.MemFree(_material.Maps);
    }

    private readonly record struct Drawable(Look Look, Matrix4x4 Model, float Distance);
}
