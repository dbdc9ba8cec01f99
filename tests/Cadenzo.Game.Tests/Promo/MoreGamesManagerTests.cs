/*
 * Runs the menu's promotion manager against a loopback server and checks its entries, cached
 * icons, log lines and the review-mode flags. A test first prepares the stored settings and the
 * server's answers, then calls BuildMenuParts, which starts the configuration fetch at once, and
 * then pumps frames until a condition holds. What the manager must see from the start therefore
 * has to be in place before the build. Held, silent and reset answers stop a download at a chosen
 * point, so that the state in between can be checked.
 */
using Cadenzo.Engine;

namespace Cadenzo.Game.Tests.Promo;

[Collection(Cadenzo.Testing.EngineStateCollections.Alone)] // waits by the wall clock for downloads from a loopback server
public class MoreGamesManagerTests : PromoTest
{
    [Theory]
    // stored PASSED, isPassedReview → PASSED after, review mode after (statics preset to true when PASSED is 1, to see they stay untouched)
    [InlineData(0, false, 0, true)]
    [InlineData(0, true, 1, false)]
    [InlineData(1, false, 1, true)]
    [InlineData(1, true, 1, true)]
    public void Review_mode_is_decided_only_while_PASSED_is_0(int storedPassed, bool passedReview, int passedAfter, bool reviewAfter)
    {
        // Stored before the menu parts are built, because the answer to the fetch they start is
        // judged against this value.
        StoredSettings.SetInt("PASSED", storedPassed);
        // In the last row a manager that decided again would clear both flags, since the served
        // value is true; finding them still true shows that it left them alone.
        if (storedPassed == 1) { MyandOrvoAds.isinreview = true; iLevelsManager.IsContentLimited = true; }
        ServeConfig(new Dictionary<string, object> { ["isPassedReview"] = passedReview });
        BuildMenuParts();
        WaitForConfig();
        Assert.Equal(passedAfter, StoredSettings.GetInt("PASSED"));
        Assert.Equal(reviewAfter, MyandOrvoAds.isinreview);
        Assert.Equal(reviewAfter, iLevelsManager.IsContentLimited);
    }

    [Fact]
    public void Passing_review_once_ends_review_mode_for_good()
    {
        ServeConfig(new Dictionary<string, object> { ["isPassedReview"] = true });
        var first = BuildMenuParts();
        WaitForConfig();
        Assert.False(MyandOrvoAds.isinreview);
        // Removes the first manager before the second fetch, so that what follows is the work of
        // the second one alone.
        Component.DestroyImmediate(first.gameObject);

        // The next visit of the menu hears "false": nothing changes.
        ServeConfig(new Dictionary<string, object> { ["isPassedReview"] = false });
        // lastResponse still holds the first answer, so WaitForConfig would return at once.
        // Waiting for a different object makes sure the second answer has arrived.
        var before = RemoteConfig.lastResponse;
        BuildMenuParts();
        WaitFor(() => !ReferenceEquals(RemoteConfig.lastResponse, before), "the second fetch");
        // The first visit stored 1, and with PASSED at 1 the served "false" is not looked at any
        // more.
        Assert.Equal(1, StoredSettings.GetInt("PASSED"));
        Assert.False(MyandOrvoAds.isinreview);
        Assert.False(iLevelsManager.IsContentLimited);
    }

    /// <summary>
    /// The four rows are the full set of combinations, which shows that neither key influences the
    /// other's object.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Panel_and_credits_follow_their_keys(bool showMoreGames, bool showCredits)
    {
        ServeConfig(new Dictionary<string, object> { ["IsShowMoreGames"] = showMoreGames, ["isShowCredits"] = showCredits, ["JsonText"] = "" });
        var m = BuildMenuParts();
        WaitForConfig();
        // With the panel on and no list, it keeps its state from the scene (active).
        Assert.Equal(showMoreGames, m.allMoreGames!.activeSelf);
        Assert.Equal(showCredits, m.CreditsBtn!.activeSelf);
        // This line is logged when the list is about to be loaded but its text is empty, so its
        // absence shows that a hidden panel doesn't get as far as the list.
        Assert.Equal(showMoreGames, LogLines.Has(LogLevel.Info, "External file url is null or empty"));
        Assert.Empty(Entries(m));
    }

