using Sortie.Core;

namespace Sortie.Packages.Consent;

/// <summary>
/// Our stand-in of the consent-dialog package's terms-of-service dialog. The game makes one, gives it the two
/// links (each call returns the dialog, so they chain) and shows it with a closed callback; the package draws
/// it over the scene (<see cref="ConsentOverlay"/>).
/// </summary>
public sealed class TermsOfServiceDialog
{
    private readonly Engine _engine;

    private TermsOfServiceDialog(Engine engine)
    {
        _engine = engine;
        engine.TraceNote("consent", "create");
    }

    public string TermsOfServiceLink { get; private set; } = "";
    public string PrivacyPolicyLink { get; private set; } = "";

    public static TermsOfServiceDialog Create(Engine engine) => new(engine);

    public TermsOfServiceDialog SetTermsOfServiceLink(string address)
    {
        TermsOfServiceLink = address;
        _engine.TraceNote("consent", $"link terms {address}");
        return this;
    }

    public TermsOfServiceDialog SetPrivacyPolicyLink(string address)
    {
        PrivacyPolicyLink = address;
        _engine.TraceNote("consent", $"link privacy {address}");
        return this;
    }

    /// <summary>Shows the dialog; <paramref name="onClosed"/> is called once, on the main thread, when the player
    /// closes it. Closing the game instead never calls it.</summary>
    public void Show(Action onClosed) => ConsentOverlay.Of(_engine).Open(this, onClosed);
}
