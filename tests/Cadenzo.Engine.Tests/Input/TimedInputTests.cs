/*
 * Feeds key and touch changes with explicit timestamps and checks what the next frame exposes.
 * Changes gather between frames, Step publishes them, and the following Step replaces them.
 * Touches take one step more: TouchFeed collects presses and lifts, and its Feed passes them to
 * the rig before the frame.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Input;

/// <summary>Every key and touch change reaches the frame with the time it was read, however short
/// the press and however long the gap between frames.</summary>
public class TimedInputTests : EngineTest
{
    [Fact]
    public void Every_change_fed_during_a_stall_reaches_the_next_frame_with_its_own_time()
    {
        InputRig.BindKey("Track0", KeyCode.D);
        // Five 1 ms taps 40 ms apart, all fed before one frame (a 200 ms stall).
        var expected = new List<KeyChange>();
        for (int i = 0; i < 5; i++)
        {
            // Timestamps are in microseconds: the first tap runs from 1000 to 2000, the fifth from
            // 161000 to 162000.
            long down = 1000 + i * 40_000, up = down + 1000;
            InputRig.SetKeyHeld(KeyCode.D, true, down);
            InputRig.SetKeyHeld(KeyCode.D, false, up);
            expected.Add(new KeyChange(true, down));
            expected.Add(new KeyChange(false, up));
        }
        Step(0.2);
        Assert.Equal(expected, InputRig.GetKeyChanges("Track0").ToArray());
        // Readers of the per-frame state still see one change per frame: the first tap's press.
        Assert.True(InputRig.GetKeyDown("Track0"));

        // With nothing new fed, the list is empty again: changes last for one frame.
        Step();
        Assert.Empty(InputRig.GetKeyChanges("Track0").ToArray());
    }

    [Fact]
    public void A_key_held_by_two_sources_changes_once()
    {
        InputRig.BindKey("Track0", KeyCode.D);
        InputRig.BindKey("Track0", KeyCode.F);
        InputRig.SetKeyHeld(KeyCode.D, true, 10);
        InputRig.SetKeyHeld(KeyCode.F, true, 20);
        InputRig.SetKeyHeld(KeyCode.D, false, 30);
        InputRig.SetKeyHeld(KeyCode.F, false, 40);
        Step();
        // The track counts as held while either key is down. F's press at 20 and D's release at 30
        // change nothing, which leaves the first press and the last release.
        Assert.Equal(new[] { new KeyChange(true, 10), new KeyChange(false, 40) }, InputRig.GetKeyChanges("Track0").ToArray());
    }

    [Fact]
    public void Touches_carry_the_time_of_their_press_and_lift()
    {
        var feed = new TouchFeed();
        feed.Press(7, new Vector2(10, 10), timestamp: 500);
        feed.Release(7, timestamp: 520);
        // Press and lift are both waiting, yet this call delivers only the press; the lift follows
        // with the next Feed, so a tap shorter than a frame is still seen.
        feed.Feed();
        Step();
        var began = Assert.Single(InputRig.touches.ToArray());
        Assert.Equal((TouchPhase.Began, 500L), (began.phase, began.timestamp));
        feed.Feed();
        Step();
        var ended = Assert.Single(InputRig.touches.ToArray());
        Assert.Equal((TouchPhase.Ended, 520L), (ended.phase, ended.timestamp));
    }

    [Fact]
    public void The_UI_reads_the_rig_touches_as_pointers_without_a_second_feed()
    {
        var feed = new TouchFeed();
        feed.Press(1500, new Vector2(50, 50));
        feed.Feed();
        Step();
        // The touch id serves as the pointer id.
        Assert.NotNull(EventSystem.current.GetPressedPointer(1500));
        feed.Release(1500);
        feed.Feed();
        Step();
        Assert.Null(EventSystem.current.GetPressedPointer(1500));
    }

    [Fact]
    public void The_frame_stamp_comes_from_the_engine_clock()
    {
        long ticks = 12345;
        // A source that stands still makes the stamp exact, however often the clock is read during
        // the frame.
        EngineClock.UseSource(() => ticks);
        Step();
        Assert.Equal(12345, InputRig.frameTimestamp);
    }
}
