using Sortie.Core.Physics;
using Sortie.Core.Input;
using Sortie.Packages.Controller;

namespace Sortie.Game.Progress;

/// <summary>A level exit (<see cref="LevelExit"/>) used by holding the "Use" button inside its volume.</summary>
public sealed class EndUnlockLevel : LevelExit, IUsePrompt
{
    public static int releasedLevelStatic = 1;

    protected override ref int ReleasedLevelStatic => ref releasedLevelStatic;

    protected override void OnTriggerStay(Collider other)
    {
        if (Engine.Input.GetButton(Buttons.Use))
        {
            Leave(other);
        }
    }

    /// <summary>The player's HUD names the exit while they stand in it.</summary>
    string? IUsePrompt.UsePrompt => "Hold {Use} to leave through the exit";
}
