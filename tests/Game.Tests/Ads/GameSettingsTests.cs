/*
 * Checks the reading of the game's settings file and the link rules that follow from it. The first
 * test reads the shipped file. The next ones write a small faulty file into a temporary content
 * folder, expect exactly one error back from Read, and compare the object with a freshly built one
 * to see that defaults survive. The last test goes through an engine, so that the hosts in the
 * file decide which addresses its platform opens.
 */
using Sortie.Core;
using Sortie.Core.Platform;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Ads;

public sealed class GameSettingsTests : IDisposable
{
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void The_shipped_settings_are_valid_and_every_link_is_https()
    {
        var settings = new GameSettings();
        // Read returns its errors instead of throwing, so an empty result means the file was
        // accepted.
        Assert.Empty(settings.Read(Path.Combine(TestContent.Shipped, GameSettings.FileName)));
        Assert.Matches("^[0-9]{7}$", settings.GameId);
        // The Uri constructor throws on a relative address, so each of these must be absolute as
        // well as https.
        Assert.All([settings.TermsAddress, settings.PrivacyAddress, settings.DeveloperPageAddress],
            a => Assert.Equal(Uri.UriSchemeHttps, new Uri(a).Scheme));
        Assert.EndsWith("/terms/", settings.TermsAddress, StringComparison.Ordinal);
        Assert.EndsWith("/apps-privacy-policy/", settings.PrivacyAddress, StringComparison.Ordinal);
        Assert.Contains("?id=Sortie%20Games", settings.DeveloperPageAddress, StringComparison.Ordinal);
    }

    /// <summary>
    /// The last two strings are the section and field the error must name. A section of the wrong
    /// kind, such as a list for links, has no field to name, and a duplicate key or cut-off JSON
    /// names neither.
    /// </summary>
    [Theory]
    [InlineData("""{ "adverts": { "gameId": "12345" } }""", "adverts", "gameId")]
    [InlineData("""{ "adverts": { "gameId": "12a4567" } }""", "adverts", "gameId")] // seven characters, not all digits
    [InlineData("""{ "adverts": { "testMode": "yes" } }""", "adverts", "testMode")]
    [InlineData("""{ "adverts": { "readyDelay": -1 } }""", "adverts", "readyDelay")]
    [InlineData("""{ "links": { "makerHost": "http://evil.example/x" } }""", "links", "makerHost")]
    [InlineData("""{ "links": { "storeHost": "a b" } }""", "links", "storeHost")]
    [InlineData("""{ "links": [] }""", "links", "")]
    [InlineData("""{ "links": { "makerHost": "localhost" } }""", "links", "makerHost")]
    [InlineData("""{ "links": { "makerHost": "shop.localhost" } }""", "links", "makerHost")]
    [InlineData("""{ "links": { "storeHost": "127.0.0.1" } }""", "links", "storeHost")]
    [InlineData("""{ "links": { "storeHost": "pl\u0430y.google.com" } }""", "links", "storeHost")]
    [InlineData("""{ "links": { "storeHost": "xn--py-8lc.google.com" } }""", "links", "storeHost")]
    [InlineData("""{ "links": { "makerHost": "a.example", "makerHost": "b.example" } }""", "", "")]
    [InlineData("""{ "adverts": """, "", "")]
    public void A_bad_value_is_named_by_file_section_and_field_and_its_default_kept(string json, string section, string field)
    {
        _content.Write(GameSettings.FileName, json);
        var settings = new GameSettings();
        var error = Assert.Single(settings.Read(Path.Combine(_content.Root, GameSettings.FileName)));
        Assert.Equal((GameSettings.FileName, section, field), (error.File, error.Object, error.Field));
        // A new object holds the built-in defaults, so equality here shows that the failed read
        // left these values alone.
        Assert.Equal(new GameSettings().PrivacyAddress, settings.PrivacyAddress);
        Assert.Equal(new GameSettings().GameId, settings.GameId);
    }

    [Fact]
    public void Invalid_UTF8_in_the_settings_is_an_error_not_a_silently_changed_name()
    {
        _content.Write(GameSettings.FileName, "{}");
        // Written as raw bytes because a C# string could not carry the fault: 0xC3 opens a
        // two-byte UTF-8 sequence, but the closing quote follows it where a continuation byte is
        // required.
        File.WriteAllBytes(Path.Combine(_content.Root, GameSettings.FileName), [.. "{ \"links\": { \"developerName\": \"Sortie "u8, 0xC3, .. "\" } }"u8]);
        var settings = new GameSettings();

        var error = Assert.Single(settings.Read(Path.Combine(_content.Root, GameSettings.FileName)));

        Assert.Contains("not valid UTF-8", error.Message, StringComparison.Ordinal);
        Assert.Equal(new GameSettings().DeveloperName, settings.DeveloperName);
    }

    [Fact]
    public void International_names_are_kept_in_punycode_and_only_the_build_s_hosts_open()
    {
        _content.Write(GameSettings.FileName, """{ "links": { "makerHost": "Bücher.example", "storeHost": "play.google.com" } }""");
        _content.Scene("s", """{ "name": "X" }""");
        var platform = new HeadlessPlatform();
        var engine = new Engine(new EngineOptions { Scenes = _content.Library("s"), Platform = platform });

        var settings = GameSettings.Of(engine);

        Assert.Equal("xn--bcher-kva.example", settings.MakerHost);
        Assert.Equal("https://xn--bcher-kva.example/terms/", settings.TermsAddress);
        // The host is compared, not the text: the Unicode spelling matches its punycode form,
        // letter case is ignored and the path is free.
        string[] opened = ["https://xn--bcher-kva.example/terms/", "https://bücher.example/x", "https://PLAY.google.com/store"];
        // The lookalikes have a Cyrillic letter in "play", the permitted host as the start of a
        // longer one, and the permitted host as the user name before "@", where the real host is
        // evil.example.
        string[] refused = ["https://evil.example/", "https://localhost/", "https://pl\u0430y.google.com/", "https://play.google.com.evil.example/",
            "http://127.0.0.1/", "https://play.google.com@evil.example/"];
        Assert.All(opened, a => Assert.True(engine.Platform.OpenUrl(a), a));
        Assert.All(refused, a => Assert.False(engine.Platform.OpenUrl(a), a));
        // Addresses go in through engine.Platform but are counted on the headless platform given
        // to the engine: three must arrive there, and the six others must each leave one log line.
        Assert.Equal(opened.Length, platform.OpenedAddresses.Count);
        Assert.Equal(refused.Length, engine.Log.Lines.Count(l => l.StartsWith("refused to open", StringComparison.Ordinal)));
    }
}
