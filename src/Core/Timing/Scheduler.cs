using Sortie.Core.Scene;

namespace Sortie.Core.Timing;

/// <summary>
/// Runs the timed sequences of all components. Entries live in one array-backed list that is
/// compacted in place, so a steady stream of sequences costs no allocation beyond the iterators.
/// </summary>
public sealed class Scheduler
{
    private struct Entry
    {
        public IEnumerator<Wait>? Routine;
        public Component Owner;
        public double ResumeAt;
        public int ResumeFrame;
        public int Id;
    }

    private readonly GameTime _time;
    private readonly Logging.DebugLog _log;
    private Entry[] _entries = new Entry[256];
    private int _count;
    private int _nextId = 1;

    internal Scheduler(GameTime time, Logging.DebugLog log)
    {
        _time = time;
        _log = log;
    }

    /// <summary>Sequences waiting to resume.</summary>
    public int PendingCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _count; i++)
            {
                if (_entries[i].Routine is not null)
                {
                    n++;
                }
            }
            return n;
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
        var id = _nextId++;
        if (!Advance(owner, routine, out var wait))
        {
            return default;
        }
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
        }
        _entries[_count++] = Schedule(new Entry { Routine = routine, Owner = owner, Id = id }, wait);
        return new Coroutine(id);
    }

    internal void Stop(Coroutine handle)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_entries[i].Id == handle.Id)
            {
                _entries[i].Routine = null;
            }
        }
    }

    internal void StopAll(Component owner)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_entries[i].Owner == owner)
            {
                _entries[i].Routine = null;
            }
        }
    }

    /// <summary>Ends the sequences of components whose object is destroyed or no longer active.</summary>
    internal void StopDead()
    {
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (e.Routine is not null && (e.Owner.GameObject.IsDestroyed || !e.Owner.GameObject.ActiveInHierarchy))
            {
                e.Routine = null;
            }
        }
    }

    internal void Clear()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
    }

    /// <summary>The resumption point of the frame: every sequence whose wait has elapsed takes its next step.
    /// Sequences started while this runs wait at least until the next frame.</summary>
    internal void ResumeDue()
    {
        var end = _count;
        var now = _time.TimePrecise;
        var frame = _time.FrameCount;
        for (var i = 0; i < end; i++)
        {
            ref var e = ref _entries[i];
            if (e.Routine is null)
            {
                continue;
            }
            if (e.Owner.GameObject.IsDestroyed)
            {
                // Destroyed earlier in this frame: its sequences end without their remaining steps.
                e.Routine = null;
                continue;
            }
            var due = e.ResumeFrame > 0 ? frame >= e.ResumeFrame : now >= e.ResumeAt;
            if (!due)
            {
                continue;
            }
            var routine = e.Routine;
            var owner = e.Owner;
            if (Advance(owner, routine, out var wait))
            {
                // The entry may have been stopped by its own step (e.g. the owner destroyed itself).
                ref var again = ref _entries[i];
                if (again.Routine is not null)
                {
                    again = Schedule(again, wait);
                }
            }
            else
            {
                _entries[i].Routine = null;
            }
        }
        Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            if (_entries[r].Routine is not null)
            {
                if (w != r)
                {
                    _entries[w] = _entries[r];
                }
                w++;
            }
        }
        Array.Clear(_entries, w, _count - w);
        _count = w;
    }

    private Entry Schedule(Entry e, Wait wait)
    {
        if (wait.IsNextFrame)
        {
            e.ResumeFrame = _time.FrameCount + 1;
            e.ResumeAt = 0;
        }
        else
        {
            e.ResumeFrame = 0;
            e.ResumeAt = _time.TimePrecise + wait.Seconds;
        }
        return e;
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
        }
        wait = default;
        return false;
    }
}
