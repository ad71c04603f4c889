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
        Assert.Empty(settings.Read(Path.Combine(TestContent.Shipped, GameSettings.FileName)));
        Assert.Matches("^[0-9]{7}$", settings.GameId);
        Assert.All([settings.TermsAddress, settings.PrivacyAddress, settings.DeveloperPageAddress],
            a => Assert.Equal(Uri.UriSchemeHttps, new Uri(a).Scheme));
        Assert.EndsWith("/terms/", settings.TermsAddress, StringComparison.Ordinal);
        Assert.EndsWith("/apps-privacy-policy/", settings.PrivacyAddress, StringComparison.Ordinal);
        Assert.Contains("?id=Sortie%20Games", settings.DeveloperPageAddress, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{ "adverts": { "gameId": "12345" } }""", "adverts", "gameId")]
    [InlineData("""{ "adverts": { "testMode": "yes" } }""", "adverts", "testMode")]
    [InlineData("""{ "adverts": { "readyDelay": -1 } }""", "adverts", "readyDelay")]
    [InlineData("""{ "links": { "makerHost": "http://evil.example/x" } }""", "links", "makerHost")]
    [InlineData("""{ "links": { "storeHost": "a b" } }""", "links", "storeHost")]
    [InlineData("""{ "links": [] }""", "links", "")]
    [InlineData("""{ "adverts": """, "", "")]
    public void A_bad_value_is_named_by_file_section_and_field_and_its_default_kept(string json, string section, string field)
    {
        _content.Write(GameSettings.FileName, json);
        var settings = new GameSettings();
        var error = Assert.Single(settings.Read(Path.Combine(_content.Root, GameSettings.FileName)));
        Assert.Equal((GameSettings.FileName, section, field), (error.File, error.Object, error.Field));
        Assert.Equal(new GameSettings().PrivacyAddress, settings.PrivacyAddress);
        Assert.Equal(new GameSettings().GameId, settings.GameId);
    }
}