    [Fact]
    public void A_hidden_panel_downloads_nothing_even_with_a_list()
    {
        Server.Serve("a.png", Png(4, 4), "image/png");
        ServeConfig(new Dictionary<string, object> { ["IsShowMoreGames"] = false, ["JsonText"] = GamesJson(("A", "a.png")) });
        var m = BuildMenuParts();
        WaitForConfig();
        // The configuration has been applied by now; the extra frames give a download started by
        // mistake the time to reach the server before its absence is checked.
        Steps(5);
        Assert.False(m.allMoreGames!.activeSelf);
        Assert.DoesNotContain("/a.png", Server.Requests);
        Assert.Empty(Entries(m));
    }

    [Fact]
    public void Three_games_with_the_second_icon_failing_give_entries_0_and_2_and_the_panel_opens_at_game_3()
    {
        // Keeps the third icon's answer back until it is set, which fixes the order of events:
        // first icon done, second failed, third still open.
        using var release = new ManualResetEventSlim();
        Server.Serve("one.png", Png(8, 6), "image/png");
        Server.Held("three.png", Png(5, 5), release);
        ServeConfig(new Dictionary<string, object>
        {
            ["IsShowMoreGames"] = true,
            ["JsonText"] = GamesJson(("One", "one.png"), ("Two", "missing.png"), ("Three", "three.png")),
        });
        var m = BuildMenuParts();
        m.allMoreGames!.SetActive(false); // so that the activation by the last entry can be seen
        WaitFor(() => Entries(m).Length == 1 && LogLines.HasContaining(LogLevel.Error, "Could not download image "), "the first entry and the failed second icon");
        // Neither the first entry nor the failed second icon may open the panel; that is left to
        // the last game of the list.
        Assert.False(m.allMoreGames.activeSelf);

        release.Set();
        WaitFor(() => Entries(m).Length == 2, "the third entry");
        var entries = Entries(m);
        // The index is the game's place in the list, not a count of the entries built, so the
        // failed second game leaves a gap: 0 and 2.
        Assert.Equal(new[] { 0, 2 }, entries.Select(e => e.index));
        Assert.Equal(new[] { "One", "Three" }, entries.Select(e => e.Title!.text));
        Assert.Equal("https://example.com/games/three", entries[1].GameUrl);
        // The served icons differ in size, 8 by 6 against 5 by 5, so this also shows that the
        // first entry got its own picture.
        Assert.Equal((8, 6), (entries[0].IconImage!.sprite!.texture!.width, entries[0].IconImage!.sprite!.texture!.height));
        Assert.True(File.Exists(MoreGamesManager.IconCachePath(0)));
        // A failed download leaves no cache file behind.
        Assert.False(File.Exists(MoreGamesManager.IconCachePath(1)));
        Assert.True(File.Exists(MoreGamesManager.IconCachePath(2)));
        Assert.True(m.allMoreGames.activeSelf);
        Assert.True(LogLines.Has(LogLevel.Error, "Could not download image HTTP/1.1 404 Not Found"));
    }

    /// <summary>
    /// The panel is opened by the entry of the last game, and here that game gets no entry. Both
    /// starting states are tried because a single one couldn't tell "left alone" from "forced on"
    /// or "forced off".
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void When_the_last_icon_fails_the_panel_keeps_its_state_from_the_scene(bool activeInScene)
    {
        Server.Serve("one.png", Png(4, 4), "image/png");
        ServeConfig(new Dictionary<string, object> { ["IsShowMoreGames"] = true, ["JsonText"] = GamesJson(("One", "one.png"), ("Two", "gone.png")) });
        var m = BuildMenuParts();
        m.allMoreGames!.SetActive(activeInScene);
        WaitFor(() => LogLines.HasContaining(LogLevel.Error, "Could not download image "), "the failed last icon");
        Assert.Single(Entries(m));
        Assert.Equal(activeInScene, m.allMoreGames.activeSelf);
    }

