namespace Sortie.Core.Timing;

/// <summary>Handle of a started timed sequence; default when the sequence ended in its first step.</summary>
public readonly record struct Coroutine(int Id)
{
    public bool IsValid => Id != 0;
}
