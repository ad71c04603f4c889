using System.Numerics;
using Sortie.Core.Physics;
using Sortie.Core.Scene;
using Color = Sortie.Core.Primitives.Color;

namespace Sortie.Core.Gizmos;

/// <summary>
/// The outlines the level preview draws over the world: every trigger volume's bounds (in the colour its
/// component chooses, or <see cref="DefaultColor"/>), each labelled with its object and components, and
/// whatever <see cref="IDrawGizmos"/> components add. The desktop window collects it once per frame while
/// outlines are shown; the list and its label texts are reused while the scene stays the same.
/// </summary>
public sealed class GizmoList
{
    /// <summary>Outline of a trigger volume whose component picks no colour of its own.</summary>
    public static readonly Color DefaultColor = new(1f, 0.85f, 0.1f);

    private readonly List<Gizmo> _items = [];
    private readonly Dictionary<GameObject, string> _labels = [];

    public IReadOnlyList<Gizmo> Items => _items;

    /// <summary>Colour of the shapes drawn from now on by the current component.</summary>
    public Color Color { get; set; } = DefaultColor;

    public void DrawWireCube(Vector3 center, Vector3 size) => _items.Add(new Gizmo(GizmoKind.WireBox, center, size, Color));

    public void DrawMarker(Vector3 at, float size) => _items.Add(new Gizmo(GizmoKind.Marker, at, new Vector3(size), Color));

    public void Label(Vector3 at, string text) => _items.Add(new Gizmo(GizmoKind.Label, at, Vector3.Zero, Color, text));

    /// <summary>Nothing to draw (the level editor adds its own outline after).</summary>
    public void Clear() => _items.Clear();

    /// <summary>Gathers the gizmos of every live object of the world.</summary>
    public void Collect(World world)
    {
        _items.Clear();
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                continue;
            }
            var drewOwn = false;
            var comps = o.Components;
            for (var j = 0; j < comps.Count; j++)
            {
                if (comps[j] is IDrawGizmos g && comps[j].Enabled)
                {
                    Color = DefaultColor;
                    g.OnDrawGizmos(this);
                    drewOwn = true;
                }
            }
            var trigger = TriggerOf(o);
            if (trigger is null)
            {
                continue;
            }
            var bounds = trigger.WorldBounds;
            Color = DefaultColor;
            if (!drewOwn)
            {
                DrawWireCube(bounds.Center, bounds.Max - bounds.Min);
            }
            Label(new Vector3(bounds.Center.X, bounds.Max.Y, bounds.Center.Z), LabelOf(o));
        }
    }

    private static Collider? TriggerOf(GameObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider { IsTrigger: true } col && col.IsActiveInPhysics)
            {
                return col;
            }
        }
        return null;
    }

    /// <summary>"Name: TriggerBox2, AudioSource": the object and the components that act on the volume.</summary>
    private string LabelOf(GameObject o)
    {
        if (_labels.TryGetValue(o, out var label))
        {
            return label;
        }
        var parts = new List<string>();
        foreach (var c in o.Components)
        {
            if (c is not (Collider or Body))
            {
                parts.Add(c.GetType().Name);
            }
        }
        label = parts.Count == 0 ? o.Name : $"{o.Name}: {string.Join(", ", parts)}";
        _labels[o] = label;
        return label;
    }

    /// <summary>Forgets the cached labels; the window calls this when a scene is loaded.</summary>
    public void Reset() => _labels.Clear();
}