    [Fact]
    public void The_cache_file_is_png_under_its_odd_name_and_a_stale_one_is_replaced_only_by_a_new_download()
    {
        // Pins the path to the letter, with the space before the name and the .jpg ending,
        // although the content is PNG.
        Assert.Equal(DataDir + "/ Icon3.jpg", MoreGamesManager.IconCachePath(3));
        // Both places hold a red 2 by 2 image beforehand, while the new icon is blue and 3 by 3,
        // so size and colour each tell whether the file was replaced.
        File.WriteAllBytes(MoreGamesManager.IconCachePath(0), Png(2, 2, "#ff0000"));
        File.WriteAllBytes(MoreGamesManager.IconCachePath(1), Png(2, 2, "#ff0000"));
        Server.Serve("new.png", Png(3, 3, "#0000ff"), "image/png");
        ServeConfig(new Dictionary<string, object> { ["IsShowMoreGames"] = true, ["JsonText"] = GamesJson(("New", "new.png"), ("Old", "gone.png")) });
        var m = BuildMenuParts();
        WaitFor(() => LogLines.HasContaining(LogLevel.Error, "Could not download image "), "the second icon to fail");

        var replaced = ImageCodec.Decode(File.ReadAllBytes(MoreGamesManager.IconCachePath(0)));
        Assert.Equal((3, 3), (replaced.width, replaced.height));
        Assert.Equal(Color.FromHex("#0000ff"), replaced.GetPixel(1, 1));
        Assert.Single(Entries(m)); // the stale file of entry 1 is not used
    }

    /// <summary>
    /// Each value picks a server behaviour or an address in the switch of the test below, and the
    /// row there pairs it with the expected log line. The two OverCap values send the same bytes
    /// and differ in whether the length is announced beforehand.
    /// </summary>
    public enum BadIcon { NotFound, Timeout, ConnectionReset, DeclaredOverCap, StreamedOverCap, NotAnImage, NotHttp, NoAddress }

    /// <summary>
    /// The limits in these lines come from BuildMenuParts, which sets a timeout of 0.5 s and a cap
    /// of 64 * 1024 = 65536 bytes. Changing them there changes the messages expected here.
    /// </summary>
    [Theory]
    [InlineData(BadIcon.NotFound, LogLevel.Error, "Could not download image HTTP/1.1 404 Not Found")]
    [InlineData(BadIcon.Timeout, LogLevel.Error, "Could not download image The request timed out after 0.5 s.")]
    [InlineData(BadIcon.ConnectionReset, LogLevel.Error, "Could not download image ")]
    [InlineData(BadIcon.DeclaredOverCap, LogLevel.Error, "Could not download image The response is 100000 bytes, more than the 65536 bytes allowed.")]
    [InlineData(BadIcon.StreamedOverCap, LogLevel.Error, "Could not download image The response is more than the 65536 bytes allowed.")]
    [InlineData(BadIcon.NotAnImage, LogLevel.Info, "Texture is null")]
    [InlineData(BadIcon.NotHttp, LogLevel.Error, "Could not download image 'file:///etc/hostname' uses the 'file' scheme; only http and https addresses are allowed.")]
    [InlineData(BadIcon.NoAddress, LogLevel.Error, "Could not download image No address was given.")]
    public void A_bad_icon_is_logged_and_the_rest_of_the_list_goes_on(BadIcon bad, LogLevel level, string line)
    {
        string icon = "bad.png";
        switch (bad)
        {
            // Nothing is registered under this name, so the server answers 404 by itself.
            case BadIcon.NotFound: break;
            case BadIcon.Timeout: Server.Silent(icon); break;
            case BadIcon.ConnectionReset: Server.Reset(icon); break;
            // The length is announced, so 100000 can be refused against the cap of 65536 with the
            // size in the message.
            case BadIcon.DeclaredOverCap: Server.Serve(icon, new byte[100_000], "image/png"); break;
            // A chunked answer has no length up front; the cap is noticed while reading, and the
            // message can't name the total size.
            case BadIcon.StreamedOverCap: Server.Serve(icon, new byte[100_000], "image/png", chunked: true); break;
            case BadIcon.NotAnImage: Server.ServeText(icon, "<html>Not here</html>", "text/html"); break;
            case BadIcon.NotHttp: icon = "file:///etc/hostname"; break;
            // GamesJson keeps text containing "://" as it is instead of turning it into a server
            // address. The marker therefore reaches the JSON unchanged, where the replacement
            // below empties it.
            case BadIcon.NoAddress: icon = "://"; break;
        }
        Server.Serve("good.png", Png(4, 4), "image/png");
        var json = GamesJson(("Bad", icon), ("Good", "good.png"));
        if (bad == BadIcon.NoAddress) json = json.Replace("\"://\"", "\"\"");
        ServeConfig(new Dictionary<string, object> { ["IsShowMoreGames"] = true, ["JsonText"] = json });
        var m = BuildMenuParts();
        WaitFor(() => Entries(m).Length == 1, "the good entry");
        // On a failure the whole log is printed, since the line that came instead usually explains
        // it.
        Assert.True(LogLines.HasContaining(level, line), string.Join("\n", LogLines.Entries));
        // The good game keeps its place, 1, although the bad one before it built no entry.
        Assert.Equal(1, Entries(m)[0].index);
        Assert.True(m.allMoreGames!.activeSelf);
    }

