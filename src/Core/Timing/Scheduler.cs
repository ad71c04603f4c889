using Sortie.Core.Scene;

namespace Sortie.Core.Timing;

/// <summary>
/// Runs the timed sequences of all components. A sequence waiting for seconds sits in a timing wheel: a ring
/// of buckets of 1/128 s each covering two seconds ahead (later ones wait in an overflow list), so a frame
/// only looks at the buckets its time has reached, not at every pending sequence. One waiting for the next
/// frame sits in a short list. Sequences live in reused slots, in pages that are added but never copied, so
/// starting many costs no allocation beyond the iterators and a steady frame allocates nothing.
/// </summary>
public sealed class Scheduler
{
    private struct Slot
    {
        public IEnumerator<Wait>? Routine;
        public Component? Owner;
        public int Generation;
        public int NextFree;
    }

    /// <summary>A wheel or next-frame entry; stale once its slot's generation has moved on.</summary>
    private struct Ticket
    {
        public double At;
        public int Order;
        public int Slot;
        public int Generation;
    }

    private readonly GameTime _time;
    private readonly Logging.DebugLog _log;
    private PagedList<Slot> _slots;
    private const double TicksPerSecond = 128;
    private const int WheelSize = 256;
    private readonly List<Ticket>[] _wheel = new List<Ticket>[WheelSize];
    private readonly List<Ticket> _overflow = [];
    private long _overflowMin = long.MaxValue;
    private long _nextTick;
    private readonly List<Ticket> _nextFrame = [];
    private readonly List<Ticket> _staged = [];
    private int _freeSlot = -1;
    private int _live;
    private bool _resuming;

    internal Scheduler(GameTime time, Logging.DebugLog log)
    {
        _time = time;
        _log = log;
        for (var i = 0; i < WheelSize; i++)
        {
            _wheel[i] = [];
        }
    }

    /// <summary>Sequences waiting to resume.</summary>
    public int PendingCount => _live;

    /// <summary>Told of a sequence that threw (after the log line); the engine passes it on to crash reports.</summary>
    internal Action<Component, Exception>? Faulted { get; init; }

    /// <summary>Moves whenever a slot takes or lets go of a sequence: while it stands, the digest keeps the hash
    /// of the slots' part instead of reading every slot again.</summary>
    internal int SlotChanges { get; private set; }

    /// <summary>Feeds the pending sequences into a state digest, in two parts; the first: which slots hold a sequence, and whose.</summary>
    internal void HashSlots(Replay.StateHasher h)
    {
        for (var i = 0; i < _slots.Count; i++)
        {
            ref var s = ref _slots[i];
            if (s.Routine is null)
            {
                continue;
            }
            h.Add(i);
            h.Add(s.Generation);
            h.AddComponent(s.Owner);
        }
    }

    /// <summary>The second part: when each pending sequence resumes.</summary>
    internal void HashTickets(Replay.StateHasher h)
    {
        HashTickets(h, _nextFrame);
        HashTickets(h, _staged);
        for (var i = 0; i < WheelSize; i++)
        {
            HashTickets(h, _wheel[i]);
        }
        HashTickets(h, _overflow);
    }

    private void HashTickets(Replay.StateHasher h, List<Ticket> tickets)
    {
        for (var i = 0; i < tickets.Count; i++)
        {
            var t = tickets[i];
            ref var s = ref _slots[t.Slot];
            if (s.Generation == t.Generation && s.Routine is not null)
            {
                h.Add(t.Slot);
                h.Add(t.At);
                h.Add(t.Order);
            }
        }
    }

