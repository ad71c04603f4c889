using Sortie.Core.Scene;
using Sortie.Packages.Ads;
using Sortie.Packages.Consent;

namespace Sortie.Game.Ads;

/// <summary>
/// Shows the terms and privacy dialog at the start of the menu scene until the player has closed it once; closing
/// it counts as acceptance and is stored under "policy".
/// </summary>
public sealed class PolicyMenu : Component
{
    private string policyKey = "policy";

    protected override void Start()
    {
        if (Engine.Prefs.GetInt(policyKey, 0) == 1)
        {
            return;
        }
        var settings = GameSettings.Of(Engine);
        TermsOfServiceDialog.Create(Engine)
            .SetTermsOfServiceLink(settings.TermsAddress)
            .SetPrivacyPolicyLink(settings.PrivacyAddress)
            .Show(onMenuClosed);
    }

    /// <summary>The dialog's closed callback.</summary>
    public void onMenuClosed()
    {
        MediatedAds.Of(Engine).SetUserConsent(true);
        Engine.Log.Write("Privacy Accepted");
        Engine.Prefs.SetInt(policyKey, 1);
    }
}
