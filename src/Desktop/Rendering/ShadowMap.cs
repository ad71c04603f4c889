using System.Numerics;
using Raylib_cs;
using Sortie.Core.Scene;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// The main light's shadow: the opaque world drawn from the light into a depth texture, which the world shader
/// then compares each pixel against. A ceiling lamp looks straight down through a wide lens (what a room's
/// lamp lights is below it), a spot light along its cone, the sun straight along its rays over a square around
/// the view. Unlit looks (lamp bulbs, screens) cast none: they would hide the light inside them.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private const float SunArea = 40f;
    private const float PointLens = 150f;

    private Shader _depthShader;
    private Shader _skinnedShader;
    private Material _material;
    private uint _framebuffer;
    private uint _depth;
    private int _size;
    private bool _failed;
    private readonly ShadowCasters _casters = new();

    /// <summary>SORTIE_SHADOW_CACHE=0 draws the map every frame, to measure and check what keeping it saves.</summary>
    public const string EnvironmentVariable = "SORTIE_SHADOW_CACHE";

    private readonly bool _alwaysDraw = Environment.GetEnvironmentVariable(EnvironmentVariable) == "0";

    public ShadowMap()
    {
        _depthShader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        _skinnedShader = Raylib.LoadShaderFromMemory(SkinnedDepthVertex, DepthFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _depthShader;
    }

    public uint DepthTexture => _depth;

    /// <summary>True when the last frame kept the map it already had: nothing that casts had moved.</summary>
    public bool Reused { get; private set; }

    /// <summary>Draws the shadow map for <paramref name="caster"/> and puts its light space into
    /// <paramref name="lights"/>; false when this GL cannot make one (the frame goes on without shadow).</summary>
    public bool Draw(Light caster, Vector3 eye, int size, List<WorldRenderer.Drawable> opaque, GpuMeshes meshes, ModelCache models, SceneLights lights)
    {
        if (_failed || !Raylib.IsShaderValid(_depthShader) || !Ensure(Math.Clamp(size, 128, 4096)))
        {
            return false;
        }
        var (view, projection) = LightSpace(caster, eye);
        lights.ShadowViewProjection = Matrix4x4.Transpose(view * projection);
        lights.ShadowTexel = 1.5f / _size;
        // A map of the same casters at the same places from the same light space is the same map: keep it.
        _casters.Begin(view * projection, _size);
        foreach (var d in opaque)
        {
            if (!d.Look.Emissive)
            {
                var loaded = d.Look.Model is { } m ? models.Get(m) : null;
                _casters.Add(d.Look, loaded, d.Model);
            }
        }
        Reused = _casters.End() && !_alwaysDraw;
        if (Reused)
        {
            return true;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, _size, _size);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // Both faces go in: the rooms' boxes are seen from inside and out.
        Rlgl.DisableBackfaceCulling();
        Rlgl.ColorMask(false, false, false, false);
        foreach (var d in opaque)
        {
            if (d.Look.Emissive)
            {
                continue;
            }
            if (d.Look.Model is { } file && models.Get(file) is { } loaded)
            {
                var skinned = loaded.Skinned && Raylib.IsShaderValid(_skinnedShader);
                if (skinned)
                {
                    WorldRenderer.Pose(d.Owner, loaded);
                }
                _material.Shader = skinned ? _skinnedShader : _depthShader;
                for (var i = 0; i < loaded.Model.MeshCount; i++)
                {
                    Raylib.DrawMesh(loaded.Model.Meshes[i], _material, Matrix4x4.Transpose(d.Model));
                }
                _material.Shader = _depthShader;
                continue;
            }
            Raylib.DrawMesh(meshes.Get(d.Look.Shape, d.Look.Size), _material, Matrix4x4.Transpose(d.Model));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        return true;
    }

    /// <summary>The light's view and lens in the renderer's row-vector form.</summary>
    internal static (Matrix4x4 View, Matrix4x4 Projection) LightSpace(Light caster, Vector3 eye)
    {
        var t = caster.Transform;
        switch (caster.Kind)
        {
            case LightKind.Directional:
            {
                var forward = Vector3.Normalize(t.Forward.LengthSquared() > 1e-8f ? t.Forward : -Vector3.UnitY);
                var (right, up) = Basis(forward);
                var position = eye - forward * SunArea;
                return (ViewMath.View(position, right, up, forward), Orthographic(SunArea, SunArea * 2f));
            }
            case LightKind.Spot:
            {
                var forward = Vector3.Normalize(t.Forward.LengthSquared() > 1e-8f ? t.Forward : -Vector3.UnitY);
                var (right, up) = Basis(forward);
                var lens = Math.Clamp(caster.SpotAngle + 10f, 10f, 160f);
                return (ViewMath.View(t.Position, right, up, forward), ViewMath.Perspective(lens, 1f, 0.3f, Math.Max(caster.Range, 0.5f)));
            }
            default:
            {
                // The fixture itself sits within the first 0.3 m and stays out of the map.
                var (right, up) = Basis(-Vector3.UnitY);
                return (ViewMath.View(t.Position, right, up, -Vector3.UnitY), ViewMath.Perspective(PointLens, 1f, 0.3f, Math.Max(caster.Range, 0.5f)));
            }
        }
    }

    private static (Vector3 Right, Vector3 Up) Basis(Vector3 forward)
    {
        var reference = MathF.Abs(forward.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(reference, forward));
        var up = Vector3.Cross(forward, right);
        return (right, up);
    }

    private static Matrix4x4 Orthographic(float halfSize, float depth) => new(
        1f / halfSize, 0f, 0f, 0f,
        0f, 1f / halfSize, 0f, 0f,
        0f, 0f, -2f / depth, 0f,
        0f, 0f, -1f, 1f);

    private bool Ensure(int size)
    {
        if (_framebuffer != 0 && size == _size)
        {
            return true;
        }
        Release();
        _framebuffer = Rlgl.LoadFramebuffer();
        _depth = Rlgl.LoadTextureDepth(size, size, false);
        _size = size;
        Rlgl.FramebufferAttach(_framebuffer, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (_framebuffer == 0 || _depth == 0 || !Rlgl.FramebufferComplete(_framebuffer))
        {
            Release();
            _failed = true;
            return false;
        }
        return true;
    }

    private void Release()
    {
        if (_depth != 0)
        {
            Rlgl.UnloadTexture(_depth);
        }
        if (_framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(_framebuffer);
        }
        _framebuffer = 0;
        _depth = 0;
        _casters.Forget();
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(_depthShader);
        Raylib.UnloadShader(_skinnedShader);
        Raylib.MemFree(_material.Maps);
    }

    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string SkinnedDepthVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;
        uniform mat4 mvp;
        uniform mat4 boneMatrices[32];
        void main()
        {
            mat4 skin = boneMatrices[int(vertexBoneIds.x)] * vertexBoneWeights.x + boneMatrices[int(vertexBoneIds.y)] * vertexBoneWeights.y
                + boneMatrices[int(vertexBoneIds.z)] * vertexBoneWeights.z + boneMatrices[int(vertexBoneIds.w)] * vertexBoneWeights.w;
            gl_Position = mvp * (skin * vec4(vertexPosition, 1.0));
        }
        """;

    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
