/*
 * Checks RemoteConfig, which fetches a JSON object over HTTP and answers typed lookups from it or
 * from shipped defaults. The constructor installs two defaults and a listener that collects
 * responses; Fetch starts a fetch and pumps frames until that listener has been called. The
 * address comes from the override if one is set, otherwise from a stored setting, and with neither
 * the fetch completes as NoAddress. RemoteConfig is used through static members, so Dispose
 * removes the override after each test.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Net;

public class RemoteConfigTests : EngineTest
{
    private readonly LoopbackHttpServer server = new();
    private readonly List<RemoteConfigResponse> responses = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one starts with these two defaults
    /// and an empty response list.
    /// </summary>
    public RemoteConfigTests()
    {
        RemoteConfig.SetDefaults("""{"flag": true, "name": "shipped"}""");
        RemoteConfig.AddFetchCompletedListener(responses.Add);
    }

    public override void Dispose()
    {
        // Null removes the override, so the address does not outlive the server it points to.
        RemoteConfig.OverrideAddress(null);
        server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Completion arrives on a later frame, so this remembers the count, pumps until it grows, and
    /// then requires growth by exactly one: a listener called twice for one fetch fails here.
    /// </summary>
    private RemoteConfigResponse Fetch()
    {
        int before = responses.Count;
        RemoteConfig.FetchConfigs();
        Assert.True(LoopbackHttpServer.PumpFrames(() => responses.Count > before), "the fetch never completed");
        Assert.Equal(before + 1, responses.Count);
        return responses[^1];
    }

    [Fact]
    public void Fetched_values_replace_the_shipped_defaults_and_absent_keys_read_as_the_caller_default()
    {
        server.ServeText("config", """{"flag": false, "other": "x"}""");
        RemoteConfig.OverrideAddress(server.Url("config"));
        var response = Fetch();
        Assert.Equal(RemoteConfigStatus.Fetched, response.status);
        Assert.False(RemoteConfig.GetBool("flag", true));
        Assert.Equal("x", RemoteConfig.GetString("other"));
        // "name" exists in the shipped defaults but not in the fetched object. The fetched set
        // replaces the defaults as a whole and is not merged with them, so the caller's fallback
        // is returned.
        Assert.Equal("fallback", RemoteConfig.GetString("name", "fallback"));
    }

    [Fact]
    public void Listeners_hear_of_the_fetch_on_a_later_frame_not_during_the_call()
    {
        // With neither override nor stored address nothing goes over the network, so a single step
        // is enough. The listener still waits for that step, so callers can rely on not being
        // called back inside FetchConfigs.
        RemoteConfig.FetchConfigs();
        Assert.Empty(responses);
        Step();
        Assert.Single(responses);
        Assert.Equal(RemoteConfigStatus.NoAddress, responses[0].status);
        Assert.Equal("shipped", RemoteConfig.GetString("name"));
    }

    [Fact]
    public void The_stored_setting_gives_the_address_when_there_is_no_override()
    {
        server.ServeText("stored", """{"name": "from settings"}""");
        StoredSettings.SetString(RemoteConfig.AddressSettingKey, server.Url("stored"));
        Assert.Equal(RemoteConfigStatus.Fetched, Fetch().status);
        Assert.Equal("from settings", RemoteConfig.GetString("name"));
    }

    public enum Bad { NotFound, Timeout, Reset, NotJson, JsonArray, TooLarge, FileScheme }

    [Theory]
    [InlineData(Bad.NotFound, "404")]
    [InlineData(Bad.Timeout, "timed out")]
    [InlineData(Bad.Reset, "")]
    [InlineData(Bad.NotJson, "not a JSON object")]
    [InlineData(Bad.JsonArray, "the text is an array")]
    [InlineData(Bad.TooLarge, "bytes allowed")]
    [InlineData(Bad.FileScheme, "only http and https")]
    public void A_failed_fetch_still_completes_and_falls_back_to_the_shipped_defaults(Bad bad, string reason)
    {
        // A good fetch first, so the fallback is visible.
        server.ServeText("good", """{"name": "remote"}""");
        RemoteConfig.OverrideAddress(server.Url("good"));
        Fetch();
        Assert.Equal("remote", RemoteConfig.GetString("name"));

        // Keeps the Timeout case short, as its server path does not answer.
        RemoteConfig.timeoutSeconds = 0.3f;
        // NotFound and FileScheme need no case: the first asks for a path that nothing was served
        // on, and the second does not use the server.
        switch (bad)
        {
            case Bad.Timeout: server.Silent("bad"); break;
            case Bad.Reset: server.Reset("bad"); break;
            case Bad.NotJson: server.ServeText("bad", "{ this is not json"); break;
            case Bad.JsonArray: server.ServeText("bad", "[1, 2]"); break;
            // One byte over the limit is the smallest body that must be refused.
            case Bad.TooLarge: server.Serve("bad", new byte[RemoteConfig.MaxBytes + 1]); break;
        }
        RemoteConfig.OverrideAddress(bad == Bad.FileScheme ? "file:///etc/passwd" : server.Url("bad"));
        var response = Fetch();
        Assert.Equal(RemoteConfigStatus.Failed, response.status);
        Assert.Contains(reason, response.error);
        // The earlier good fetch had set "remote". A failed fetch does not keep those values but
        // goes back to the shipped ones.
        Assert.Equal("shipped", RemoteConfig.GetString("name"));
        Assert.True(LogLines.HasContaining(LogLevel.Warning, "using the shipped defaults"));
    }

    /// <summary>
    /// Each row gives the JSON value, the caller's fallback, the expected result and whether a
    /// warning is due. In the four accepted rows the fallback is the opposite of the expected
    /// value, so a lookup that wrongly returned the fallback would fail.
    /// </summary>
    [Theory]
    [InlineData("true", false, true, false)]
    [InlineData("false", true, false, false)]
    [InlineData("\"true\"", false, true, false)]
    [InlineData("\"FALSE\"", true, false, false)]
    [InlineData("1", false, false, true)]
    [InlineData("\"yes\"", true, true, true)]
    [InlineData("null", false, false, true)]
    [InlineData("{}", true, true, true)]
    public void Bools_read_true_false_or_their_strings_and_anything_else_gives_the_default_with_a_warning(string json, bool fallback, bool expected, bool warns)
    {
        // Replaces the constructor's defaults. No fetch runs, so the lookup reads this object
        // directly.
        RemoteConfig.SetDefaults("{\"k\": " + json + "}");
        Assert.Equal(expected, RemoteConfig.GetBool("k", fallback));
        Assert.Equal(warns, LogLines.HasContaining(LogLevel.Warning, "Remote configuration key \"k\""));
    }

    /// <summary>
    /// Numbers and booleans are not converted to text: 5 gives "dflt" and a warning, not "5".
    /// </summary>
    [Theory]
    [InlineData("\"text\"", "text", false)]
    [InlineData("\"\"", "", false)]
    [InlineData("5", "dflt", true)]
    [InlineData("true", "dflt", true)]
    [InlineData("[\"a\"]", "dflt", true)]
    public void Strings_read_strings_only(string json, string expected, bool warns)
    {
        RemoteConfig.SetDefaults("{\"k\": " + json + "}");
        Assert.Equal(expected, RemoteConfig.GetString("k", "dflt"));
        Assert.Equal(warns, LogLines.HasContaining(LogLevel.Warning, "not a string"));
    }

    [Fact]
    public void A_removed_listener_is_not_called_and_a_failing_listener_does_not_stop_the_others()
    {
        int calls = 0;
        void Counting(RemoteConfigResponse _) => calls++;
        // Added ahead of Counting, so Counting is reached only if the exception is caught for each
        // listener separately.
        RemoteConfig.AddFetchCompletedListener(_ => throw new InvalidOperationException("boom"));
        RemoteConfig.AddFetchCompletedListener(Counting);
        RemoteConfig.FetchConfigs();
        Step();
        Assert.Equal(1, calls);
        Assert.True(LogLines.HasContaining(LogLevel.Error, "A remote configuration listener failed"));
        // Both uses of Counting make delegates with the same target and method. Such delegates
        // compare equal, which lets the removal find the one that was added.
        RemoteConfig.RemoveFetchCompletedListener(Counting);
        RemoteConfig.FetchConfigs();
        Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Defaults_that_are_not_a_json_object_are_reported_and_leave_no_values()
    {
        // The constructor had already set valid defaults. The refused text drops them too, so
        // "name" no longer reads "shipped" below.
        Assert.False(RemoteConfig.SetDefaults("[true]"));
        Assert.False(RemoteConfig.hasDefaults);
        Assert.True(LogLines.HasContaining(LogLevel.Error, "shipped remote configuration defaults are not a JSON object"));
        Assert.Equal("d", RemoteConfig.GetString("name", "d"));
    }
}
