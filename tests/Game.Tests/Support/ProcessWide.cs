namespace Sortie.Game.Tests.Support;

/// <summary>
/// Base of every test class here: each case starts with the process-wide values of a fresh process.
/// The assembly runs its test classes one after another (see AssemblyInfo) because those values are shared.
/// </summary>
public abstract class ProcessWide
{
    protected ProcessWide()
    {
        GameStatics.Reset();
    }
}
