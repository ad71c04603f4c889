using Sortie.Core.Scene;

namespace Sortie.Game.Ads;

/// <summary>Opens the maker's developer page on the app store in the browser; bound to a menu button.</summary>
public sealed class MoreGames : Component
{
    public void OpenLink() => Engine.Platform.OpenUrl(GameSettings.Of(Engine).DeveloperPageAddress);
}
