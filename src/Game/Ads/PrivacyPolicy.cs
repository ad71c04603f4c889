using Sortie.Core.Scene;

namespace Sortie.Game.Ads;

/// <summary>Opens the maker's privacy-policy page in the browser; bound to a menu button.</summary>
public sealed class PrivacyPolicy : Component
{
    public void OpenLink() => Engine.Platform.OpenUrl(GameSettings.Of(Engine).PrivacyAddress);
}
