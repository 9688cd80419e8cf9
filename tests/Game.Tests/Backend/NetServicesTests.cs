/*
 * Checks client services that need no backend reply: the language number chosen for a locale, the
 * pages opened through the hooks, and the install id with the device record.
 */
using Fernhollow.Backend;

namespace Fernhollow.Game.Tests.Backend;

[Collection("Game")]
public sealed class NetServicesTests
{
    /// <summary>
    /// Simplified Chinese locales give 0, the other zh ones, bare zh included, give 1, and the rest
    /// give 2, even an empty locale.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", 0)]
    [InlineData("zh-Hans-SG", 0)]
    [InlineData("zh-Hant", 1)]
    [InlineData("zh-TW", 1)]
    [InlineData("zh-HK", 1)]
    [InlineData("zh", 1)]
    [InlineData("en-US", 2)]
    [InlineData("fr_FR", 2)]
    [InlineData("", 2)]
    public void TheSystemLanguageFollowsTheLocale(string locale, int language) => Assert.Equal(language, NetManager.LanguageOf(locale));

    [Fact]
    public void StoreAndPrivacyPagesOpenInTheBrowser()
    {
        using var f = new NetFixture("http://127.0.0.1:9");
        NetManager.JumpGoogleMarketShop();
        NetManager.JumpToPrivacyPolicyWeb();
        Assert.Equal(
            ["Open:https://play.google.com/store/apps/details?id=com.tamberlock.fernhollow", "Open:https://fernhollow.example/privacy"],
            f.Hooks.Calls);
    }

    [Fact]
    public void TheInstallIdIsRandomKeptAndNoHardwareId()
    {
        using var f = new NetFixture("http://127.0.0.1:9");
        string id = DeviceInfo.InstallId;
        Assert.Matches("^[0-9a-f]{16}$", id);
        Assert.Equal(id, File.ReadAllText(Path.Combine(f.DataFolder, DeviceInfo.InstallIdFile)));
        // Reset and setting the same folder again act like a restart: the id must come back from
        // the file instead of being drawn anew.
        DeviceInfo.Reset();
        DeviceInfo.DataFolder = f.DataFolder;
        Assert.Equal(id, DeviceInfo.InstallId);

        Assert.True(WireJson.TryParse(f.Net.GetDevice(), out var d));
        Assert.Equal(32, d.EnumerateObject().Count());
        Assert.Equal(string.Empty, d.GetProperty("macAddress").GetString());
        Assert.Equal(string.Empty, d.GetProperty("imei").GetString());
        Assert.Equal(0, d.GetProperty("isRoot").GetInt32());
    }
}
