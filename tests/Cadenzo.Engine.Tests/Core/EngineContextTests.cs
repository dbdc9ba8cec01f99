/*
 * Checks how EngineContext separates the state behind static members such as Time, Screen and
 * EventSystem. The base class supplies EngineInstance as the current instance, and tests enter
 * further ones with EngineContext.Enter, whose result restores the outer instance when disposed.
 * ReadFrom carries a read over to a task, thread, pool item or timer, to show that the instance
 * travels with the code started. The remaining tests cover simultaneous first reads, reads that
 * must not allocate, and the program's own state, which a thread sees when no instance flows to
 * it.
 */
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Core;

/// <summary>
/// Engine instances: each keeps its own state, the code a test starts sees the test's instance, and
/// leaving an instance puts the outer one back.
/// </summary>
public class EngineContextTests : EngineTest
{
    /// <summary>
    /// ReadFrom picks the way by these names and treats a name it does not know as the timer.
    /// </summary>
    public static TheoryData<string> Starters() => new() { "task", "thread", "thread pool", "timer" };

    // Runs read on the way named and waits for it.
    private static T ReadFrom<T>(string starter, Func<T> read)
    {
        T result = default!;
        using var done = new ManualResetEventSlim();
        // The result is stored before the event is set, so the waiting thread cannot return before
        // the value is there.
        void Run() { result = read(); done.Set(); }
        switch (starter)
        {
            case "task": Task.Run(Run); break;
            case "thread": new Thread(Run).Start(); break;
            case "thread pool": ThreadPool.QueueUserWorkItem(_ => Run()); break;
            default:
                // The timer fires once, after 1 ms. The wait stays inside the using block, as
                // disposing the timer earlier could cancel the callback.
                using (var timer = new Timer(_ => Run(), null, 1, Timeout.Infinite))
                    Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
                return result;
        }
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        return result;
    }

    [Theory]
    [MemberData(nameof(Starters))]
    public void Code_the_test_starts_runs_in_the_tests_instance(string starter)
    {
        Assert.Same(EngineInstance, EngineContext.Current);
        // Three frames and a width of 640 differ from a new instance's 0 and 1080, so a read from
        // the wrong instance would show.
        Steps(3);
        Screen.SetSize(640, 480);

        var seen = ReadFrom(starter, () => (EngineContext.Current, Time.frameCount, Screen.width));

        Assert.Same(EngineInstance, seen.Current);
        Assert.Equal((3, 640), (seen.frameCount, seen.width));
    }

    [Fact]
    public void Instances_keep_their_state_apart_and_leaving_one_puts_the_outer_back()
    {
        Steps(5);
        Time.timeScale = 0.5f;
        var other = new EngineContext();
        using (EngineContext.Enter(other))
        {
            Assert.Same(other, EngineContext.Current);
            Assert.Equal((0, 1f), (Time.frameCount, Time.timeScale));
            FrameLoop.Step(1.0 / 60.0);
            Screen.SetSize(300, 200);
            Assert.Equal(1, Time.frameCount);
        }
        Assert.Same(EngineInstance, EngineContext.Current);
        // The inner step and the size of 300 by 200 left no trace: still 5 frames, half speed and
        // the starting width.
        Assert.Equal((5, 0.5f, 1080), (Time.frameCount, Time.timeScale, Screen.width));
    }

    [Fact]
    public void A_state_read_first_from_many_threads_at_once_is_made_once()
    {
        var fresh = new EngineContext();
        var seen = new EventSystem[8];
        using (EngineContext.Enter(fresh))
        {
            // The barrier holds all eight threads until the last arrives, so their first reads
            // fall as close together as possible.
            using var start = new Barrier(seen.Length);
            var threads = Enumerable.Range(0, seen.Length).Select(i => new Thread(() =>
            {
                start.SignalAndWait(TimeSpan.FromSeconds(10));
                seen[i] = EventSystem.current;
            })).ToList();
            // Started and joined while the fresh instance is entered, so that it is the one they
            // carry.
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
        }
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }

    [Fact]
    public void After_the_reset_reading_any_state_allocates_nothing()
    {
        using (EngineContext.Enter(new EngineContext()))
        {
            // The reset comes before the measurement so that making the states is not counted.
            EngineHost.Reset();
            // This counter covers only the current thread, so tests running beside this one do not
            // disturb it. The assertions wait until the second reading because they may allocate
            // themselves.
            long before = GC.GetAllocatedBytesForCurrentThread();
            int frames = Time.frameCount;
            bool modal = ModalInput.owner != null;
            int width = Screen.width;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal((0, false, 1080), (frames, modal, width));
            Assert.Equal(0, bytes);
        }
    }
    private sealed class ProbeState { public int value = 7; }

    [Fact]
    public void The_programs_state_of_a_slot_is_one_object_whether_read_on_the_fast_way_or_looked_up()
    {
        Assert.True(EngineContext.InstancesAllowed);
        var slot = new ContextSlot<ProbeState>();
        ProbeState? outside = null, again = null;
        // A thread that carries no entered instance reads the program's state (looked up, as some
        // instance was entered in this process), and the engine's reset of the program makes no other.
        using (ExecutionContext.SuppressFlow())
        {
            var thread = new Thread(() =>
            {
                // Called before the first read of the slot, which must then return the object
                // listed in the program's States and not a second one.
                EngineContext.Process.MakeAllStates();
                outside = slot.Value;
                outside.value = 8;
                again = slot.Value;
            });
            thread.Start();
            thread.Join();
        }
        Assert.NotNull(outside);
        Assert.Contains(outside, EngineContext.Process.States);
        Assert.Same(outside, again);
        // Back on the test's thread the slot belongs to the test's instance: its own object, still
        // at 7 although the program's was set to 8.
        Assert.NotSame(outside, slot.Value);
        Assert.Equal(7, slot.Value.value);
    }
}
