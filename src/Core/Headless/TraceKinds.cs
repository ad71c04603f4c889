namespace Sortie.Core.Headless;

/// <summary>What `sortie simulate --trace` prints beside its usual lines, chosen by name on the command line.</summary>
[Flags]
public enum TraceKinds
{
    None = 0,

    /// <summary>Objects switched on or off, created and destroyed.</summary>
    Active = 1,

    /// <summary>Sounds played: clip, position, volume.</summary>
    Sound = 2,

    /// <summary>Changes of the time scale and the listener volume.</summary>
    Time = 4,

    /// <summary>What the immediate-mode paint pass draws, whenever it changes.</summary>
    Gui = 8,

    /// <summary>What the retained UI draws (images with their colour, texts, buttons), whenever it changes.</summary>
    Ui = 16,

    /// <summary>Changes of the cursor lock and visibility.</summary>
    Cursor = 32,

    /// <summary>Advert requests the game makes, adverts the network puts on screen, and how they end.</summary>
    Ads = 64,

    /// <summary>Quality settings as they are applied, each with its value.</summary>
    Quality = 128,

    /// <summary>Every web address the game asks to open, opened or refused.</summary>
    Browser = 256,

    /// <summary>The terms and privacy dialog: made, its links, shown, closed.</summary>
    Consent = 512,
}
