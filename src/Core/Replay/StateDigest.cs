using Sortie.Core.Scene;

namespace Sortie.Core.Replay;

/// <summary>
/// A hash of what the game logic of one engine holds, taken at the end of a frame: every live object
/// (id, name, tag, layer, active flag, parent, local transform, look, and each component's enabled
/// flag and fields), the scene and its trigger contacts, the store, the pending timed sequences, the
/// clocks, the time scale and volume, the menu focus and the game's own process-wide counters. The recorder writes one every so many frames; the
/// headless runner takes its own at the same frames and names what differs.
/// </summary>
public sealed class StateDigest
{
    private readonly Engine _engine;
    private readonly Action<StateHasher>? _processWide;
    private readonly StateHasher _h = new();
    private readonly Action<StateHasher, object>? _look = FieldHashers.ForData(typeof(Look));
    private readonly Action<StateHasher, object>? _focus = FieldHashers.ForData(typeof(Gui.MenuFocus));
    private uint[] _objects = new uint[256];
    // Per slot of the object list, what its object gave last time: its change count and look, and its values
    // with where each component's run of them starts and the hash as it stood there.
    private Slot[] _slots = new Slot[256];
    private bool _storeChanged = true;
    private bool _sequenceSlotsHashed;
    private int _sequenceSlotsSeen;
    private ulong _sequenceSlots;
    private uint _store;

    /// <param name="processWide">Adds the game's static counters, which the engine layer cannot see.</param>
    public StateDigest(Engine engine, Action<StateHasher>? processWide = null)
    {
        _engine = engine;
        _processWide = processWide;
        // Reading the whole store builds a list; do it only after a write.
        engine.Prefs.Written += (_, _) => _storeChanged = true;
    }

    public ulong Total { get; private set; }
    public uint Time { get; private set; }
    public uint Scene { get; private set; }
    public uint Store { get; private set; }
    public uint Sequences { get; private set; }
    public uint ProcessWide { get; private set; }
    public uint Focus { get; private set; }
    public int ObjectCount { get; private set; }

    public uint ObjectHash(int index) => _objects[index];

    /// <summary>The id of the object whose hash is at <paramref name="index"/> (ids rise with the index).</summary>
    public int ObjectId(int index) => _slots[index].Id;