    internal Coroutine Start(Component owner, IEnumerator<Wait> routine)
    {
        // Switching an object off ends its sequences, so one started while it is off must not run either.
        if (owner.GameObject.IsDestroyed)
        {
            return default;
        }
        if (!owner.GameObject.ActiveInHierarchy)
        {
            _log.WriteOnce($"coroutine-inactive:{owner.GetType().Name}",
                $"{owner.GameObject.Name}: {owner.GetType().Name} started a timed sequence while its object is inactive; it does not run");
            return default;
        }
        if (!Advance(owner, routine, out var wait))
        {
            return default;
        }
        var slot = TakeSlot();
        ref var s = ref _slots[slot];
        s.Routine = routine;
        s.Owner = owner;
        SlotChanges++;
        _live++;
        Schedule(slot, s.Generation, wait);
        return new Coroutine(slot + 1, s.Generation);
    }

    internal void Stop(Coroutine handle)
    {
        var slot = handle.Id - 1;
        if (slot >= 0 && slot < _slots.Count && _slots[slot].Generation == handle.Generation && _slots[slot].Routine is not null)
        {
            Release(slot);
        }
    }

    internal void StopAll(Component owner)
    {
        for (var i = 0; i < _slots.Count; i++)
        {
            if (_slots[i].Routine is not null && _slots[i].Owner == owner)
            {
                Release(i);
            }
        }
    }

    /// <summary>Ends the sequences of components whose object is destroyed or no longer active.</summary>
    internal void StopDead()
    {
        for (var i = 0; i < _slots.Count; i++)
        {
            ref var s = ref _slots[i];
            if (s.Routine is not null && (s.Owner!.GameObject.IsDestroyed || !s.Owner.GameObject.ActiveInHierarchy))
            {
                Release(i);
            }
        }
    }

    internal void Clear()
    {
        for (var i = 0; i < _slots.Count; i++)
        {
            if (_slots[i].Routine is not null)
            {
                Release(i);
            }
        }
        foreach (var bucket in _wheel)
        {
            bucket.Clear();
        }
        _overflow.Clear();
        _overflowMin = long.MaxValue;
        _nextFrame.Clear();
        _staged.Clear();
    }

    /// <summary>The resumption point of the frame: every sequence whose wait has elapsed takes its next step.
    /// Sequences started or rescheduled while this runs wait at least until the next frame.</summary>
    internal void ResumeDue()
    {
        if (_live == 0)
        {
            // Whatever is left in the wheel is stale and is dropped when its bucket comes round.
            _nextTick = Math.Max(_nextTick, TickOf(_time.TimePrecise));
            return;
        }
        _resuming = true;
        var frame = _time.FrameCount;
        var end = _nextFrame.Count;
        var kept = 0;
        for (var i = 0; i < end; i++)
        {
            var t = _nextFrame[i];
            if (t.Order > frame)
            {
                _nextFrame[kept++] = t;
                continue;
            }
            Resume(t);
        }
        // Waits that started while the list was walked were added after its old end.
        var added = _nextFrame.Count - end;
        for (var i = 0; i < added; i++)
        {
            _nextFrame[kept + i] = _nextFrame[end + i];
        }
        _nextFrame.RemoveRange(kept + added, _nextFrame.Count - kept - added);

        var now = _time.TimePrecise;
        var tick = Math.Max(TickOf(now), _nextTick);
        if (_overflowMin < tick + WheelSize)
        {
            MoveOverflowIntoWheel(tick);
        }
        // Every due sequence sits in a bucket from _nextTick to this tick; each visited bucket keeps the ones
        // that are not due yet (a fraction of a tick later, or a turn of the ring later). A jump past the whole
        // ring visits each bucket once.
        var first = tick - _nextTick >= WheelSize ? tick - WheelSize + 1 : _nextTick;
        for (var k = first; k <= tick; k++)
        {
            RunBucket(_wheel[(int)(k & (WheelSize - 1))], now);
        }
        _nextTick = tick;
        _resuming = false;
        for (var i = 0; i < _staged.Count; i++)
        {
            Insert(_staged[i]);
        }
        _staged.Clear();
    }

