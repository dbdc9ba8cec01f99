/*
 * Checks which promotion links reach the browser and which are turned away with a log line. The
 * tests set a link on a menu entry or the credits button, or call PromoUrl.Open directly, then
 * compare OpenedUrls and the log. The base class puts a recorder in place of the browser, so no
 * real page opens.
 */
using Cadenzo.Engine;

namespace Cadenzo.Game.Tests.Promo;

public class PromoUrlTests : PromoTest
{
    /// <summary>
    /// The third case shows the clean-up: outer spaces go, scheme and host become lower case, and
    /// the path keeps its capital P.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/games/a", "https://example.com/games/a")]
    [InlineData("http://example.com/x?y=1&z=2", "http://example.com/x?y=1&z=2")]
    [InlineData("  HTTPS://Example.com/Path  ", "https://example.com/Path")]
    public void Http_and_https_links_go_to_the_browser(string url, string opened)
    {
        var entry = new GameObject("entry").AddComponent<GamePrefab>();
        entry.GameUrl = url;
        entry.GoToUrl();
        Assert.Equal(new[] { opened }, OpenedUrls);
    }

    /// <summary>
    /// The reason names the refused scheme. Text without a scheme and an empty address have
    /// messages of their own.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", "'file' scheme")]
    [InlineData("javascript:alert(1)", "'javascript' scheme")]
    [InlineData("intent://scan/#Intent;scheme=zxing;end", "'intent' scheme")]
    [InlineData("ftp://example.com/a", "'ftp' scheme")]
    [InlineData("builtin://promo/pulse-tiles.png", "'builtin' scheme")]
    [InlineData("example.com/games", "not a valid web address")]
    [InlineData("", "No address was given.")]
    public void Any_other_link_is_refused_with_a_warning(string url, string reason)
    {
        var credits = new GameObject("credits").AddComponent<iCredits>();
        credits.URL = url;
        credits.OpenURL();
        Assert.Empty(OpenedUrls);
        Assert.True(LogLines.HasContaining(LogLevel.Warning, "Not opening the link: "));
        Assert.True(LogLines.HasContaining(LogLevel.Warning, reason));
    }

    [Fact]
    public void Without_a_browser_the_link_is_reported_not_thrown()
    {
        // A missing opener gives false and a warning, while an opener that throws gives false and
        // an error carrying the exception's text.
        Application.urlOpener = null;
        Assert.False(PromoUrl.Open("https://example.com"));
        Assert.True(LogLines.HasContaining(LogLevel.Warning, "no browser"));
        Application.urlOpener = _ => throw new InvalidOperationException("xdg-open missing");
        Assert.False(PromoUrl.Open("https://example.com"));
        Assert.True(LogLines.HasContaining(LogLevel.Error, "xdg-open missing"));
    }

    [Fact]
    public void The_entry_button_and_the_credits_button_are_wired_to_open_their_links()
    {
        var manager = BuildMenuParts();
        // The entries appear some frames after the build, so indexing them earlier could fail.
        WaitFor(() => Entries(manager).Length == 3, "the shipped entries");
        Entries(manager)[1].GetComponent<Button>()!.onClick.Invoke();
        manager.CreditsBtn!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(new[] { "https://example.com/games/sky-drummer", MenuPromo.CreditsUrl }, OpenedUrls);
    }
}
