/*
 * Draws each gizmo in list order as flat lines or text in pixel coordinates. Draw picks a path by
 * kind: boxes and markers are transformed to clip space and pass through Line, which cuts them at
 * the near plane, divides by W and hands raylib two screen points. Labels are projected by
 * ViewMath and drawn by the GUI renderer instead. Boxes share one corner buffer that each box
 * overwrites, so an instance can work on only one box at a time.
 */
using System.Numerics;
using Raylib_cs;
using Sortie.Core.Assets;
using Sortie.Core.Gizmos;
using GameRect = Sortie.Core.Primitives.Rect;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// Draws the outlines of trigger volumes and their labels over the finished world, as lines on the
/// screen: they show through walls, which is what a designer looking for a volume wants. Edges that
/// reach behind the eye are cut at the near plane.
/// </summary>
internal sealed class GizmoRenderer
{
    /// <summary>
    /// Smallest clip-space W an end point may keep. Screen divides by W, so this has to stay above
    /// zero.
    /// </summary>
    private const float NearW = 0.05f;
    private const float LineWidth = 2f;
    /// <summary>
    /// The order matters to the edge table: 0 to 3 run round the z = -1 face, 4 to 7 round the z =
    /// +1 face in the same order.
    /// </summary>
    private static readonly Vector3[] _corners =
    [
        new(-1, -1, -1), new(1, -1, -1), new(1, 1, -1), new(-1, 1, -1),
        new(-1, -1, 1), new(1, -1, 1), new(1, 1, 1), new(-1, 1, 1),
    ];
    /// <summary>
    /// Four edges round each face, then four joining corner i to corner i + 4.
    /// </summary>
    private static readonly (int, int)[] _edges =
    [
        (0, 1), (1, 2), (2, 3), (3, 0), (4, 5), (5, 6), (6, 7), (7, 4), (0, 4), (1, 5), (2, 6), (3, 7),
    ];

    private readonly GuiRenderer _gui;
    private readonly Vector4[] _clip = new Vector4[8];
    private readonly GuiStyle _label = new() { Name = "gizmo-label", FontSize = 16, Alignment = TextAnchor.LowerCenter };

    public GizmoRenderer(GuiRenderer gui)
    {
        _gui = gui;
    }

    public void Draw(GizmoList gizmos, Matrix4x4 viewProjection, int width, int height)
    {
        var items = gizmos.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var g = items[i];
            switch (g.Kind)
            {
                case GizmoKind.WireBox:
                    // The corners are signs of one, so they need half the size: a width of 4 puts
                    // them at centre -2 and +2.
                    WireBox(g.Center, g.Size * 0.5f, RaylibColors.ToRay(g.Color), viewProjection, width, height);
                    break;
                case GizmoKind.Marker:
                    Marker(g.Center, g.Size.X * 0.5f, RaylibColors.ToRay(g.Color), viewProjection, width, height);
                    break;
                case GizmoKind.Label:
                    // A label without a screen point is skipped whole; it has no edge to cut.
                    if (ViewMath.ToScreen(g.Center, viewProjection, width, height) is { } at)
                    {
                        // Centred on the point, with the box's bottom 4 pixels above it (26 - 22).
                        _gui.Text(g.Text, new GameRect(at.X - 200, at.Y - 26, 400, 22), _label, g.Color);
                    }
                    break;
            }
        }
    }

    private void WireBox(Vector3 center, Vector3 half, Color color, Matrix4x4 vp, int width, int height)
    {
        for (var i = 0; i < 8; i++)
        {
            _clip[i] = Vector4.Transform(new Vector4(center + _corners[i] * half, 1f), vp);
        }
        foreach (var (a, b) in _edges)
        {
            Line(_clip[a], _clip[b], color, width, height);
        }
    }

    /// <summary>A small three-axis cross.</summary>
    private static void Marker(Vector3 at, float r, Color color, Matrix4x4 vp, int width, int height)
    {
        Line(Vector4.Transform(new Vector4(at - Vector3.UnitX * r, 1f), vp), Vector4.Transform(new Vector4(at + Vector3.UnitX * r, 1f), vp), color, width, height);
        Line(Vector4.Transform(new Vector4(at - Vector3.UnitY * r, 1f), vp), Vector4.Transform(new Vector4(at + Vector3.UnitY * r, 1f), vp), color, width, height);
        Line(Vector4.Transform(new Vector4(at - Vector3.UnitZ * r, 1f), vp), Vector4.Transform(new Vector4(at + Vector3.UnitZ * r, 1f), vp), color, width, height);
    }

    private static void Line(Vector4 a, Vector4 b, Color color, int width, int height)
    {
        if (a.W < NearW && b.W < NearW)
        {
            return;
        }
        if (a.W < NearW)
        {
            // Cut before the divide, while the line is still straight in all four components. With
            // W of -0.95 and 1.05 the factor is 1 / 2 = 0.5, which lands on W = 0.05. The divisor
            // can't be zero, as only one end is below the limit.
            a = Vector4.Lerp(a, b, (NearW - a.W) / (b.W - a.W));
        }
        else if (b.W < NearW)
        {
            b = Vector4.Lerp(b, a, (NearW - b.W) / (a.W - b.W));
        }
        Raylib.DrawLineEx(Screen(a, width, height), Screen(b, width, height), LineWidth, color);
    }

    /// <summary>
    /// Y is flipped because clip space points up and the screen down: Y/W of 1 gives row 0.
    /// </summary>
    private static Vector2 Screen(Vector4 clip, int width, int height) =>
        new((clip.X / clip.W + 1f) * 0.5f * width, (1f - clip.Y / clip.W) * 0.5f * height);
}