    private void RunBucket(List<Ticket> bucket, double now)
    {
        var kept = 0;
        var n = bucket.Count;
        for (var i = 0; i < n; i++)
        {
            var t = bucket[i];
            if (t.At <= now)
            {
                Resume(t);
            }
            else if (_slots[t.Slot].Generation == t.Generation)
            {
                bucket[kept++] = t;
            }
        }
        bucket.RemoveRange(kept, n - kept);
    }

    private void MoveOverflowIntoWheel(long baseTick)
    {
        var kept = 0;
        _overflowMin = long.MaxValue;
        for (var i = 0; i < _overflow.Count; i++)
        {
            var t = _overflow[i];
            if (_slots[t.Slot].Generation != t.Generation)
            {
                continue;
            }
            var tick = TickOf(t.At);
            if (tick < baseTick + WheelSize)
            {
                _wheel[(int)(Math.Max(tick, baseTick) & (WheelSize - 1))].Add(t);
            }
            else
            {
                _overflow[kept++] = t;
                _overflowMin = Math.Min(_overflowMin, tick);
            }
        }
        _overflow.RemoveRange(kept, _overflow.Count - kept);
    }

    private static long TickOf(double seconds) => (long)Math.Floor(seconds * TicksPerSecond);

    private void Resume(Ticket t)
    {
        ref var s = ref _slots[t.Slot];
        if (s.Generation != t.Generation || s.Routine is null)
        {
            return;
        }
        var routine = s.Routine;
        var owner = s.Owner!;
        if (owner.GameObject.IsDestroyed)
        {
            // Destroyed earlier in this frame: its sequences end without their remaining steps.
            Release(t.Slot);
            return;
        }
        if (Advance(owner, routine, out var wait))
        {
            // The step may have stopped its own sequence (e.g. the owner destroyed itself).
            ref var again = ref _slots[t.Slot];
            if (again.Generation == t.Generation && again.Routine is not null)
            {
                Schedule(t.Slot, t.Generation, wait);
            }
        }
        else if (_slots[t.Slot].Generation == t.Generation && _slots[t.Slot].Routine is not null)
        {
            Release(t.Slot);
        }
    }

    private void Schedule(int slot, int generation, Wait wait)
    {
        if (wait.IsNextFrame)
        {
            _nextFrame.Add(new Ticket { Order = _time.FrameCount + 1, Slot = slot, Generation = generation });
            return;
        }
        var t = new Ticket { At = _time.TimePrecise + wait.Seconds, Slot = slot, Generation = generation };
        if (_resuming)
        {
            _staged.Add(t);
        }
        else
        {
            Insert(t);
        }
    }

    private void Insert(Ticket t)
    {
        var tick = TickOf(t.At);
        if (tick >= _nextTick + WheelSize)
        {
            _overflow.Add(t);
            _overflowMin = Math.Min(_overflowMin, tick);
            return;
        }
        // A wait already over goes in the bucket the next resumption point looks at first.
        _wheel[(int)(Math.Max(tick, _nextTick) & (WheelSize - 1))].Add(t);
    }

    private int TakeSlot()
    {
        if (_freeSlot >= 0)
        {
            var slot = _freeSlot;
            _freeSlot = _slots[slot].NextFree;
            return slot;
        }
        _slots.Add(new Slot { Generation = 1 });
        return _slots.Count - 1;
    }

    private void Release(int slot)
    {
        ref var s = ref _slots[slot];
        s.Routine = null;
        s.Owner = null;
        s.Generation++;
        SlotChanges++;
        s.NextFree = _freeSlot;
        _freeSlot = slot;
        _live--;
    }

    private bool Advance(Component owner, IEnumerator<Wait> routine, out Wait wait)
    {
        try
        {
            if (routine.MoveNext())
            {
                wait = routine.Current;
                return true;
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _log.Write($"{owner.GameObject.Name}: {owner.GetType().Name} sequence failed: {ex.Message}");
            Faulted?.Invoke(owner, ex);
        }
        wait = default;
        return false;
    }
}
