using System.Text.Json;
using Sortie.Core;
using Sortie.Core.Content;
using Sortie.Core.Platform;

namespace Sortie.Game;

/// <summary>
/// The build's settings from content/settings.json: the ad network's game id and test mode, the advert timings and pacing,
/// and the addresses of the maker's pages. One per engine, read on first use; a missing file gives the defaults
/// below, a bad value is logged with file and field and its default kept.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    public string GameId { get; private set; } = "3418752";
    public bool TestMode { get; private set; }
    public float AdReadyDelay { get; private set; } = 1.5f;
    public float AdvertLength { get; private set; } = 15f;
    public float AdSkipAfter { get; private set; } = 5f;

    /// <summary>No interstitial in this many seconds of play at the start of a player's first session.</summary>
    public float AdFirstSessionGrace { get; private set; } = 240f;

    /// <summary>At most one interstitial per this many seconds of play.</summary>
    public float AdInterstitialInterval { get; private set; } = 180f;
    public string MakerHost { get; private set; } = "www.sortie-games.example";
    public string StoreHost { get; private set; } = "play.google.com";
    public string DeveloperName { get; private set; } = "Sortie Games";

    public string TermsAddress => $"https://{MakerHost}/terms/";
    public string PrivacyAddress => $"https://{MakerHost}/apps-privacy-policy/";
    public string DeveloperPageAddress => $"https://{StoreHost}/store/apps/developer?id={Uri.EscapeDataString(DeveloperName)}";

    /// <summary>The hosts links may open pages on: the maker's and the store's, nothing else.</summary>
    public IReadOnlySet<string> LinkHostList => new HashSet<string>(StringComparer.Ordinal) { MakerHost, StoreHost };

    /// <summary>The build's settings of this engine; reading them also limits its links to their hosts.</summary>
    public static GameSettings Of(Engine engine) => engine.Service(static e =>
    {
        var settings = new GameSettings();
        if (e.Scenes.Source is ContentLibrary library)
        {
            foreach (var error in settings.Read(Path.Combine(library.Root, FileName)))
            {
                e.Log.WriteOnce("settings:" + error.Field, error.ToString());
            }
            e.Platform.AllowedHosts = settings.LinkHostList;
        }
        return settings;
    });

    /// <summary>The build's pacing of interstitials, for the window and `sortie simulate` (a bare test engine keeps
    /// adverts unpaced).</summary>
    public void ApplyAdvertPacing(Packages.Ads.AdsSettings ads)
    {
        ads.FirstSessionGrace = AdFirstSessionGrace;
        ads.InterstitialInterval = AdInterstitialInterval;
    }

    /// <summary>Reads the file over the defaults; returns its faults (also used by `sortie check`).</summary>
    public IReadOnlyList<ContentError> Read(string path)
    {
        var errors = new List<ContentError>();
        if (!File.Exists(path))
        {
            return errors;
        }
        if (ContentLibrary.ReadJsonText(path, out var unreadable) is not { } text)
        {
            errors.Add(new ContentError(FileName, "", "", unreadable ?? "cannot be read"));
            return errors;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            errors.Add(new ContentError(FileName, "", "", $"not valid JSON: {ex.Message}"));
            return errors;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                errors.Add(new ContentError(FileName, "", "", "the file holds one JSON object"));
                return errors;
            }
            if (Section(root, "adverts", errors) is { } ads)
            {
                if (Text(ads, "adverts", "gameId", errors) is { } id)
                {
                    if (id.Length == 7 && id.All(char.IsAsciiDigit))
                    {
                        GameId = id;
                    }
                    else
                    {
                        errors.Add(new ContentError(FileName, "adverts", "gameId", $"'{id}' is not a game id of seven digits"));
                    }
                }
                if (ads.TryGetProperty("testMode", out var test))
                {
                    if (test.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    {
                        TestMode = test.GetBoolean();
                    }
                    else
                    {
                        errors.Add(new ContentError(FileName, "adverts", "testMode", "must be true or false"));
                    }
                }
                AdReadyDelay = Seconds(ads, "readyDelay", AdReadyDelay, errors);
                AdvertLength = Seconds(ads, "length", AdvertLength, errors);
                AdSkipAfter = Seconds(ads, "skipAfter", AdSkipAfter, errors);
                AdFirstSessionGrace = Seconds(ads, "firstSessionGrace", AdFirstSessionGrace, errors);
                AdInterstitialInterval = Seconds(ads, "interstitialInterval", AdInterstitialInterval, errors);
            }
            if (Section(root, "links", errors) is { } links)
            {
                MakerHost = Host(links, "makerHost", MakerHost, errors);
                StoreHost = Host(links, "storeHost", StoreHost, errors);
                if (Text(links, "links", "developerName", errors) is { Length: > 0 } name)
                {
                    DeveloperName = name;
                }
            }
        }
        return errors;
    }

    private static JsonElement? Section(JsonElement root, string name, List<ContentError> errors)
    {
        if (!root.TryGetProperty(name, out var section))
        {
            return null;
        }
        if (section.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new ContentError(FileName, name, "", "must be a JSON object"));
            return null;
        }
        return section;
    }

    private static string? Text(JsonElement section, string sectionName, string field, List<ContentError> errors)
    {
        if (!section.TryGetProperty(field, out var v))
        {
            return null;
        }
        if (v.ValueKind != JsonValueKind.String)
        {
            errors.Add(new ContentError(FileName, sectionName, field, "must be a text"));
            return null;
        }
        return v.GetString();
    }

    private static float Seconds(JsonElement section, string field, float fallback, List<ContentError> errors)
    {
        if (!section.TryGetProperty(field, out var v))
        {
            return fallback;
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) && f >= 0)
        {
            return f;
        }
        errors.Add(new ContentError(FileName, "adverts", field, "must be a number of seconds, 0 or more"));
        return fallback;
    }

    /// <summary>A bare host name: the addresses are built as https on it, so no scheme, path or port sneaks in.</summary>
    private static string Host(JsonElement section, string field, string fallback, List<ContentError> errors)
    {
        var text = Text(section, "links", field, errors);
        if (text is null)
        {
            return fallback;
        }
        if (LinkHosts.Normalize(text, out var reason) is { } host)
        {
            return host;
        }
        errors.Add(new ContentError(FileName, "links", field, $"'{(text.Length > 60 ? text[..60] + "..." : text)}' {reason}"));
        return fallback;
    }
}
