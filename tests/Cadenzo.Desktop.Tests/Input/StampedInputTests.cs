/*
 * Follows stamped presses from the queue to the frame loop. One test runs a writer thread against
 * the test thread through a 64-place queue, another fills a four-place queue and then measures
 * allocation on a single thread. Two tables cover how DesktopInput.TakeStamp picks a time and what
 * X11InputReader.TryStart reports when it returns null. The tests share no state.
 */
using Cadenzo.Engine;

namespace Cadenzo.Desktop.Tests;

/// <summary>Presses stamped on the input reader's thread: the queue to the frame loop keeps their order
/// and stamps without allocating, the frame loop takes a stamp only when it is recent, and the reader
/// stands aside, saying why, where there is no X display.</summary>
public class StampedInputTests
{
    [Fact]
    public void Events_written_on_another_thread_arrive_in_order_with_the_writers_stamps()
    {
        var queue = new StampedInputQueue(64);
        const int count = 20_000;
        var writer = new Thread(() =>
        {
            for (int i = 0; i < count; i++)
            {
                // Each field derives from i, so the reading side can recompute it: i = 27 gives
                // KeyUp, code 66, ticks 1027 and server time 27.
                var e = new StampedInputEvent(i % 2 == 0 ? StampedInputKind.KeyDown : StampedInputKind.KeyUp, 65 + i % 26, 1000 + i, (ulong)i);
                while (!queue.TryEnqueue(e)) Thread.Yield(); // the reader drains it
            }
        });
        writer.Start();
        int next = 0;
        // Bounds the reading loop, so that a missing last event ends in the count check and not in
        // an endless spin.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (next < count && DateTime.UtcNow < until)
        {
            while (queue.TryDequeue(out var e))
            {
                Assert.Equal(1000 + next, e.ticks);
                Assert.Equal((ulong)next, e.serverMilliseconds);
                Assert.Equal(65 + next % 26, e.code);
                next++;
            }
        }
        writer.Join();
        Assert.Equal(count, next);
        Assert.False(queue.TryDequeue(out _));
    }

    [Fact]
    public void A_full_queue_drops_the_newest_counts_it_and_nothing_is_allocated_once_running()
    {
        var queue = new StampedInputQueue(4);
        var e = new StampedInputEvent(StampedInputKind.ButtonDown, 1, 5, 0);
        for (int i = 0; i < 4; i++) Assert.True(queue.TryEnqueue(e with { ticks = i }));
        // The refused event carries ticks 99; ticks 0 still coming out first shows that the full
        // queue overwrote nothing.
        Assert.False(queue.TryEnqueue(e with { ticks = 99 }));
        Assert.Equal(1, queue.Dropped);
        Assert.True(queue.TryDequeue(out var first));
        Assert.Equal(0, first.ticks);
        while (queue.TryDequeue(out _)) { }

        // This counter covers the current thread alone, so tests running in parallel do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
        {
            queue.TryEnqueue(e with { ticks = i });
            queue.TryDequeue(out _);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Theory]
    [InlineData(0.0, 10.0, "none waiting: now")]
    [InlineData(9.997, 9.997, "3 ms before: its own instant")]
    [InlineData(9.76, 9.76, "240 ms before: still its own")]
    [InlineData(9.5, 10.0, "500 ms before (another window's, or stale): now")]
    [InlineData(10.01, 10.0, "after now (never): now")]
    public void The_frame_loop_takes_a_recent_arrival_stamp_and_clears_it(double stampSeconds, double expectedSeconds, string why)
    {
        long now = EngineClock.FromSeconds(10);
        // A slot of 0 means no stamp is waiting.
        long slot = stampSeconds == 0 ? 0 : EngineClock.FromSeconds(stampSeconds);
        Assert.True(EngineClock.FromSeconds(expectedSeconds) == DesktopInput.TakeStamp(ref slot, now), why);
        // Holds for refused stamps too: the 9.5 row yields now, yet its stamp is gone for the next
        // frame.
        Assert.Equal(0, slot);
    }

    [Theory]
    [InlineData(null, "no X display (DISPLAY is not set)")]
    [InlineData("", "no X display (DISPLAY is not set)")]
    [InlineData(":97", "the X display \":97\" could not be opened")]
    public void Without_an_X_display_the_reader_stands_aside_and_says_why(string? display, string reason)
    {
        Assert.Null(X11InputReader.TryStart(display, out string why));
        Assert.Equal(reason, why);
    }
}
