/*
 * Covers how a press on a note area is recorded through NoteRecordingHook instead of being judged.
 * The constructor installs a FakeRecorder, then each test drives a PlayfieldRig frame by frame and
 * reads what the area passed to RecordPress. An entry is written when the press ends, with its
 * direction gathered while it was held and its duration taken from the song position. The rig's
 * song does not run, so tests set that position by hand.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Core;

/// <summary>While a recorder records, presses on a note area become recorded notes instead of being judged.</summary>
public class NoteAreaRecordingTests : EngineTest
{
    private sealed class FakeRecorder : INoteRecordingTarget
    {
        /// <summary>
        /// Settable so that a test can stop recording while the recorder stays installed.
        /// </summary>
        public bool IsRecording { get; set; } = true;
        public float SwipeThresholdWorld { get; set; } = 0.5f; // 60 pixels
        public float LongNoteThresholdSeconds { get; set; } = 0.5f;
        /// <summary>
        /// Keeps each call in order, so Assert.Single also catches a press recorded twice.
        /// </summary>
        public readonly List<(Track? track, NoteAction action, SwipeDirection direction, float start, float duration)> recorded = new();

        public void RecordPress(Track? track, NoteAction action, SwipeDirection direction, float startTime, float duration) =>
            recorded.Add((track, action, direction, startTime, duration));
    }

    private readonly FakeRecorder recorder = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts with an empty
    /// recorder. The hook is set after the base constructor has run and before the test builds its
    /// rig.
    /// </summary>
    public NoteAreaRecordingTests() => NoteRecordingHook.Current = recorder;

    /// <summary>
    /// At 60 pixels for 0.5 units, a drag of 100 pixels is about 0.83 units and counts as a swipe,
    /// while 40 pixels is about 0.33 and does not. A hold of 0.5 s is exact in floats (1.5 - 1), so
    /// that row really tests the boundary.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.1f, NoteAction.Tap, SwipeDirection.Left)] // no direction: Left
    [InlineData(0f, 100f, 0.1f, NoteAction.Swipe, SwipeDirection.Up)]
    [InlineData(0f, -100f, 0.1f, NoteAction.Swipe, SwipeDirection.Down)]
    [InlineData(-100f, 0f, 0.1f, NoteAction.Swipe, SwipeDirection.Left)]
    [InlineData(100f, 0f, 0.1f, NoteAction.Swipe, SwipeDirection.Right)]
    [InlineData(-100f, 100f, 0.1f, NoteAction.Swipe, SwipeDirection.Left)] // diagonal: horizontal first
    [InlineData(100f, -100f, 0.1f, NoteAction.Swipe, SwipeDirection.Right)]
    [InlineData(0f, 40f, 0.1f, NoteAction.Tap, SwipeDirection.Left)] // below the threshold
    [InlineData(0f, 100f, 0.75f, NoteAction.LongPress, SwipeDirection.Up)] // long wins, keeps the direction
    [InlineData(0f, 0f, 0.75f, NoteAction.LongPress, SwipeDirection.Left)]
    [InlineData(0f, 0f, 0.5f, NoteAction.Tap, SwipeDirection.Left)] // exactly the threshold is not long
    public void A_finger_press_is_recorded_by_its_drag_and_duration(float dx, float dy, float held, NoteAction action, SwipeDirection direction)
    {
        // Timeline: song at 1.0 s press -> drag -> song at 1.0 + held, release.
        var rig = new PlayfieldRig();
        // Lies in the area when the finger lands, so a press that took it would remove it from
        // notesInRange.
        var note = rig.Place(1, LevelMappingAssets.TapType, 0f);
        rig.Frame();
        var start = rig.ScreenPoint(1);

        rig.level.songManager.songPosition = 1f;
        rig.fingers.Press(4, start);
        rig.Frame();
        rig.fingers.MoveTo(4, start + new Vector2(dx, dy));
        rig.Frame();
        // Must be set before the frame that sees the release, because that frame fixes the
        // duration.
        rig.level.songManager.songPosition = 1f + held;
        rig.fingers.Release(4);
        rig.Frame();

        var entry = Assert.Single(recorder.recorded);
        Assert.Same(rig.level.tracks[1], entry.track);
        Assert.Equal((action, direction), (entry.action, entry.direction));
        Assert.Equal(1f, entry.start);
        // Compared to five decimals because 1.1f - 1f is slightly more than 0.1f.
        Assert.Equal(held, entry.duration, 5);
        // Nothing was judged, and the area forgot the finger and the press.
        Assert.Equal(0, rig.stats.combo);
        Assert.Contains(note, rig.Area(1).notesInRange);
        // -1 means that no finger is followed.
        Assert.Equal(-1, rig.Area(1).currentFingerID);
        Assert.False(rig.Area(1).hasTriggeredSomething);
        Assert.False(rig.Area(1).hasPossibleDirection);
    }

    /// <summary>
    /// No note is placed here: a press is recorded even when the area has nothing to take.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cancelled_touch_is_recorded_like_a_release(bool cancel)
    {
        var rig = new PlayfieldRig();
        var start = rig.ScreenPoint(3);
        rig.level.songManager.songPosition = 2f;
        rig.fingers.Press(7, start);
        rig.Frame();
        rig.level.songManager.songPosition = 2.25f;
        if (cancel) rig.fingers.Cancel(7); else rig.fingers.Release(7);
        rig.Frame();
        rig.Frame(); // the ended finger is no longer followed: nothing more is recorded

        var entry = Assert.Single(recorder.recorded);
        Assert.Same(rig.level.tracks[3], entry.track);
        Assert.Equal((NoteAction.Tap, 2f, 0.25f), (entry.action, entry.start, entry.duration));
    }

    [Theory]
    [InlineData(KeyCode.LeftArrow, SwipeDirection.Left)]
    [InlineData(KeyCode.RightArrow, SwipeDirection.Right)]
    [InlineData(KeyCode.UpArrow, SwipeDirection.Up)]
    [InlineData(KeyCode.DownArrow, SwipeDirection.Down)]
    public void A_key_press_takes_its_direction_from_a_direction_key(KeyCode directionKey, SwipeDirection expected)
    {
        var rig = new PlayfieldRig();
        rig.HoldKey(0, true);
        rig.Frame();
        // The direction key is held for one frame only and is up again before the track key is
        // released, so the area has to remember the direction. The song position does not move, so
        // the press is never long.
        InputRig.SetKeyHeld(directionKey, true);
        rig.Frame();
        InputRig.SetKeyHeld(directionKey, false);
        rig.Frame();
        Assert.Empty(recorder.recorded);
        rig.HoldKey(0, false);
        rig.Frame();

        var entry = Assert.Single(recorder.recorded);
        Assert.Equal((NoteAction.Swipe, expected), (entry.action, entry.direction));
        Assert.Same(rig.level.tracks[0], entry.track);
    }

    [Fact]
    public void The_first_direction_found_stays_for_the_press()
    {
        var rig = new PlayfieldRig();
        var start = rig.ScreenPoint(2);
        rig.fingers.Press(1, start);
        rig.Frame();
        rig.fingers.MoveTo(1, start + new Vector2(0, 100)); // Up
        rig.Frame();
        // Judged afresh, this drag would be Right, since horizontal is tested first. The frame run
        // before it let the area see the upward drag alone and settle on Up.
        rig.fingers.MoveTo(1, start + new Vector2(300, 100)); // now far right
        rig.Frame();
        rig.fingers.Release(1);
        rig.Frame();
        Assert.Equal(SwipeDirection.Up, Assert.Single(recorder.recorded).direction);
    }

    [Fact]
    public void When_the_recorder_stops_recording_presses_are_judged_again()
    {
        var rig = new PlayfieldRig();
        rig.Place(0, LevelMappingAssets.TapType, 0f);
        rig.Frame();
        // Changed after the scene is built and before the press, so the area has to read the flag
        // live. The song position has not moved, so the note on the line is still on time and
        // raises the combo to 1.
        recorder.IsRecording = false;
        rig.TapKey(0);
        Assert.Equal(1, rig.stats.combo);
        Assert.Empty(recorder.recorded);
    }
}
