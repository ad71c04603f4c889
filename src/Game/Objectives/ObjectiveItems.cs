using System.Diagnostics.CodeAnalysis;
using Sortie.Core;
using Sortie.Core.Physics;
using Sortie.Core.Scene;

namespace Sortie.Game.Objectives;

/// <summary>The view ray and the item list that the four objective classes share.</summary>
internal static class ObjectiveItems
{
    public const string Tag = TagNames.Key;
    public const float Reach = 5f;

    /// <summary>The items active at this moment, copied: the tag index's own list changes as items go.</summary>
    public static GameObject[] Snapshot(Engine engine)
    {
        var active = engine.World.Tags.FindActive(Tag);
        var items = new GameObject[active.Count];
        for (var i = 0; i < items.Length; i++)
        {
            items[i] = active[i];
        }
        return items;
    }

    /// <summary>
    /// The outermost body the view rides on: the player's capsule. The ray passes over all of the player's own
    /// colliders, also those the view does not sit in (a carried weapon, a head box).
    /// </summary>
    public static GameObject? OwnBody(Component view)
    {
        GameObject? outer = null;
        for (var t = view.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Body>() is not null)
            {
                outer = t.GameObject;
            }
        }
        return outer;
    }

    /// <summary>The item straight ahead of the view within reach, when the nearest thing the ray hits is one.</summary>
    public static bool InView(Component view, GameObject? ownBody, [NotNullWhen(true)] out GameObject? item)
    {
        var t = view.Transform;
        if (view.Engine.Physics.Raycast(t.Position, t.Forward, out var hit, Reach, ownBody) && hit.GameObject.CompareTag(Tag))
        {
            item = hit.GameObject;
            return true;
        }
        item = null;
        return false;
    }
}
