namespace Sortie.Packages.Controller;

/// <summary>
/// A component on a trigger volume that the player uses by standing in it and holding a button (a level
/// exit, say). <see cref="PlayerHud"/> shows its prompt while the player is inside the volume.
/// </summary>
public interface IUsePrompt
{
    /// <summary>What to tell the player, e.g. "Hold {Use} to leave"; null when there is nothing to do here now.</summary>
    string? UsePrompt { get; }
}
