/*
 * Drives touch input through a TouchFeed and checks what InputRig then shows a game. Each test
 * queues presses, moves and releases on the feed; Frame hands them over and steps the engine once,
 * after which InputRig holds that frame's touches. The expected phases depend on how many frames
 * pass between actions, so adding or dropping a Frame call changes what a test proves. The raw
 * feeding test bypasses the feed and gives InputRig an array directly.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Input;

public class TouchInputTests : EngineTest
{
    private readonly TouchFeed feed = new();

    /// <summary>
    /// Feeds before stepping, because the step makes the fed touches current. A step with nothing
    /// fed leaves the list empty.
    /// </summary>
    private void Frame()
    {
        feed.Feed();
        Step();
    }

    /// <summary>
    /// Keeps the list's own order, so one comparison checks the count, order and phase of the
    /// touches, as in "1:Began,0:Began".
    /// </summary>
    private static string Phases() =>
        string.Join(",", InputRig.touches.ToArray().Select(t => $"{t.fingerId}:{t.phase}"));

    [Fact]
    public void All_zero_touch_is_default_and_an_index_outside_the_list_gives_it_cancelled()
    {
        // Began is the zero value of the phase, so an all-zero touch looks like finger 0 just
        // pressed. A bad index therefore has to come back as Canceled to be told apart from a
        // press.
        var zero = default(Touch);
        Assert.Equal(TouchPhase.Began, zero.phase);
        Assert.Equal(0, zero.fingerId);
        Assert.Equal(Vector2.Zero, zero.position);

        feed.Press(3, new Vector2(10, 20));
        Frame();
        Assert.Equal(1, InputRig.touchCount);
        Assert.Equal(3, InputRig.GetTouch(0).fingerId);
        foreach (var index in new[] { 1, 5, -1 })
            Assert.Equal(zero with { phase = TouchPhase.Canceled }, InputRig.GetTouch(index));
        Assert.Equal(Touch.Canceled, InputRig.GetTouch(1));

        Assert.True(InputRig.TryGetTouchByFingerId(3, out var found));
        Assert.Equal(new Vector2(10, 20), found.position);
        // On a miss the out value is the all-zero touch, whose phase reads Began, so callers must
        // check the returned bool.
        Assert.False(InputRig.TryGetTouchByFingerId(0, out var none));
        Assert.Equal(zero, none);
    }

    [Fact]
    public void A_finger_goes_through_began_moved_stationary_and_ended_once_each()
    {
        feed.Press(0, new Vector2(100, 100));
        Frame();
        var t = InputRig.GetTouch(0);
        Assert.Equal((TouchPhase.Began, Vector2.Zero, 1), (t.phase, t.deltaPosition, t.tapCount));

        feed.MoveTo(0, new Vector2(130, 90));
        Frame();
        t = InputRig.GetTouch(0);
        Assert.Equal((TouchPhase.Moved, new Vector2(30, -10)), (t.phase, t.deltaPosition));
        Assert.Equal(1f / 60f, t.deltaTime, 5);

        Frame();
        Assert.Equal(TouchPhase.Stationary, InputRig.GetTouch(0).phase);

        // A move and a release in one frame merge into a single Ended touch that still carries the
        // last movement: 140 - 130 = 10.
        feed.MoveTo(0, new Vector2(140, 90));
        feed.Release(0);
        Frame();
        t = InputRig.GetTouch(0);
        Assert.Equal((TouchPhase.Ended, new Vector2(140, 90), new Vector2(10, 0)), (t.phase, t.position, t.deltaPosition));

        Frame();
        Assert.Equal(0, InputRig.touchCount);
        Assert.Equal(0, feed.activeFingers);
    }

    [Fact]
    public void A_tap_between_two_frames_shows_began_then_ended()
    {
        // Both actions precede the first frame, so the end is held back one frame and code that
        // polls once a frame still sees the press.
        feed.Press(0, new Vector2(5, 5));
        feed.Release(0);
        Frame();
        Assert.Equal("0:Began", Phases());
        Frame();
        Assert.Equal("0:Ended", Phases());
        Frame();
        Assert.Equal("", Phases());
    }

    [Fact]
    public void Fingers_are_listed_in_press_order_and_a_reused_id_waits_for_its_end()
    {
        feed.Press(1, new Vector2(0, 0));
        feed.Press(0, new Vector2(50, 0));
        Frame();
        Assert.Equal("1:Began,0:Began", Phases());

        feed.Release(1);
        feed.Press(1, new Vector2(300, 0));  // the same id again before its end went out
        feed.Cancel(0);
        Frame();
        Assert.Equal("1:Ended,0:Canceled", Phases());
        Frame();
        Assert.Equal("1:Began", Phases());
        Assert.Equal(new Vector2(300, 0), InputRig.GetTouch(0).position);
    }

    [Fact]
    public void Quick_taps_at_one_spot_count_up_and_a_slow_one_starts_again()
    {
        feed.Press(0, new Vector2(10, 10));
        feed.Release(0);
        Frame();
        Frame();
        // The two frames above have shown Began and Ended, so this press begins at once. It lands
        // 2 units from the first tap, which still counts as the same spot.
        feed.Press(0, new Vector2(12, 10));
        Frame();
        Assert.Equal(2, InputRig.GetTouch(0).tapCount);
        feed.Release(0);
        Frame();
        // Sixty frames of 1/60 s make about one second. The next press is at the same position, so
        // the elapsed time alone resets the count.
        for (int i = 0; i < 60; i++) Frame();
        feed.Press(0, new Vector2(12, 10));
        Frame();
        Assert.Equal(1, InputRig.GetTouch(0).tapCount);
    }

    [Fact]
    public void Touches_last_one_frame_unless_fed_again_and_raw_feeding_is_copied()
    {
        Touch[] fed = [new Touch { fingerId = 7, phase = TouchPhase.Began, position = new Vector2(1, 2) }];
        InputRig.FeedTouches(fed);
        fed[0] = fed[0] with { fingerId = 8 };   // changing the caller's array afterwards changes nothing
        Step();
        Assert.Equal(7, InputRig.GetTouch(0).fingerId);
        Step();
        Assert.Equal(0, InputRig.touchCount);
    }

    [Fact]
    public void Moving_or_lifting_a_finger_that_is_not_down_is_logged_and_ignored()
    {
        feed.MoveTo(4, Vector2.One);
        feed.Release(4);
        Frame();
        Assert.Equal(0, InputRig.touchCount);
        Assert.True(LogLines.HasContaining(LogLevel.Warning, "finger 4 is not down"));
    }
}
