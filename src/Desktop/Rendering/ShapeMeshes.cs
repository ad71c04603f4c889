using System.Numerics;
using Sortie.Core.Scene;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// The primitives a look can be, built once on the CPU. Box, sphere, cylinder and cone are unit shapes
/// (1 across, 1 high, centred) that the renderer scales to the look's size; a capsule keeps round ends
/// only when built for its own radius and height, so it is made per size.
/// </summary>
internal static class ShapeMeshes
{
    private const int Segments = 24;
    private const int Stacks = 12;

    /// <summary>The scale the renderer applies to the unit mesh of a shape of this size
    /// (round shapes: x is the diameter, y the height; capsules are built to size and get none).</summary>
    public static Vector3 ScaleFor(LookShape shape, Vector3 size) => shape switch
    {
        LookShape.Box => size,
        LookShape.Plane => new Vector3(size.X, 1f, size.Z),
        LookShape.Capsule => Vector3.One,
        _ => new Vector3(size.X, size.Y, size.X),
    };

    public static MeshData Build(LookShape shape, Vector3 size) => shape switch
    {
        LookShape.Box => Box(),
        LookShape.Plane => Plane(),
        LookShape.Sphere => Sphere(),
        LookShape.Cylinder => Cylinder(),
        LookShape.Cone => Cone(),
        LookShape.Capsule => Capsule(size.X * 0.5f, size.Y),
        _ => Box(),
    };

    public static MeshData Box()
    {
        var m = new MeshData();
        Face(m, Vector3.UnitX, Vector3.UnitY);
        Face(m, -Vector3.UnitX, Vector3.UnitY);
        Face(m, Vector3.UnitZ, Vector3.UnitY);
        Face(m, -Vector3.UnitZ, Vector3.UnitY);
        Face(m, Vector3.UnitY, Vector3.UnitZ);
        Face(m, -Vector3.UnitY, -Vector3.UnitZ);
        return m;
    }

    /// <summary>A 1 x 1 floor tile at y = 0, seen from above.</summary>
    public static MeshData Plane()
    {
        var m = new MeshData();
        Face(m, Vector3.UnitY, Vector3.UnitZ, 0f);
        return m;
    }

    public static MeshData Sphere()
    {
        var profile = new List<ProfilePoint>();
        for (var j = 0; j <= Stacks; j++)
        {
            var phi = -MathF.PI / 2f + MathF.PI * j / Stacks;
            profile.Add(new ProfilePoint(0.5f * MathF.Cos(phi), 0.5f * MathF.Sin(phi), new Vector2(MathF.Cos(phi), MathF.Sin(phi)), (float)j / Stacks));
        }
        var m = new MeshData();
        Lathe(m, profile);
        return m;
    }

    public static MeshData Cylinder()
    {
        var m = new MeshData();
        Lathe(m, [new ProfilePoint(0.5f, -0.5f, Vector2.UnitX, 0f), new ProfilePoint(0.5f, 0.5f, Vector2.UnitX, 1f)]);
        Cap(m, 0.5f, 0.5f, up: true);
        Cap(m, -0.5f, 0.5f, up: false);
        return m;
    }

    /// <summary>Base at the bottom, point at the top.</summary>
    public static MeshData Cone()
    {
        var slope = Vector2.Normalize(new Vector2(1f, 0.5f));
        var m = new MeshData();
        Lathe(m, [new ProfilePoint(0.5f, -0.5f, slope, 0f), new ProfilePoint(0f, 0.5f, slope, 1f)]);
        Cap(m, -0.5f, 0.5f, up: false);
        return m;
    }

    /// <summary>A capsule standing on y, <paramref name="height"/> from end to end (at least its diameter).</summary>
    public static MeshData Capsule(float radius, float height)
    {
        radius = MathF.Max(radius, 0.001f);
        var half = MathF.Max(height * 0.5f - radius, 0f);
        var total = 2f * (half + radius);
        var profile = new List<ProfilePoint>();
        const int cap = Stacks / 2;
        for (var j = 0; j <= cap; j++)
        {
            var phi = -MathF.PI / 2f + MathF.PI / 2f * j / cap;
            Ring(phi, -half);
        }
        for (var j = 0; j <= cap; j++)
        {
            var phi = MathF.PI / 2f * j / cap;
            Ring(phi, half);
        }
        var m = new MeshData();
        Lathe(m, profile);
        return m;

        void Ring(float phi, float centre)
        {
            var y = centre + radius * MathF.Sin(phi);
            profile.Add(new ProfilePoint(radius * MathF.Cos(phi), y, new Vector2(MathF.Cos(phi), MathF.Sin(phi)), (y + total * 0.5f) / total));
        }
    }

    /// <summary>One square face of a unit box: <paramref name="faceUp"/> is the texture's up, and the
    /// texture's right is what a viewer outside the face sees on their right.</summary>
    private static void Face(MeshData m, Vector3 normal, Vector3 faceUp, float distance = 0.5f)
    {
        var right = Vector3.Cross(normal, faceUp);
        var centre = normal * distance;
        var i0 = m.AddVertex(centre - right * 0.5f - faceUp * 0.5f, normal, new Vector2(0f, 1f));
        var i1 = m.AddVertex(centre + right * 0.5f - faceUp * 0.5f, normal, new Vector2(1f, 1f));
        var i2 = m.AddVertex(centre + right * 0.5f + faceUp * 0.5f, normal, new Vector2(1f, 0f));
        var i3 = m.AddVertex(centre - right * 0.5f + faceUp * 0.5f, normal, new Vector2(0f, 0f));
        // right x up points into the box, so the corners go the other way round.
        m.AddTriangle(i0, i2, i1);
        m.AddTriangle(i0, i3, i2);
    }

    /// <summary>Sweeps a profile (radius, height; listed bottom to top) around the y axis.</summary>
    private static void Lathe(MeshData m, IReadOnlyList<ProfilePoint> profile)
    {
        var first = m.Positions.Count;
        for (var i = 0; i <= Segments; i++)
        {
            var theta = 2f * MathF.PI * i / Segments;
            var (s, c) = MathF.SinCos(theta);
            foreach (var p in profile)
            {
                m.AddVertex(new Vector3(p.Radius * c, p.Y, p.Radius * s), new Vector3(p.Normal.X * c, p.Normal.Y, p.Normal.X * s),
                    new Vector2(1f - (float)i / Segments, 1f - p.V));
            }
        }
        var rows = profile.Count;
        for (var i = 0; i < Segments; i++)
        {
            for (var j = 0; j < rows - 1; j++)
            {
                var a = first + i * rows + j;
                var b = a + 1;
                var c = a + rows;
                var d = c + 1;
                // (up) x (around) points outward.
                m.AddTriangle(a, b, c);
                m.AddTriangle(b, d, c);
            }
        }
    }

    private static void Cap(MeshData m, float y, float radius, bool up)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = m.AddVertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        var ring = m.Positions.Count;
        for (var i = 0; i <= Segments; i++)
        {
            var (s, c) = MathF.SinCos(2f * MathF.PI * i / Segments);
            m.AddVertex(new Vector3(radius * c, y, radius * s), normal, new Vector2(0.5f + 0.5f * c, 0.5f - 0.5f * s));
        }
        for (var i = 0; i < Segments; i++)
        {
            if (up)
            {
                m.AddTriangle(centre, ring + i + 1, ring + i);
            }
            else
            {
                m.AddTriangle(centre, ring + i, ring + i + 1);
            }
        }
    }

    private readonly record struct ProfilePoint(float Radius, float Y, Vector2 Normal, float V);
}
