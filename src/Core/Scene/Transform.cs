/*
 * Keeps an object's place in the hierarchy and turns its stored local position, rotation and scale
 * into world values. Writes to the world position or rotation are converted through the parent
 * into local ones, so the local values are what persists. A local write or a re-parenting marks
 * this transform and its descendants dirty. The next read of a world value runs Compose, which
 * reads the parent's world values first and so brings the chain above up to date.
 */
using System.Numerics;
using Sortie.Core.Primitives;

namespace Sortie.Core.Scene;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    /// <summary>
    /// In order of attachment, which decides the match in Find when siblings share a name.
    /// SetParent updates it together with the child's Parent, so both sides of the link agree.
    /// </summary>
    private readonly List<Transform> _children = [];

    internal Transform(GameObject owner)
    {
        GameObject = owner;
    }

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>This is <paramref name="root"/> or lies anywhere below it: ray casts, sight lines and the character
    /// mover pass over an object's own colliders with it.</summary>
    public bool IsSelfOrDescendantOf(Transform root)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == root)
            {
                return true;
            }
        }
        return false;
    }

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // World values are composed on demand and kept until a local value up the chain changes. A dirty
    // transform always has dirty descendants, so marking stops at the first one that is already dirty.
    private bool _dirty = true;
    /// <summary>
    /// Stale while the dirty flag is set, so read it through Position, which composes first; the
    /// same holds for the next two.
    /// </summary>
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            // Counted on every write, even when MarkDirty returns early because the transform is
            // already dirty.
            GameObject.Changes++;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            GameObject.Changes++;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            GameObject.Changes++;
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        get
        {
            Compose();
            return _position;
        }
        // With an unrotated parent at (10, 0, 0) and scale 2, setting (14, 0, 0) stores (2, 0, 0).
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Compose();
            return _rotation;
        }
        // Solves parent * local = world for local, so the inverse must stand on the left.
        set => LocalRotation = Parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>World scale as the product of the scales up the chain (rotation ignored).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Compose();
            return _lossyScale;
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes TransformPoint in reverse order: translation, then rotation, then scale.
        var local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        var s = LossyScale;
        return new Vector3(Div(local.X, s.X), Div(local.Y, s.Y), Div(local.Z, s.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>World matrix (scale, then rotation, then translation) for the renderer.</summary>
    public Matrix4x4 LocalToWorld =>
        Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    /// <summary>Re-parents, keeping the local values as they are.</summary>
    public void SetParent(Transform? parent)
    {
        if (parent == Parent)
        {
            return;
        }
        // Checked before any link changes, so a throw leaves the hierarchy as it was. A cycle
        // would keep the walks up the parents from ending.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant");
            }
        }
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        GameObject.Changes++;
        // The local values stay, but the world values now depend on another chain.
        MarkDirty();
        GameObject.RefreshActive();
        GameObject.Engine.Physics.Invalidate();
    }

    /// <summary>A descendant by slash-separated path of names ("Arm/Hand"), or null.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first child with the name is taken without backtracking: if two children are
            // called "Arm" and just the second has a "Hand", "Arm/Hand" gives null.
            foreach (var c in current._children)
            {
                if (c.GameObject.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    public string Path => Parent is null ? GameObject.Name : Parent.Path + "/" + GameObject.Name;

    /// <summary>
    /// An axis scaled to zero has no inverse; 0 keeps infinities and NaN from that division out of
    /// the local position.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    private void MarkDirty()
    {
        if (_dirty)
        {
            return;
        }
        _dirty = true;
        // Reached just on the change from clean to dirty, so several writes between two reads
        // notify the object once.
        GameObject.TransformChanged();
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    private void Compose()
    {
        if (!_dirty)
        {
            return;
        }
        if (Parent is null)
        {
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // These reads compose the parent if needed, so a clean transform has clean ancestors,
            // which MarkDirty's early return relies on.
            var parentScale = Parent.LossyScale;
            var parentRotation = Parent.Rotation;
            // A local x of 3 under an unrotated parent at x = 10 with scale 2 lands at 10 + 3 * 2
            // = 16.
            _position = Parent.Position + Vector3.Transform(_localPosition * parentScale, parentRotation);
            // Applies the local rotation first, then the parent's; normalizing stops rounding
            // errors from growing down a deep chain.
            _rotation = Quaternion.Normalize(parentRotation * _localRotation);
            _lossyScale = parentScale * _localScale;
        }
        _dirty = false;
    }
}