    /// <summary>
    /// Compiles the field routines of every component type in the scene now, so the first digest after a
    /// scene load costs a fraction of a millisecond instead of tens (the recorder calls it on each load,
    /// where the window stalls anyway).
    /// </summary>
    public void Prepare()
    {
        var objects = _engine.World.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var components = objects[i].Components;
            for (var j = 0; j < components.Count; j++)
            {
                ComponentDigest.Of(components[j]);
            }
        }
        // A first run through the whole digest brings the rest of its code up to speed.
        Take();
    }

    /// <summary>Takes the digest of the engine's state as it is now.</summary>
    public void Take()
    {
        var h = _h;
        var time = _engine.Time;
        h.Reset();
        h.Add(time.TimePrecise);
        h.Add(time.UnscaledTimePrecise);
        h.Add(time.FrameCount);
        h.Add(time.SmoothUnscaled);
        h.Add(_engine.PhysicsTimeLeft);
        h.Add(ProcessState.TimeScale);
        h.Add(ProcessState.ListenerVolume);
        Time = StateHasher.Fold(h.Value);

        h.Reset();
        h.Add(_engine.Scenes.ActiveSceneName);
        h.Add(_engine.Scenes.HasPendingLoad);
        _engine.Physics.Hash(h);
        Scene = StateHasher.Fold(h.Value);

        if (_storeChanged)
        {
            h.Reset();
            foreach (var (key, value) in _engine.Prefs.Entries())
            {
                h.Add(key);
                h.Add((int)value.Kind);
                h.Add(value.Int);
                h.Add(value.Float);
                h.Add(value.String);
            }
            _store = StateHasher.Fold(h.Value);
            _storeChanged = false;
        }
        Store = _store;

        // The slots change only when a sequence starts or ends; when each resumes changes every frame.
        var scheduler = _engine.Scheduler;
        if (_sequenceSlotsSeen != scheduler.SlotChanges || !_sequenceSlotsHashed)
        {
            h.Reset();
            scheduler.HashSlots(h);
            _sequenceSlots = h.Value;
            _sequenceSlotsSeen = scheduler.SlotChanges;
            _sequenceSlotsHashed = true;
        }
        h.ResetTo(_sequenceSlots);
        scheduler.HashTickets(h);
        Sequences = StateHasher.Fold(h.Value);

        h.Reset();
        _processWide?.Invoke(h);
        ProcessWide = StateHasher.Fold(h.Value);

        h.Reset();
        _focus?.Invoke(h, _engine.Focus);
        h.Add((int)_engine.Input.LockState);
        h.Add(_engine.Input.CursorVisible);
        Focus = StateHasher.Fold(h.Value);

        var objects = _engine.World.Objects;
        if (_objects.Length < objects.Count)
        {
            var n = Math.Max(objects.Count, _objects.Length * 2);
            Array.Resize(ref _objects, n);
            Array.Resize(ref _slots, n);
        }
        var known = ObjectCount;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var look = o.Look;
            var lookChanges = look?.Changes ?? 0;
            ref var slot = ref _slots[i];
            if (i < known && slot.Id == o.Id && slot.Changes == o.Changes && slot.Look == look && slot.LookChanges == lookChanges)
            {
                // Nothing the engine sees changed; only the game's own components can have moved on.
                if (o.UntrackedComponents > 0)
                {
                    _objects[i] = Rehash(o, i, slot.Seen!);
                }
                continue;
            }
            _objects[i] = HashObject(o, slot.Seen ??= new Seen());
            slot.Id = o.Id;
            slot.Changes = o.Changes;
            slot.Look = look;
            slot.LookChanges = lookChanges;
        }
        ObjectCount = objects.Count;

        h.Reset();
        h.Add(Time);
        h.Add(Scene);
        h.Add(Store);
        h.Add(Sequences);
        h.Add(ProcessWide);
        h.Add(Focus);
        h.Add(ObjectCount);
        for (var i = 0; i < ObjectCount; i++)
        {
            h.Add(_objects[i]);
        }
        Total = h.Value;
    }

    /// <summary>What the last digest saw of the object in one place of the object list.</summary>
    private struct Slot
    {
        public int Id;
        public int Changes;
        public int LookChanges;
        public Look? Look;
        public Seen? Seen;
    }

    /// <summary>An object's values as the last digest saw them.</summary>
    private sealed class Seen
    {
        public ulong[] Values = [];
        // Per component, where its values start and the hash of all values before them; one more entry
        // for the end.
        public int[] Starts = [];
        public ulong[] States = [];
    }

    private void AddComponent(Component c)
    {
        var entry = ComponentDigest.Of(c);
        _h.Add(entry.Name ^ (c.Enabled ? 4UL : 0) ^ (c.Awoken ? 2UL : 0) ^ (c.Started ? 1UL : 0));
        entry.Fields?.Invoke(_h, c);
    }

    /// <summary>Every value of the object, mixed in full.</summary>
    private uint HashObject(GameObject o, Seen seen)
    {
        var h = _h;
        h.Reset();
        h.Add((ulong)(uint)o.Id << 32 | (uint)o.Layer << 2 | (o.ActiveSelf ? 2u : 0u) | (o.IsDestroyed ? 1u : 0u));
        h.Add(o.Name);
        h.Add(o.Tag);
        var t = o.Transform;
        h.AddTransform(t.Parent);
        h.Add(t.LocalPosition);
        h.Add(t.LocalRotation);
        h.Add(t.LocalScale);
        if (o.Look is { } look)
        {
            _look?.Invoke(h, look);
        }
        var components = o.Components;
        if (seen.Starts.Length < components.Count + 1)
        {
            seen.Starts = new int[components.Count + 1];
            seen.States = new ulong[components.Count + 1];
        }
        for (var i = 0; i < components.Count; i++)
        {
            seen.Starts[i] = h.Count;
            AddComponent(components[i]);
        }
        seen.Starts[components.Count] = h.Count;
        var values = h.Values;
        if (seen.Values.Length < values.Length)
        {
            seen.Values = new ulong[values.Length];
        }
        values.CopyTo(seen.Values);
        return Mix(seen, 0, components.Count, StateHasher.Mix(StateHasher.Start, values[..seen.Starts[0]]));
    }

    /// <summary>
    /// An object the engine saw no change in: only its untracked components are read again, and where one of them
    /// changed, the hash is mixed again from that component on.
    /// </summary>
    private uint Rehash(GameObject o, int index, Seen seen)
    {
        var h = _h;
        var components = o.Components;
        var first = -1;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Hooks & Component.HookMask.Tracked) != 0)
            {
                continue;
            }
            h.Reset();
            AddComponent(c);
            var values = h.Values;
            var from = seen.Starts[i];
            var was = seen.Values.AsSpan(from, seen.Starts[i + 1] - from);
            if (values.Length != was.Length)
            {
                // A list grew or shrank: the later components' values moved along.
                return HashObject(o, seen);
            }
            if (!values.SequenceEqual(was))
            {
                values.CopyTo(was);
                if (first < 0)
                {
                    first = i;
                }
            }
        }
        return first < 0 ? _objects[index] : Mix(seen, first, components.Count, seen.States[first]);
    }

    /// <summary>Mixes the values of components <paramref name="from"/> to the last into the hash as it stood before
    /// them, noting the hash at each component's start on the way.</summary>
    private static uint Mix(Seen seen, int from, int count, ulong state)
    {
        for (var i = from; i < count; i++)
        {
            seen.States[i] = state;
            state = StateHasher.Mix(state, seen.Values.AsSpan(seen.Starts[i], seen.Starts[i + 1] - seen.Starts[i]));
        }
        seen.States[count] = state;
        return StateHasher.Fold(state);
    }
}
