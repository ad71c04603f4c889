namespace Sortie.Core.Timing;

/// <summary>Handle of a started timed sequence; default when the sequence ended in its first step. The
/// generation tells a handle of an ended sequence from a later one that reuses its slot.</summary>
public readonly record struct Coroutine(int Id, int Generation)
{
    public bool IsValid => Id != 0;
}
