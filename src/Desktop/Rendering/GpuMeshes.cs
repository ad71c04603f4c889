/*
 * Builds primitive meshes on first request and keeps them on the GPU for later calls. Get serves
 * capsules from a cache keyed by size and every other shape from a cache of unit-sized meshes,
 * which the caller has to scale. Upload copies the mesh data into native memory and sends it to
 * the GPU. The returned Mesh still belongs to this class, and a later request for a new capsule
 * size may unload a capsule handed out before.
 */
using System.Numerics;
using Raylib_cs;
using Sortie.Core.Scene;

namespace Sortie.Desktop.Rendering;

/// <summary>Uploaded primitives: one unit mesh per shape, and one capsule per size in use.</summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private const int MaxCapsules = 64;
    private readonly Dictionary<LookShape, Mesh> _unit = [];
    private readonly Dictionary<(float Radius, float Height), Mesh> _capsules = [];

    public Mesh Get(LookShape shape, Vector3 size)
    {
        if (shape == LookShape.Capsule)
        {
            // Rounding lets nearly equal sizes share a mesh: widths 0.8 and 0.8004 both give
            // radius 0.4. Size.Z is not read.
            var key = (MathF.Round(size.X * 0.5f, 3), MathF.Round(size.Y, 3));
            if (!_capsules.TryGetValue(key, out var capsule))
            {
                // Tested before adding, so the cache holds at most 64; the next new size empties
                // it first.
                if (_capsules.Count >= MaxCapsules)
                {
                    // A level that animates capsule sizes would otherwise grow this without end.
                    foreach (var m in _capsules.Values)
                    {
                        Raylib.UnloadMesh(m);
                    }
                    _capsules.Clear();
                }
                capsule = Upload(ShapeMeshes.Capsule(key.Item1, key.Item2));
                _capsules[key] = capsule;
            }
            return capsule;
        }
        if (!_unit.TryGetValue(shape, out var mesh))
        {
            // The requested size plays no part here.
            mesh = Upload(ShapeMeshes.Build(shape, Vector3.One));
            _unit[shape] = mesh;
        }
        return mesh;
    }

    private static Mesh Upload(MeshData data)
    {
        // Normals and Uvs are read by the same index, so both need at least this many entries.
        var n = data.Positions.Count;
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = data.TriangleCount,
            // raylib frees these with its own allocator in UnloadMesh, so they come from it too.
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Count * sizeof(ushort))),
        };
        for (var i = 0; i < n; i++)
        {
            var p = data.Positions[i];
            var q = data.Normals[i];
            var t = data.Uvs[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = q.X;
            mesh.Normals[i * 3 + 1] = q.Y;
            mesh.Normals[i * 3 + 2] = q.Z;
            mesh.TexCoords[i * 2] = t.X;
            mesh.TexCoords[i * 2 + 1] = t.Y;
        }
        for (var i = 0; i < data.Indices.Count; i++)
        {
            mesh.Indices[i] = data.Indices[i];
        }
        // Passed by reference because raylib writes its buffer ids into the struct; the arrays
        // must be filled before this, and the copy returned after it.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _unit.Values)
        {
            Raylib.UnloadMesh(m);
        }
        foreach (var m in _capsules.Values)
        {
            Raylib.UnloadMesh(m);
        }
        // Emptied so that a second Dispose unloads nothing twice.
        _unit.Clear();
        _capsules.Clear();
    }
}
