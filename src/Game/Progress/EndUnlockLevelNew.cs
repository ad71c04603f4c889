using Sortie.Core.Physics;
using Sortie.Core.Input;
using Sortie.Packages.Controller;

namespace Sortie.Game.Progress;

/// <summary>A level exit (<see cref="LevelExit"/>) used by holding the "Fire" button inside its volume.</summary>
public sealed class EndUnlockLevelNew : LevelExit, IUsePrompt
{
    public static int releasedLevelStatic = 1;

    protected override ref int ReleasedLevelStatic => ref releasedLevelStatic;

    protected override void OnTriggerStay(Collider other)
    {
        if (Engine.Input.GetButton(Buttons.Fire))
        {
            Leave(other);
        }
    }

    /// <summary>The player's HUD names the exit while they stand in it.</summary>
    string? IUsePrompt.UsePrompt => "Hold Fire to leave through the exit";
}
