using Sortie.Core.Physics;

namespace Sortie.Game.Progress;

/// <summary>A level exit (<see cref="LevelExit"/>) that goes off when the player walks into its volume.</summary>
public sealed class EnterUnlockLevel : LevelExit
{
    public static int releasedLevelStatic = 1;

    protected override ref int ReleasedLevelStatic => ref releasedLevelStatic;

    protected override void OnTriggerEnter(Collider other) => Leave(other);
}
