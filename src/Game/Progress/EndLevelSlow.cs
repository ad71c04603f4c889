using Sortie.Core.Physics;

namespace Sortie.Game.Progress;

/// <summary>A level end (<see cref="LevelEndFade"/>) that any body walking into its volume reaches; the next scene loads 1 s later.</summary>
public sealed class EndLevelSlow : LevelEndFade
{
    protected override float WaitSeconds => 1f;

    protected override void OnTriggerEnter(Collider other) => ReachEnd();
}