    /// <summary>
    /// The rows are broken syntax, an array at the top level, an object without "Items" and a field
    /// of the wrong type. The third is valid JSON of the wrong shape and has its own warning.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "JSON list is not valid")]
    [InlineData("[{\"GameName\":\"A\"}]", "JSON list is not valid")]
    [InlineData("{\"Games\": []}", "JSON list has no \"Items\" array")]
    [InlineData("{\"Items\": [{\"GameName\": 5}]}", "JSON list is not valid")]
    public void A_list_that_is_not_in_the_format_builds_nothing(string jsonText, string warning)
    {
        ServeConfig(new Dictionary<string, object> { ["IsShowMoreGames"] = true, ["JsonText"] = jsonText });
        var m = BuildMenuParts();
        WaitForConfig();
        // The list is read on a worker; its warning arrives within a few frames.
        WaitFor(() => LogLines.HasContaining(LogLevel.Warning, warning), "the warning: " + warning);
        // A few more frames, so that an entry built after the warning would still be caught.
        Steps(3);
        Assert.Empty(m.gamedatas);
        Assert.Empty(Entries(m));
    }

    [Fact]
    public void Null_entries_and_missing_fields_are_skipped_or_read_as_empty()
    {
        Server.Serve("b.png", Png(4, 4), "image/png");
        var json = "{\"Items\": [null, {\"GameIconUrl\": \"" + Server.Url("b.png") + "\"}]}";
        ServeConfig(new Dictionary<string, object> { ["IsShowMoreGames"] = true, ["JsonText"] = json });
        var m = BuildMenuParts();
        WaitFor(() => Entries(m).Length == 1, "the entry without a name");
        // The null game is skipped with a warning that names its place, and the list goes on with
        // the next one.
        Assert.True(LogLines.Has(LogLevel.Warning, "More-games entry 0 is empty (null); it is skipped."));
        Assert.Equal("", Entries(m)[0].Title!.text);
        Assert.Equal("", Entries(m)[0].GameUrl);
    }

    [Theory]
    [InlineData("{\"IsShowMoreGames\": \"yes\", \"isShowCredits\": 1, \"JsonText\": {\"Items\": []}}", "not true or false")]
    [InlineData("{\"JsonText\": 42}", "not a string")]
    public void Keys_of_the_wrong_type_read_as_their_defaults_with_a_warning(string config, string warning)
    {
        RemoteConfig.SetDefaults("{}");
        // The text is served directly because ServeConfig would serialize the string once more,
        // into a quoted JSON string instead of an object.
        Server.ServeText("config.json", config);
        RemoteConfig.OverrideAddress(Server.Url("config.json"));
        var m = BuildMenuParts();
        WaitForConfig();
        Assert.True(LogLines.HasContaining(LogLevel.Warning, warning));
        Assert.False(m.isShowMoreGames);
        Assert.False(m.isShowCredits);
        Assert.Equal("", m.JsonText);
        Assert.False(m.allMoreGames!.activeSelf);
        Assert.False(m.CreditsBtn!.activeSelf);
    }

