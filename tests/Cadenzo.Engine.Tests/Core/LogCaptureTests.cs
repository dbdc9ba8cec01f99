using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Core;

/// <summary>A log capture holds the lines of the flow that opened it, wherever that flow runs on, and
/// none written elsewhere at the same time (another test class running beside it).</summary>
public class LogCaptureTests : EngineTest
{
    public static TheoryData<string, Action<Action>> OwnFlow() => new()
    {
        { "this thread", write => write() },
        { "a task it starts", write => Task.Run(write).Wait() },
        { "a thread it starts", write => { var t = new Thread(() => write()); t.Start(); t.Join(); } },
    };

    [Theory]
    [MemberData(nameof(OwnFlow))]
    public void Lines_of_the_capturing_flow_are_held(string where, Action<Action> run)
    {
        using var capture = Log.Capture();
        run(() => Log.Trace("own line " + where, LogLevel.Warning));
        Assert.True(capture.Has(LogLevel.Warning, "own line " + where), where);
    }

    [Fact]
    public async Task Lines_written_elsewhere_at_the_same_time_stay_out()
    {
        using var capture = Log.Capture();
        // Work started outside this flow, as a test running beside this one would be.
        Task elsewhere;
        using (ExecutionContext.SuppressFlow())
            elsewhere = Task.Run(() => Log.Trace("elsewhere", LogLevel.Warning));
        await elsewhere;
        Assert.DoesNotContain(capture.Entries, e => e.message == "elsewhere");
    }

    [Fact]
    public void A_capture_opened_inside_another_holds_its_lines_and_the_outer_one_keeps_them_too()
    {
        using var outer = Log.Capture();
        using (var inner = Log.Capture())
        {
            Log.Trace("both", LogLevel.Info);
            Assert.True(inner.Has(LogLevel.Info, "both"));
        }
        Log.Trace("outer only", LogLevel.Info);
        Assert.True(outer.Has(LogLevel.Info, "both"));
        Assert.True(outer.Has(LogLevel.Info, "outer only"));
    }
}
