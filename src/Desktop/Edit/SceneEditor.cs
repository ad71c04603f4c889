/*
 * Turns keys and pointer movement in the level preview into edits of one scene file's text, and
 * shows the result in the running world. Each frame Update handles the keys first and then the
 * pointer, using the view last given to SetView; AddGizmos and DrawOverlay draw the outcome. The
 * selection is an index into the document's entries, and Root links that index to a live object by
 * counting top-level objects. Moves, turns and resizes change the live object directly and then
 * the text, while copies, deletions, undo and redo change the text and build the scene again from
 * it. ShowUnsaved hands the library the changed text, so that a scene built before a save already
 * contains it.
 */
using System.Numerics;
using Raylib_cs;
using Sortie.Core;
using Sortie.Core.Assets;
using Sortie.Core.Content;
using Sortie.Core.Gizmos;
using Sortie.Core.Physics;
using Sortie.Core.Primitives;
using Sortie.Core.Scene;
using Sortie.Desktop.Input;
using Sortie.Desktop.Rendering;
using GameColor = Sortie.Core.Primitives.Color;
using GameRect = Sortie.Core.Primitives.Rect;

namespace Sortie.Desktop.Edit;

/// <summary>
/// Editing in the level preview: click an object of the scene file to select it (outline and a panel of its
/// fields), drag it on the ground (hold X or Z for one axis, Y for up and down; N turns the half-metre grid off
/// and on), R turns it 15 degrees (Shift+R back), Ctrl+D copies it, Delete takes it out, Ctrl+Z and Ctrl+Y undo
/// and redo, and the side handles of a trigger box resize it. Nothing is written until Ctrl+S; a scene file that
/// changed on disk meanwhile is only overwritten by a second Ctrl+S (Ctrl+R takes the disk's instead).
/// </summary>
internal sealed class SceneEditor
{
    /// <summary>
    /// The step of a move or resize in metres. It rounds the distance travelled, not the resulting
    /// coordinate.
    /// </summary>
    private const float Grid = 0.5f;
    private const float RotateStep = 15f;
    /// <summary>
    /// Pixels the pointer must travel from the press before it counts as a drag, so a click that
    /// wobbles a little only selects.
    /// </summary>
    private const float ClickSlop = 4f;
    private const float HandlePixels = 12f;
    private static readonly GameColor _outline = new(0.2f, 0.95f, 1f);
    private static readonly GameColor _handle = new(1f, 0.35f, 0.9f);
    private static readonly GameColor _panel = new(0.05f, 0.06f, 0.08f, 0.82f);
    private static readonly GameColor _text = new(0.92f, 0.94f, 0.97f);
    private static readonly GameColor _notice = new(1f, 0.8f, 0.35f);
    /// <summary>
    /// The order matters: a handle's number indexes both this table and the array Handles returns.
    /// </summary>
    private static readonly Vector3[] _handleAxes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];

    private readonly Engine _engine;
    private readonly ContentLibrary _library;
    private readonly string _scene;
    /// <summary>
    /// Null when the scene has no file or the file could not be read or parsed. Update stops early
    /// in that case, which is what lets the private edit methods use it without a check.
    /// </summary>
    private readonly SceneDocument? _document;
    private readonly string _file;
    private readonly GuiStyle _style = new() { Name = "editor-panel", FontSize = 16, Alignment = TextAnchor.UpperLeft };
    private readonly List<string> _panelLines = [];
    /// <summary>
    /// Null until a view is given, and without one there is no ray, so presses pick nothing and
    /// start no drag.
    /// </summary>
    private Matrix4x4? _viewProjection;
    private int _width = 1;
    private int _height = 1;
    /// <summary>
    /// Index into the document's entries, -1 for none. Anything that can shorten the list must
    /// reset or check it.
    /// </summary>
    private int _selected = -1;
    private Drag? _drag;
    /// <summary>
    /// Set when a save is refused because the disk changed, and passed as consent to the next save.
    /// A further edit, a save that succeeds or taking the disk's text withdraws it.
    /// </summary>
    private bool _overwriteAsked;
    private string _message = "";
    private double _messageUntil;
    private double _now;

    /// <summary>
    /// What was true at the press. Each frame computes its result from these values rather than
    /// from the frame before, so rounding to the grid does not add up during a drag.
    /// </summary>
    private sealed class Drag
    {
        public Vector2 PressAt;
        public Vector3 StartPosition;
        /// <summary>
        /// The world point where the press ray met the drag plane; movement is measured from here,
        /// so the object does not jump to the pointer.
        /// </summary>
        public Vector3 StartHit;
        public float PlaneY;
        /// <summary>
        /// Stays set once the pointer has passed the click distance, so coming back near the press
        /// point is still a drag.
        /// </summary>
        public bool Moved;
        /// <summary>
        /// Index into the handle axes when a resize handle was grabbed; -1 means the whole object
        /// moves.
        /// </summary>
        public int Handle = -1;
        public Vector3 StartSize;
    }

    public SceneEditor(Engine engine, ContentLibrary library, string scene)
    {
        _engine = engine;
        _library = library;
        _scene = scene;
        var path = library.SceneFile(scene);
        _file = path is null ? "scenes/" + scene + ".json" : Path.GetRelativePath(library.Root, path).Replace('\\', '/');
        if (path is not null)
        {
            // A file that cannot be read or parsed leaves the document null and editing off, but
            // the preview still runs.
            try
            {
                _document = new SceneDocument(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
            {
                engine.Log.Write($"edit: {_file} cannot be edited: {ex.Message}");
            }
        }
    }

    public bool Snap { get; private set; } = true;

    public int Selected => _selected;

    /// <summary>Unsaved changes exist.</summary>
    public bool Dirty => _document?.Dirty ?? false;

    /// <summary>The drag is on: the preview's camera leaves the mouse alone.</summary>
    public bool Busy => _drag is not null;

    /// <summary>The renderer's last view, for picking and handles.</summary>
    public void SetView(Matrix4x4? viewProjection, int width, int height)
    {
        _viewProjection = viewProjection;
        // At least 1, because Ray divides by both sizes.
        _width = Math.Max(width, 1);
        _height = Math.Max(height, 1);
    }

    /// <summary>The preview loaded the scene again from disk (a saved file): take the new text unless ours is unsaved.</summary>
    public void OnReloaded()
    {
        if (_document is null)
        {
            return;
        }
        if (!_document.Dirty)
        {
            // Reverting clears the undo history, so it is done only when the bytes on disk differ.
            // After the editor's own save they are equal, and undo still reaches back past the
            // save.
            if (_document.ChangedOnDisk())
            {
                _document.Revert();
                _library.UseUnsavedText(_document.Path, null);
            }
        }
        else if (_document.ChangedOnDisk())
        {
            Say($"{_file} changed on disk; your unsaved changes stay shown. Ctrl+S overwrites it, Ctrl+R takes the file from disk");
        }
        // The new text may hold fewer objects than the selected index needs.
        if (_selected >= _document.Entries.Count)
        {
            _selected = -1;
        }
    }

    /// <summary>One frame of editing: keys, then the pointer. Returns true when the keys were the editor's (Ctrl held).</summary>
    public bool Update(KeyPresses keys, PointerButton left, Vector2 pointer, double now)
    {
        // Taken before anything can call Say, which counts a message's lifetime from this time.
        _now = now;
        if (_document is null)
        {
            return false;
        }
        // Modifiers as the keyboard has them now: one held while the scene reloaded (after a save) still counts.
        var ctrl = keys.Down(KeyboardKey.LeftControl) || keys.Down(KeyboardKey.RightControl)
            || Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var shift = keys.Down(KeyboardKey.LeftShift) || keys.Down(KeyboardKey.RightShift)
            || Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        // The two branches keep Ctrl+R (take the disk's text) apart from plain R (turn), and
        // Ctrl+Shift+Z counts as redo beside Ctrl+Y.
        if (ctrl)
        {
            if (keys.Pressed(KeyboardKey.S))
            {
                Save();
            }
            else if (keys.Pressed(KeyboardKey.Z) && !shift)
            {
                Undo();
            }
            else if (keys.Pressed(KeyboardKey.Y) || (keys.Pressed(KeyboardKey.Z) && shift))
            {
                Redo();
            }
            else if (keys.Pressed(KeyboardKey.D) && _selected >= 0)
            {
                DuplicateSelected();
            }
            else if (keys.Pressed(KeyboardKey.R))
            {
                RevertToDisk();
            }
        }
        else
        {
            if (keys.Pressed(KeyboardKey.N))
            {
                Snap = !Snap;
                Say(Snap ? "grid snap on (0.5 m)" : "grid snap off");
            }
            if (keys.Pressed(KeyboardKey.R) && _selected >= 0)
            {
                RotateSelected(shift ? -RotateStep : RotateStep);
            }
            if (keys.Pressed(KeyboardKey.Delete) && _selected >= 0)
            {
                DeleteSelected();
            }
            if (keys.Pressed(KeyboardKey.Escape))
            {
                _selected = -1;
            }
        }
        // Runs after the keys, so an object deleted or deselected this frame is no longer moved by
        // a drag in progress.
        Pointer(keys, left, pointer);
        return ctrl;
    }

    private void Pointer(KeyPresses keys, PointerButton left, Vector2 pointer)
    {
        if (left.Pressed && _viewProjection is not null)
        {
            // Handles come before picking; otherwise pressing a handle that lies over another
            // object would select that object instead.
            var handle = HandleAt(pointer);
            Vector3? grabbed = null;
            if (handle < 0)
            {
                // A press on empty space gives -1 and so clears the selection.
                var (picked, hitAt) = Pick(pointer);
                grabbed = hitAt;
                if (picked != _selected)
                {
                    _selected = picked;
                    if (picked >= 0)
                    {
                        _engine.Log.Write($"edit: selected {Describe(picked)}");
                    }
                }
            }
            // The pattern on Ray fails when it returns null, so a press without a usable view
            // starts no drag.
            if (_selected >= 0 && Root(_selected) is { } root && Ray(pointer) is var (origin, dir))
            {
                // The object moves on the level plane through the point the pointer took hold of (a handle: its centre).
                var planeY = grabbed?.Y ?? (handle >= 0 ? Handles()![handle].Y : root.Transform.Position.Y);
                // No drag starts when the ray runs level with the plane or the plane lies behind
                // it; the selection made above still stands.
                if (OnPlane(origin, dir, planeY) is { } hit)
                {
                    _drag = new Drag
                    {
                        PressAt = pointer, StartPosition = root.Transform.LocalPosition, StartHit = hit, PlaneY = planeY, Handle = handle,
                        StartSize = root.GetComponent<Collider>()?.Size ?? Vector3.One,
                    };
                }
            }
        }
        if (_drag is { } drag && _selected >= 0 && Root(_selected) is { } moving)
        {
            if (Vector2.Distance(pointer, drag.PressAt) > ClickSlop)
            {
                drag.Moved = true;
            }
            if (drag.Moved && Ray(pointer) is var (o, d))
            {
                if (drag.Handle >= 0)
                {
                    ResizeLive(moving, drag, o, d);
                }
                else
                {
                    moving.Transform.LocalPosition = Dragged(drag, o, d, keys);
                }
            }
            // A release counted this frame ends the drag even if the button already reads as down
            // again.
            if (!left.Down || left.Releases > 0)
            {
                _drag = null;
                // The document is written only here, at the end, so a whole drag becomes one undo
                // step and a plain click none.
                if (drag.Moved)
                {
                    if (drag.Handle >= 0)
                    {
                        CommitResize(moving, drag);
                    }
                    else
                    {
                        CommitMove(moving.Transform.LocalPosition, drag.StartPosition);
                    }
                }
            }
        }
        else if (_drag is not null && (!left.Down || left.Releases > 0))
        {
            // The object went away or was deselected during the drag: the drag ends with the
            // button and nothing is committed.
            _drag = null;
        }
    }

    /// <summary>
    /// Gives the local position for the current pointer ray. Y takes precedence over X and Z, and
    /// where the ray gives no usable point the result is the start position.
    /// </summary>
    private Vector3 Dragged(Drag drag, Vector3 origin, Vector3 dir, KeyPresses keys)
    {
        var position = drag.StartPosition;
        if (keys.Down(KeyboardKey.Y))
        {
            // Up and down: the vertical plane through the grab point that faces the camera.
            var facing = new Vector3(dir.X, 0, dir.Z);
            // Looking straight down leaves no horizontal direction to face the plane, so the
            // height cannot be read from the pointer.
            if (facing.LengthSquared() < 1e-6f)
            {
                return position;
            }
            facing = Vector3.Normalize(facing);
            var denom = Vector3.Dot(dir, facing);
            if (MathF.Abs(denom) < 1e-5f)
            {
                return position;
            }
            // Distance along the ray to the vertical plane. With the ray from (0, 10, 0) along (0,
            // -0.6, 0.8) and a grab at (0, 2.5, 8), t is 8 / 0.8 = 10, the ray is at height 4
            // there, and the object rises by 1.5.
            var t = Vector3.Dot(drag.StartHit - origin, facing) / denom;
            var dy = (origin + dir * t).Y - drag.StartHit.Y;
            return position with { Y = position.Y + (Snap ? SnapTo(dy) : dy) };
        }
        if (OnPlane(origin, dir, drag.PlaneY) is not { } hit)
        {
            return position;
        }
        // The grid is in steps of the move, so an object placed off the grid keeps its place on the other axis.
        var delta = hit - drag.StartHit;
        // Holding one axis key zeroes the other axis. With snap on, an object at x = 1.2 dragged
        // by 0.7 moves 0.5 and lands on 1.7, not on 1.5.
        var dx = keys.Down(KeyboardKey.Z) ? 0 : Snap ? SnapTo(delta.X) : delta.X;
        var dz = keys.Down(KeyboardKey.X) ? 0 : Snap ? SnapTo(delta.Z) : delta.Z;
        // The world movement can be added to a local position because Root returns only objects
        // without a parent.
        return new Vector3(position.X + dx, position.Y, position.Z + dz);
    }

    /// <summary>
    /// Rounds to the nearest half metre: 0.3 gives 0.5. Exact midpoints go to the even step, so
    /// 0.25 gives 0 and 0.75 gives 1.
    /// </summary>
    private static float SnapTo(float v) => MathF.Round(v / Grid) * Grid;

    private void CommitMove(Vector3 position, Vector3 start)
    {
        // A drag that snapped back to no movement leaves the text and the undo history alone.
        if (position == start)
        {
            return;
        }
        _document!.SetPosition(_selected, position);
        // No rebuild is needed, since the drag has already put the live object in this place.
        ShowUnsaved(rebuild: false);
        _engine.Log.Write($"edit: moved {Describe(_selected)} to {Text(position)}");
    }

    private void RotateSelected(float degrees)
    {
        // The angles written in the file come first, because converting them to a quaternion and
        // back can give different numbers for the same turn. The live rotation serves only entries
        // that write none.
        var euler = _document!.RotationOf(_selected) ?? (Root(_selected) is { } r ? Rotations.ToEuler(r.Transform.LocalRotation) : Vector3.Zero);
        // Keeps the yaw within one turn: 350 + 15 becomes 5. The remainder keeps its sign, so 0 -
        // 15 stays -15.
        var yaw = (euler.Y + degrees) % 360f;
        // Three decimals keep float noise out of the file.
        euler = euler with { Y = MathF.Round(yaw, 3) };
        _document.SetRotation(_selected, euler);
        if (Root(_selected) is { } root)
        {
            root.Transform.LocalRotation = Rotations.FromEuler(euler);
        }
        ShowUnsaved(rebuild: false);
        _engine.Log.Write($"edit: turned {Describe(_selected)} to {Text(euler)}");
    }

    private void DuplicateSelected()
    {
        var root = Root(_selected);
        var name = UniqueName(_document!.NameOf(_selected) ?? root?.Name ?? "Object");
        // One metre along x, so the copy does not sit exactly inside the object it came from.
        var at = (root?.Transform.LocalPosition ?? Vector3.Zero) + new Vector3(1f, 0f, 0f);
        var copy = _document.Duplicate(_selected, name, at);
        _engine.Log.Write($"edit: copied {Describe(_selected)} as {name}");
        // The original keeps its index because the copy is written after it. The rebuild that
        // follows gives the new index a live object for Root to find.
        _selected = copy;
        ShowUnsaved(rebuild: true);
    }

    private void DeleteSelected()
    {
        // Described before the deletion, since afterwards the same index belongs to the next entry
        // or to none.
        var what = Describe(_selected);
        _document!.Delete(_selected);
        _selected = -1;
        ShowUnsaved(rebuild: true);
        _engine.Log.Write($"edit: deleted {what}");
    }

    private void Undo()
    {
        if (_document!.Undo())
        {
            // A step back may be of any kind, a copy or deletion included, so the scene is built
            // again rather than adjusted. Redo does the same.
            ShowUnsaved(rebuild: true);
            _engine.Log.Write("edit: undo");
            ClampSelection();
        }
    }

    private void Redo()
    {
        if (_document!.Redo())
        {
            ShowUnsaved(rebuild: true);
            _engine.Log.Write("edit: redo");
            ClampSelection();
        }
    }

    private void ClampSelection()
    {
        if (_selected >= _document!.Entries.Count)
        {
            _selected = -1;
        }
    }

    private void Save()
    {
        var doc = _document!;
        // An unchanged document still goes on when the disk differs, so the user is told of the
        // change instead of hearing that there is nothing to save.
        if (!doc.Dirty && !doc.ChangedOnDisk())
        {
            Say("nothing to save");
            return;
        }
        // The first attempt passes false and is refused if the disk changed; that refusal sets the
        // flag which lets the next attempt overwrite.
        if (!doc.Save(overwrite: _overwriteAsked))
        {
            _overwriteAsked = true;
            Say($"{_file} changed on disk since it was read: Ctrl+S again overwrites it, Ctrl+R takes the file from disk");
            _engine.Log.Write($"edit: {_file} changed on disk; not saved");
            return;
        }
        _overwriteAsked = false;
        _library.UseUnsavedText(doc.Path, null);
        Say($"saved {_file}");
        _engine.Log.Write($"edit: saved {_file}");
    }

    private void RevertToDisk()
    {
        _document!.Revert();
        _overwriteAsked = false;
        _library.UseUnsavedText(_document.Path, null);
        // The disk's list may be in another order, so the old index could point at a different
        // object.
        _selected = -1;
        Rebuild();
        Say($"took {_file} as it is on disk");
        _engine.Log.Write($"edit: took {_file} from disk");
    }

    /// <summary>The scene shows the unsaved text: the library reads it instead of the file, and structural changes
    /// build the scene again from it.</summary>
    private void ShowUnsaved(bool rebuild)
    {
        var doc = _document!;
        // After an undo back to the saved bytes the document is no longer dirty, and null returns
        // the library to the file itself.
        _library.UseUnsavedText(doc.Path, doc.Dirty ? doc.CurrentText : null);
        // Consent to overwrite covered the text as it was; after another edit a save must ask
        // again.
        _overwriteAsked = false;
        if (rebuild)
        {
            Rebuild();
        }
    }

    private void Rebuild()
    {
        // Validated before loading, so a change with faults leaves the last world on screen. The
        // document keeps that change, and undo can take it back.
        var errors = _library.ValidateScene(_scene);
        if (errors.Count > 0)
        {
            Say($"the change cannot be built: {errors[0]}");
            return;
        }
        _engine.Scenes.LoadNow(_scene);
    }

    // ---- the resize handles of a trigger box written in the selected entry ----

    private int HandleAt(Vector2 pointer)
    {
        if (Handles() is not { } handles || _viewProjection is not { } vp)
        {
            return -1;
        }
        // The first handle within reach wins, not the nearest, in the order of the axis table.
        for (var i = 0; i < handles.Length; i++)
        {
            if (ViewMath.ToScreen(handles[i], vp, _width, _height) is { } at && Vector2.Distance(at, pointer) <= HandlePixels)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The middle of each side face of the selected trigger box (±x, ±z), when its entry writes the box size.</summary>
    private Vector3[]? Handles()
    {
        // The size must be written in the entry itself, because SetBoxSize replaces that text and
        // throws when there is none.
        if (_selected < 0 || _document!.BoxSizeOf(_selected) is null || Root(_selected) is not { } root
            || root.GetComponent<Collider>() is not { Shape: ColliderShape.Box, IsTrigger: true } box)
        {
            return null;
        }
        var handles = new Vector3[_handleAxes.Length];
        for (var i = 0; i < handles.Length; i++)
        {
            // The product is taken per component: for a size of (4, 2, 6) the +x handle lies 2
            // from the box centre and the -z handle 3, before the object's transform is applied.
            handles[i] = root.Transform.TransformPoint(box.Center + _handleAxes[i] * (box.Size * 0.5f));
        }
        return handles;
    }

    private void ResizeLive(GameObject root, Drag drag, Vector3 origin, Vector3 dir)
    {
        if (OnPlane(origin, dir, drag.PlaneY) is not { } hit || root.GetComponent<Collider>() is not { } box)
        {
            return;
        }
        var axis = _handleAxes[drag.Handle];
        // Measured along the handle's outward direction, so pulling away from the box is positive
        // on the negative sides too.
        var along = Vector3.Dot(hit - drag.StartHit, root.Transform.TransformDirection(axis));
        var local = Vector3.Abs(axis);
        var grow = Snap ? SnapTo(along) : along;
        // No side goes below 0.1. With a start width of 4, pulling +x by 1.3 snaps to 1.5 and
        // gives 5.5; pushing in by 5 stops at 0.1.
        var size = Vector3.Max(drag.StartSize + local * grow, new Vector3(0.1f));
        // The change that remains after the lower limit, which can be smaller than the pull. The
        // position shifts by half of it: 0.75 for a growth of 1.5, -1.95 when 4 shrinks to 0.1.
        var grown = Vector3.Dot(size - drag.StartSize, local);
        box.Size = size;
        // The opposite face stays where it was.
        root.Transform.LocalPosition = drag.StartPosition + root.Transform.TransformDirection(axis) * (grown * 0.5f);
    }

    private void CommitResize(GameObject root, Drag drag)
    {
        var size = root.GetComponent<Collider>()!.Size;
        if (size == drag.StartSize)
        {
            return;
        }
        // Growing one side also moves the centre, so size and position go in together and one undo
        // restores both.
        _document!.SetBoxSize(_selected, size, root.Transform.LocalPosition);
        ShowUnsaved(rebuild: false);
        _engine.Log.Write($"edit: resized {Describe(_selected)} to {Text(size)}");
    }

    // ---- picking ----

    /// <summary>The scene file's objects, matched to the scene's top-level objects in file order.</summary>
    private GameObject? Root(int entry)
    {
        var n = -1;
        foreach (var o in _engine.World.Objects)
        {
            // Children and destroyed objects have no entry and must not advance the count, or
            // later indices would point at the wrong object.
            if (o.Transform.Parent is not null || o.IsDestroyed)
            {
                continue;
            }
            if (++n == entry)
            {
                var name = _document!.NameOf(entry);
                // A differing name means world and file are out of step, and null keeps an edit
                // from landing on the wrong object. An entry without a name of its own cannot be
                // checked this way and is accepted by position.
                return name is null || name == o.Name ? o : null;
            }
        }
        return null;
    }

    /// <summary>The entry under the pointer and where the pointer's ray meets it, or -1.</summary>
    private (int Entry, Vector3? Hit) Pick(Vector2 pointer)
    {
        if (Ray(pointer) is not var (origin, dir))
        {
            return (-1, null);
        }
        var best = float.MaxValue;
        var picked = -1;
        var count = _document!.Entries.Count;
        for (var i = 0; i < count; i++)
        {
            if (Root(i) is not { } root || !root.ActiveInHierarchy)
            {
                continue;
            }
            // The strict comparison gives a tie to the earlier entry.
            if (Nearest(root, origin, dir) is { } t && t < best)
            {
                best = t;
                picked = i;
            }
        }
        // The ray's direction has length one, so the best t is a distance in world units and leads
        // straight to the hit point.
        return (picked, picked < 0 ? null : origin + dir * best);
    }

    /// <summary>The nearest hit of the ray on the object's or its children's looks and colliders (each a box in its own space).</summary>
    private static float? Nearest(GameObject o, Vector3 origin, Vector3 dir)
    {
        float? best = null;
        // A matrix that cannot be inverted, such as one with a zero scale, leaves the look out of
        // picking.
        if (o.Look is { } look && Matrix4x4.Invert(ViewMath.LookModel(LookBox(look), look.Offset, o.Transform.LocalToWorld), out var toMesh))
        {
            // Both ray points go through the same affine transform, which keeps t unchanged. Hits
            // found in different objects' spaces can therefore be compared directly.
            best = Min(best, UnitBox(Vector3.Transform(origin, toMesh), Vector3.Transform(origin + dir, toMesh)));
        }
        foreach (var c in o.Components)
        {
            // A box in the object's own space, where it is now (the physics' bounds wait for the next step).
            if (c is Collider { Enabled: true, Shape: ColliderShape.Box } box && Matrix4x4.Invert(o.Transform.LocalToWorld, out var toLocal))
            {
                // The minimum avoids dividing by zero for a flat box.
                var size = Vector3.Max(box.Size, new Vector3(1e-3f));
                // Moving by the centre and dividing by the size turns the collider into the unit
                // box that UnitBox expects.
                var a = (Vector3.Transform(origin, toLocal) - box.Center) / size;
                var b = (Vector3.Transform(origin + dir, toLocal) - box.Center) / size;
                // A box the ray starts inside is skipped; otherwise a large volume around the
                // viewpoint would be hit at distance 0 and hide everything in it.
                if (MathF.Max(MathF.Abs(a.X), MathF.Max(MathF.Abs(a.Y), MathF.Abs(a.Z))) > 0.5f)
                {
                    best = Min(best, UnitBox(a, b));
                }
            }
            else if (c is Collider { Enabled: true } col && !Inside(col.WorldBounds, origin))
            {
                // Other shapes are tested by their world bounds, so a click near the corner of a
                // sphere's bounds hits it as well.
                var wb = col.WorldBounds;
                var center = (wb.Min + wb.Max) * 0.5f;
                var size = Vector3.Max(wb.Max - wb.Min, new Vector3(1e-3f));
                best = Min(best, UnitBox((origin - center) / size, (origin + dir - center) / size));
            }
        }
        foreach (var child in o.Transform.Children)
        {
            if (child.GameObject.ActiveInHierarchy)
            {
                best = Min(best, Nearest(child.GameObject, origin, dir));
            }
        }
        return best;
    }

    private static bool Inside(Aabb b, Vector3 p) =>
        p.X >= b.Min.X && p.Y >= b.Min.Y && p.Z >= b.Min.Z && p.X <= b.Max.X && p.Y <= b.Max.Y && p.Z <= b.Max.Z;

    private static Vector3 LookBox(Look look) => look.Shape switch
    {
        LookShape.Capsule => look.Size,
        LookShape.Plane => new Vector3(look.Size.X, 0.02f, look.Size.Z),
        _ => ShapeMeshes.ScaleFor(look.Shape, look.Size),
    };

    /// <summary>
    /// Null means no hit, so the other value wins; two nulls stay null.
    /// </summary>
    private static float? Min(float? a, float? b) => a is null ? b : b is null ? a : MathF.Min(a.Value, b.Value);

    /// <summary>Where the line from <paramref name="a"/> (t = 0) to <paramref name="b"/> (t = 1) enters the box
    /// -0.5..0.5 on each axis; null when it misses or the box is behind.</summary>
    private static float? UnitBox(Vector3 a, Vector3 b)
    {
        // Cuts the line with the pair of faces on each axis. It is inside the box from the latest
        // entry to the earliest exit, and misses when the exit comes first. From (-2, 0, 0) to
        // (-1, 0, 0) the x faces give 1.5 and 2.5, so the result is 1.5.
        var d = b - a;
        var near = float.MinValue;
        var far = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = a[axis];
            var v = d[axis];
            // A line parallel to this pair of faces never crosses them: it either runs between
            // them and the axis sets no limit, or it misses the box.
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < -0.5f || o > 0.5f)
                {
                    return null;
                }
                continue;
            }
            var t1 = (-0.5f - o) / v;
            var t2 = (0.5f - o) / v;
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
        }
        // A negative exit means the box is behind. A start inside the box has a negative entry,
        // which is raised to 0.
        return near <= far && far >= 0 ? MathF.Max(near, 0) : null;
    }

    private (Vector3 Origin, Vector3 Dir)? Ray(Vector2 pointer)
    {
        if (_viewProjection is not { } vp || !Matrix4x4.Invert(vp, out var inverse))
        {
            return null;
        }
        // Pixels become the range -1..1, with y turned over because screen y runs downwards. At a
        // width of 800, pixel 600 gives 0.5.
        var x = 2f * pointer.X / _width - 1f;
        var y = 1f - 2f * pointer.Y / _height;
        var near = Vector4.Transform(new Vector4(x, y, -1f, 1f), inverse);
        var far = Vector4.Transform(new Vector4(x, y, 1f, 1f), inverse);
        // Dividing by w undoes the perspective. The ray therefore starts on the near plane rather
        // than at the camera itself.
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        var dir = b - a;
        return dir.LengthSquared() < 1e-12f ? null : (a, Vector3.Normalize(dir));
    }

    private static Vector3? OnPlane(Vector3 origin, Vector3 dir, float y)
    {
        if (MathF.Abs(dir.Y) < 1e-5f)
        {
            return null;
        }
        // From height 10 with a downward slope of 0.5, the plane at 0 is reached at t = 20. A
        // negative t puts the plane behind the ray.
        var t = (y - origin.Y) / dir.Y;
        return t < 0 ? null : origin + dir * t;
    }

    // ---- drawing ----

    /// <summary>The selected object's outline and handles, in the preview's outline pass.</summary>
    public void AddGizmos(GizmoList gizmos)
    {
        if (_selected < 0 || Root(_selected) is not { } root)
        {
            return;
        }
        var bounds = Bounds(root);
        if (bounds is { } b)
        {
            // The list's colour is put back at the end, so gizmos added later do not take on the
            // editor's colours.
            var saved = gizmos.Color;
            gizmos.Color = _outline;
            gizmos.DrawWireCube((b.Min + b.Max) * 0.5f, b.Max - b.Min + new Vector3(0.04f));
            if (Handles() is { } handles)
            {
                gizmos.Color = _handle;
                foreach (var h in handles)
                {
                    gizmos.DrawMarker(h, 0.5f);
                }
            }
            gizmos.Color = saved;
        }
    }

    private static (Vector3 Min, Vector3 Max)? Bounds(GameObject o)
    {
        (Vector3 Min, Vector3 Max)? box = null;
        void Add(Vector3 p) => box = box is { } b ? (Vector3.Min(b.Min, p), Vector3.Max(b.Max, p)) : (p, p);
        void Walk(GameObject g)
        {
            if (!g.ActiveInHierarchy)
            {
                return;
            }
            if (g.Look is { } look)
            {
                var model = ViewMath.LookModel(LookBox(look), look.Offset, g.Transform.LocalToWorld);
                for (var i = 0; i < 8; i++)
                {
                    // The three low bits of i choose the side on x, y and z, which covers all
                    // eight corners: 5 is binary 101 and gives (0.5, -0.5, 0.5).
                    Add(Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), model));
                }
            }
            foreach (var c in g.Components)
            {
                if (c is Collider { Enabled: true, Shape: ColliderShape.Box } box)
                {
                    for (var i = 0; i < 8; i++)
                    {
                        var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f) * box.Size + box.Center;
                        Add(g.Transform.TransformPoint(corner));
                    }
                }
                else if (c is Collider { Enabled: true } col)
                {
                    // These bounds are already aligned to the world axes, so two opposite corners
                    // are enough.
                    Add(col.WorldBounds.Min);
                    Add(col.WorldBounds.Max);
                }
            }
            foreach (var child in g.Transform.Children)
            {
                Walk(child.GameObject);
            }
        }
        Walk(o);
        // An object with nothing to measure, such as an empty parent, gets a half-metre cube so
        // its selection can still be seen.
        return box ?? (o.Transform.Position - new Vector3(0.25f), o.Transform.Position + new Vector3(0.25f));
    }

    /// <summary>The panel of the selected object (name, place, components and their designer fields) and the
    /// editor's line at the bottom.</summary>
    public void DrawOverlay(GuiRenderer gui, int width, int height)
    {
        if (_document is null)
        {
            return;
        }
        var status = width >= 1100
            ? $"EDIT {_file}{(Dirty ? " *unsaved: Ctrl+S" : "")} | drag: move (hold X/Z/Y: axis) | N snap {(Snap ? "on" : "off")} | R turn | Ctrl+D copy | Del | Ctrl+Z/Y undo/redo"
            : $"EDIT {_file}{(Dirty ? " *unsaved" : "")} | drag, X/Z/Y | N snap {(Snap ? "on" : "off")} | R | Ctrl+D | Del | Ctrl+Z/Y";
        GuiRenderer.Fill(new GameRect(0, height - 28, width, 28), _panel);
        gui.Text(status, new GameRect(10, height - 24, width - 20, 22), _style, _text);
        if (_message.Length > 0 && _now < _messageUntil)
        {
            GuiRenderer.Fill(new GameRect(0, height - 56, width, 28), _panel);
            gui.Text(_message, new GameRect(10, height - 52, width - 20, 22), _style, _notice);
        }
        if (_selected < 0 || Root(_selected) is not { } root)
        {
            return;
        }
        // At a width of 1280 the panel takes 560 pixels and 62 characters; at 800 it takes 400 and
        // 44.
        var panelWidth = Math.Min(560, width / 2);
        // About nine pixels a character at the panel's font size.
        var chars = Math.Max(24, panelWidth / 9);
        _panelLines.Clear();
        _panelLines.Add($"{root.Name}   (objects[{_selected}] of {_file})");
        _panelLines.Add($"position {Text(root.Transform.LocalPosition)}  rotation {Text(Rotations.ToEuler(root.Transform.LocalRotation))}");
        foreach (var c in root.Components)
        {
            var type = c.GetType();
            var fields = new List<string>();
            foreach (var (name, member, _) in ContentSchema.DesignerFields(type))
            {
                // The && binds before the ||, so besides the enabled flag this drops only
                // properties with a capital first letter; fields with a capital stay.
                if (name is "enabled" or "Enabled" || char.IsUpper(name[0]) && member is System.Reflection.PropertyInfo)
                {
                    continue;
                }
                fields.Add($"{name}={Value(member, c)}");
            }
            // A component's fields run on over as many lines as they need.
            var line = type.Name + (fields.Count > 0 ? ":" : "");
            foreach (var f in fields)
            {
                // A field that would overrun starts a new indented line. One too long for any line
                // still gets its own and is cut when drawn.
                if (line.Length + f.Length > chars - 4)
                {
                    _panelLines.Add(line);
                    line = "    ";
                }
                line += " " + f;
            }
            _panelLines.Add(line);
        }
        var lineHeight = 20;
        // Lines beyond the window are left out: a height of 720 has room for 30. At least the name
        // line is drawn.
        var lines = Math.Min(_panelLines.Count, Math.Max(1, (height - 120) / lineHeight));
        var x = width - panelWidth - 10;
        GuiRenderer.Fill(new GameRect(x, 40, panelWidth, lines * lineHeight + 12), _panel);
        for (var i = 0; i < lines; i++)
        {
            var text = _panelLines[i].Length > chars ? _panelLines[i][..(chars - 3)] + "..." : _panelLines[i];
            gui.Text(text, new GameRect(x + 8, 46 + i * lineHeight, panelWidth - 16, lineHeight), _style, i == 0 ? _outline : _text);
        }
    }

    private static string Value(System.Reflection.MemberInfo member, object owner)
    {
        object? v;
        try
        {
            v = member is System.Reflection.FieldInfo f ? f.GetValue(owner) : ((System.Reflection.PropertyInfo)member).GetValue(owner);
        }
        catch (System.Reflection.TargetInvocationException)
        {
            return "?";
        }
        return v switch
        {
            null => "-",
            string s => "\"" + (s.Length > 24 ? s[..21] + "..." : s) + "\"",
            float x => JsonText.Number(x),
            Vector3 p => Text(p),
            GameObject g => g.Name,
            Component c => c.GameObject.Name,
            Asset a => a.Path,
            System.Collections.ICollection list => $"[{list.Count}]",
            _ => v.ToString() ?? "",
        };
    }

    /// <summary>
    /// Prefers the live object's name, since an entry may write none and take its prefab's.
    /// </summary>
    private string Describe(int entry) => (Root(entry)?.Name ?? _document!.NameOf(entry) ?? "object") + $" (objects[{entry}])";

    private string UniqueName(string name)
    {
        // Dropping trailing digits makes a copy of Crate7 try Crate2, then Crate3, instead of
        // Crate72. A name made only of digits is kept whole as the stem.
        var stem = name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
        if (stem.Length == 0)
        {
            stem = name;
        }
        for (var n = 2; ; n++)
        {
            var candidate = stem + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Both places are checked: the world also holds children that have no entry, and after
            // a change that could not be built the document may hold names the world lacks.
            if (_engine.World.Find(candidate) is null && !Enumerable.Range(0, _document!.Entries.Count).Any(i => _document.NameOf(i) == candidate))
            {
                return candidate;
            }
        }
    }

    private void Say(string message)
    {
        _message = message;
        // Shown for six seconds on the clock passed to Update; a newer message replaces it at
        // once.
        _messageUntil = _now + 6;
    }

    private static string Text(Vector3 v) => $"[{JsonText.Number(v.X)}, {JsonText.Number(v.Y)}, {JsonText.Number(v.Z)}]";
}