    [Fact]
    public void Without_values_everything_reads_as_its_default_review_mode_goes_on_and_the_promotion_hides()
    {
        RemoteConfig.SetDefaults("{}");
        // The silent server gives no answer, so this timeout is what ends the fetch; a short one
        // keeps the test quick.
        RemoteConfig.timeoutSeconds = 0.3f;
        Server.Silent("config.json");
        RemoteConfig.OverrideAddress(Server.Url("config.json"));
        var m = BuildMenuParts();
        WaitForConfig();
        Assert.Equal(RemoteConfigStatus.Failed, RemoteConfig.lastResponse!.status);
        Assert.False(m.allMoreGames!.activeSelf);
        Assert.False(m.CreditsBtn!.activeSelf);
        // A missing isPassedReview counts as false, so with PASSED at 0 review mode stays on and
        // nothing is stored.
        Assert.True(MyandOrvoAds.isinreview);
        Assert.True(iLevelsManager.IsContentLimited);
        Assert.Equal(0, StoredSettings.GetInt("PASSED"));
    }

    [Fact]
    public void LoadFormJson_builds_the_list_from_the_given_text()
    {
        Server.Serve("a.png", Png(4, 4), "image/png");
        RemoteConfig.SetDefaults("{}");
        var m = BuildMenuParts();
        // The fetch sets isShowMoreGames from the configuration, so it has to be over before the
        // test sets the field by hand.
        WaitForConfig();
        m.isShowMoreGames = true;
        m.allMoreGames!.SetActive(false);
        m.LoadFormJson(GamesJson(("A", "a.png")));
        WaitFor(() => Entries(m).Length == 1, "the entry");
        Assert.True(m.allMoreGames.activeSelf);
    }

    [Fact]
    public void An_icon_arriving_after_the_list_was_rebuilt_still_gets_its_own_game()
    {
        using var release = new ManualResetEventSlim();
        Server.Serve("a.png", Png(4, 4), "image/png");
        Server.Held("b.png", Png(4, 4), release);
        Server.Serve("x.png", Png(4, 4), "image/png");
        ServeConfig(new Dictionary<string, object> { ["IsShowMoreGames"] = true, ["JsonText"] = GamesJson(("A", "a.png"), ("B", "b.png")) });
        var m = BuildMenuParts();
        // Waits until the server has seen the request for the second icon, so that its download is
        // really under way when the list is replaced.
        WaitFor(() => Entries(m).Length == 1 && Server.Requests.Contains("/b.png"), "the first entry and the held second icon");

        m.LoadFormJson(GamesJson(("X", "x.png")));
        WaitFor(() => Entries(m).Length == 2, "the entry of the new list");
        release.Set();
        WaitFor(() => Entries(m).Length == 3, "the held icon's entry");

        var late = Entries(m)[2];
        // The new list has a single game, so looking up index 1 in it after the download would
        // find nothing. The entry must use the game its download was started for.
        Assert.Equal((1, "B", "https://example.com/games/b"), (late.index, late.Title!.text, late.GameUrl));
        Assert.DoesNotContain(LogLines.Entries, e => e.level == LogLevel.Error);
    }

    [Fact]
    public void Destroying_the_menu_ends_the_download_and_the_listener()
    {
        Server.Silent("slow.png");
        ServeConfig(new Dictionary<string, object> { ["IsShowMoreGames"] = true, ["JsonText"] = GamesJson(("Slow", "slow.png")) });
        var m = BuildMenuParts();
        // Raised from the 0.5 s of BuildMenuParts before any frames are pumped, so that the
        // download is ended by the destruction and not by its timeout.
        m.IconTimeoutSeconds = 30f;
        WaitFor(() => Server.Requests.Contains("/slow.png"), "the icon request");
        Component.DestroyImmediate(m.gameObject);
        // Another fetch would reach a listener left behind by the destroyed manager, and an error
        // from it would show in the log.
        RemoteConfig.FetchConfigs();
        Steps(3);
        Assert.DoesNotContain(LogLines.Entries, e => e.level == LogLevel.Error && e.message.Contains("failed"));
    }
}
