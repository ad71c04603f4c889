using Sortie.Core.Physics;

namespace Sortie.Game.Progress;

/// <summary>A level end (<see cref="LevelEndFade"/>) that any body walking into its volume reaches; the next scene loads 3 s later.</summary>
public sealed class EndLevel : LevelEndFade
{
    protected override float WaitSeconds => 3f;

    protected override void OnTriggerEnter(Collider other) => ReachEnd();
}
