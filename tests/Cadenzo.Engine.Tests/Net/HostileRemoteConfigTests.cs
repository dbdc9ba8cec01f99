/*
 * Checks that remote configuration survives unreadable answers and throwing listeners. A loopback
 * server supplies the answers, the constructor registers a listener that records each response,
 * and frames must run for a fetch to complete and its listeners to be called.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Net;

/// <summary>Remote answers made to stop the game, and listeners that fail: the game goes on.</summary>
public class HostileRemoteConfigTests : EngineTest
{
    private readonly LoopbackHttpServer server = new();
    private readonly List<RemoteConfigResponse> responses = new();

    public HostileRemoteConfigTests()
    {
        // "name" starts as "shipped", so reading "fetched" later proves that the answer was
        // applied.
        RemoteConfig.SetDefaults("""{"flag": true, "name": "shipped"}""");
        RemoteConfig.AddFetchCompletedListener(responses.Add);
    }

    public override void Dispose()
    {
        // The address is static and would otherwise outlive this test's server.
        RemoteConfig.OverrideAddress(null);
        server.Dispose();
        base.Dispose();
    }

    // A key or a text that no .NET string can hold (a lone surrogate escape) skips that key only.
    [Theory]
    [InlineData("""{"\ud800": 1, "name": "fetched"}""")]
    [InlineData("""{"name": "fetched", "bad": "\udc00"}""")]
    [InlineData("""{"name": "fetched", "x\ud800y": {"\ud800": "\ud800"}}""")]
    public void An_answer_with_lone_surrogate_escapes_keeps_its_readable_keys(string answer)
    {
        server.ServeText("config", answer);
        RemoteConfig.OverrideAddress(server.Url("config"));
        RemoteConfig.FetchConfigs();
        // Completion arrives during a frame, so frames are pumped until the listener has recorded
        // a response.
        Assert.True(LoopbackHttpServer.PumpFrames(() => responses.Count > 0), "the fetch never completed");

        Assert.Equal(RemoteConfigStatus.Fetched, responses[0].status);
        Assert.Equal("fetched", RemoteConfig.GetString("name"));
        Assert.Equal("dflt", RemoteConfig.GetString("bad", "dflt"));
        // "   at " is how .NET starts the lines of a stack trace.
        Assert.DoesNotContain(LogLines.Entries, e => e.message.Contains("   at "));
    }

    [Fact]
    public void A_failing_listener_is_logged_once_without_a_stack_trace_and_the_frames_go_on()
    {
        int calls = 0;
        RemoteConfig.AddFetchCompletedListener(_ => throw new InvalidOperationException("boom"));
        // Registered after the throwing listener, so its count shows that the exception does not
        // keep later listeners from being called.
        RemoteConfig.AddFetchCompletedListener(_ => calls++);
        for (int i = 0; i < 3; i++)
        {
            RemoteConfig.FetchConfigs();
            Step();
        }

        Assert.Equal(3, calls);
        // The listener throws in all three rounds, but one error is logged.
        var error = Assert.Single(LogLines.Messages(LogLevel.Error));
        Assert.Contains("boom", error);
        Assert.DoesNotContain("   at ", error);
    }
}
