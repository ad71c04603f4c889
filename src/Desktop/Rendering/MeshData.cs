using System.Numerics;

namespace Sortie.Desktop.Rendering;

/// <summary>Triangles of one primitive before upload. Each triangle (a, b, c) has (b - a) x (c - a)
/// pointing out of the shape, in plain (right-handed) vector maths.</summary>
internal sealed class MeshData
{
    public List<Vector3> Positions { get; } = [];
    public List<Vector3> Normals { get; } = [];
    public List<Vector2> Uvs { get; } = [];
    public List<ushort> Indices { get; } = [];

    public int TriangleCount => Indices.Count / 3;

    public ushort AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        if (Positions.Count >= ushort.MaxValue)
        {
            throw new InvalidOperationException("a primitive mesh has at most 65535 vertices");
        }
        Positions.Add(position);
        Normals.Add(normal);
        Uvs.Add(uv);
        return (ushort)(Positions.Count - 1);
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }
}
