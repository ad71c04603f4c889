namespace Sortie.Packages.Controller;

/// <summary>
/// What the controller tells the look camera on its view object: the weapon's kick and the moments the
/// player was moved by force. The game's look camera implements it; the controller never needs its type.
/// </summary>
public interface ILookCamera
{
    /// <summary>Adds to the recoil offsets, in degrees: horizontal turns right, vertical looks up.</summary>
    void AddRecoil(float horizontal, float vertical);

    /// <summary>The player was put somewhere at <paramref name="gameTime"/>; the view snaps instead of smoothing.</summary>
    void PlayerMoved(float gameTime);
}
