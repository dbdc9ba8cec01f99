/*
 * Runs the promotion on the configuration shipped with the game. Neither test calls ServeConfig,
 * because that would empty the shipped defaults. The first keeps the address cleared by the
 * PromoTest constructor; the second sets one that fails, and both must end with the same three
 * entries.
 */
using Cadenzo.Engine;

namespace Cadenzo.Game.Tests.Promo;

public class PromoDefaultsTests : PromoTest
{
    [Fact]
    public void Offline_the_shipped_configuration_shows_three_games_with_their_icons_and_the_credits()
    {
        var m = BuildMenuParts();
        WaitFor(() => Entries(m).Length == 3, "the three shipped entries");
        Assert.Equal(RemoteConfigStatus.NoAddress, RemoteConfig.lastResponse!.status);
        var entries = Entries(m);
        Assert.Equal(new[] { "Pulse Tiles", "Sky Drummer", "Echo Garden" }, entries.Select(e => e.Title!.text));
        Assert.All(entries, e => Assert.StartsWith("https://example.com/games/", e.GameUrl));
        Assert.All(entries, e => Assert.Equal(128, e.IconImage!.sprite!.texture!.width));
        Assert.True(m.allMoreGames!.activeSelf);
        Assert.True(m.CreditsBtn!.activeSelf);
        // The shipped configuration shows every level, and does not store a passed review, so a
        // later fetch from the server can still switch review mode on.
        Assert.False(MyandOrvoAds.isinreview);
        Assert.False(iLevelsManager.IsContentLimited);
        Assert.Equal(0, StoredSettings.GetInt(MoreGamesManager.PassedKey, 0));
        // Having no address is a normal state, so it may leave Info lines but no warning, unlike
        // the failed fetch below.
        Assert.DoesNotContain(LogLines.Entries, e => e.level != LogLevel.Info);
    }

    [Fact]
    public void A_failed_fetch_falls_back_to_the_shipped_configuration()
    {
        // The server has nothing under this name, so the fetch ends as Failed rather than
        // NoAddress.
        RemoteConfig.OverrideAddress(Server.Url("nothing-here.json"));
        var m = BuildMenuParts();
        WaitFor(() => Entries(m).Length == 3, "the three shipped entries");
        Assert.Equal(RemoteConfigStatus.Failed, RemoteConfig.lastResponse!.status);
        Assert.True(LogLines.HasContaining(LogLevel.Warning, "using the shipped defaults"));
    }
}
