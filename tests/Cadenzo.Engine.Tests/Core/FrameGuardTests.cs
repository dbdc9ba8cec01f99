/*
 * Makes a frame hook and a component's Update throw on each of five frames, then checks the call
 * counts and the error log. The counts show that the frame loop carries on, and the single log
 * entry shows that repeats of the same failure are not logged again.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Core;

/// <summary>Calls run from the frame that fail: logged once, without a stack trace, and the frame goes on.</summary>
public class FrameGuardTests : EngineTest
{
    private sealed class Failing : Component
    {
        /// <summary>
        /// Raised before the throw, so it counts failed calls too.
        /// </summary>
        public int calls;
        protected internal override void Update()
        {
            calls++;
            throw new InvalidOperationException("update broke");
        }
    }

    [Fact]
    public void A_failing_frame_hook_is_logged_once_and_the_other_hooks_still_run()
    {
        int later = 0;
        Action failing = () => throw new InvalidOperationException("hook broke");
        Action counting = () => later++;
        // The failing hook is added first: a plain invocation of the combined delegate would stop
        // at its exception and never reach the counting one.
        FrameLoop.InputStage += failing;
        FrameLoop.InputStage += counting;
        try
        {
            Steps(5);
        }
        finally
        {
            // Removed in the finally block so the hooks do not stay subscribed if a step throws.
            FrameLoop.InputStage -= failing;
            FrameLoop.InputStage -= counting;
        }
        Assert.Equal(5, later);
        var error = Assert.Single(LogLines.Messages(LogLevel.Error));
        Assert.Contains("hook broke", error);
        // Lines of a .NET stack trace begin with this text.
        Assert.DoesNotContain("   at ", error);
    }

    [Fact]
    public void A_component_failing_every_frame_is_logged_once_and_keeps_being_called()
    {
        var failing = new GameObject("Broken").AddComponent<Failing>();
        Steps(5);

        Assert.Equal(5, failing.calls);
        var error = Assert.Single(LogLines.Messages(LogLevel.Error));
        Assert.Contains("Update of Failing on 'Broken' failed: InvalidOperationException: update broke", error);
        Assert.DoesNotContain("   at ", error);
    }
}
