using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Core;

/// <summary>Taking and judging notes on one track: taps, long presses and swipes, by key and by finger.</summary>
public class NoteAreaTests : EngineTest
{
    private const int Tap = LevelMappingAssets.TapType;
    private const int Long = LevelMappingAssets.LongPressType;

    [Theory]
    [InlineData(0.1f, 0)] // Perfect (0.18)
    [InlineData(-0.1f, 0)] // below the line counts the same
    [InlineData(0.3f, 1)] // Great (0.36)
    [InlineData(-0.5f, 2)] // Good (0.54)
    [InlineData(0.65f, 3)] // Bad (0.72)
    public void A_tap_is_judged_by_its_distance_from_the_line(float aboveLine, int expectedLevel)
    {
        var rig = new PlayfieldRig();
        var note = rig.Place(0, Tap, aboveLine);
        rig.Frame();
        var triggered = new List<Note>();
        rig.level.trackManager.onNoteTriggered.AddListener(triggered.Add);

        rig.TapKey(0);

        var expected = new int[4];
        expected[expectedLevel] = 1;
        Assert.Equal(expected, rig.LevelCounts());
        Assert.Equal(1, rig.stats.combo);
        Assert.Equal(0, rig.stats.missed);
        Assert.Equal(new[] { note }, triggered);
        Assert.Empty(rig.Area(0).notesInRange);
        // Put back into the pool (the level uses one): inactive and no longer in use.
        Assert.False(note.gameObject.activeSelf);
        Assert.False(note.inUse);
    }

    [Fact]
    public void Of_two_notes_in_range_a_press_takes_the_one_that_entered_first()
    {
        // The lower note enters first; the higher one enters a frame later, although it is nearer the line.
        var rig = new PlayfieldRig();
        var first = rig.Place(0, Tap, -0.5f);
        rig.Frame();
        var second = rig.Place(0, Tap, 0.05f);
        rig.Frame();
        Assert.Equal(new[] { first, second }, rig.Area(0).notesInRange);

        rig.TapKey(0);
        Assert.Equal(1, rig.stats.levels[2].count); // Good: the first note, 0.5 away
        Assert.True(second.gameObject.activeSelf);
        Assert.Equal(new[] { second }, rig.Area(0).notesInRange);

        rig.TapKey(0);
        Assert.Equal(1, rig.stats.levels[0].count); // Perfect: the second note
        Assert.Equal(2, rig.stats.combo);
    }

    [Fact]
    public void A_press_with_no_note_in_range_only_begins_an_interaction()
    {
        var rig = new PlayfieldRig();
        var area = rig.Area(0);
        int begins = 0, ends = 0, hits = 0;
        area.OnInteractionBegin.AddListener(() => begins++);
        area.OnInteractionEnd.AddListener(() => ends++);
        area.OnNoteHit.AddListener(() => hits++);

        rig.TapKey(0);

        Assert.Equal((1, 1, 0), (begins, ends, hits));
        Assert.Equal(0, rig.stats.combo);
        Assert.Equal(0, rig.stats.missed);
    }

    [Fact]
    public void A_press_while_the_song_is_paused_is_ignored()
    {
        var rig = new PlayfieldRig();
        rig.Place(0, Tap, 0f);
        rig.Frame();
        int begins = 0;
        rig.Area(0).OnInteractionBegin.AddListener(() => begins++);
        rig.level.songManager.songPaused = true;

        rig.Area(0).TriggerNote(new Touch { fingerId = 4 });

        Assert.Equal(0, begins);
        Assert.Equal(-1, rig.Area(0).currentFingerID);
        Assert.Single(rig.Area(0).notesInRange);
    }

    [Fact]
    public void A_press_after_a_tap_was_missed_neither_scores_nor_keeps_the_combo()
    {
        // The note at -1.0 (250 ms late) is past its Bad window: missed once, even inside a wide area
        // volume, and a press then takes nothing.
        var rig = new PlayfieldRig();
        var areaVolume = rig.Area(0).GetComponent<BoxCollider>()!;
        areaVolume.size = areaVolume.size with { Y = 3f };
        var note = rig.Place(0, Tap, 0f);
        rig.Frame();
        rig.MoveTo(note, -1.0f);
        rig.Frame();
        Assert.True(note.alreadyMissed);
        Assert.Equal(1, rig.stats.missed);

        rig.TapKey(0);

        Assert.Equal(0, rig.stats.combo);
        Assert.Equal(new[] { 0, 0, 0, 0 }, rig.LevelCounts());
        Assert.Equal(0, rig.stats.score);
        Assert.Equal(1, rig.stats.missed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_with_a_kill_clip_is_hidden_at_once_and_put_away_after_the_clip(bool pool)
    {
        var rig = new PlayfieldRig(new LevelOptions { useNotePool = pool });
        var note = rig.Place(0, Tap, 0f);
        note.killAnim = new AnimationClip("Pop") { length = 0.5f };
        note.gameObject.AddComponent<Animation>();
        rig.Frame();

        rig.HoldKey(0, true);
        rig.Frame();

        Assert.False(note.gameObject.activeSelf);
        Assert.Null(note.transform.parent); // detached: no longer moves with the track
        Assert.True(note.GetComponent<Animation>()!.IsPlaying("Pop"));
        Assert.Equal(1, rig.stats.levels[0].count);

        rig.Frames(20); // 0.33 s
        Assert.False(note.gameObject.IsDestroyed);
        Assert.Null(note.transform.parent);
        rig.Frames(20); // 0.67 s
        if (pool)
        {
            Assert.Equal(TrackManager.NotesPoolName, note.transform.parent?.name);
            Assert.False(note.inUse);
        }
        else Assert.True(note.gameObject.IsDestroyed);
        Assert.Equal(0, rig.stats.missed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hit_note_put_away_is_not_counted_as_missed(bool pool)
    {
        // Hit notes leave every volume by being deactivated (pool) or destroyed; neither is a miss.
        var rig = new PlayfieldRig(new LevelOptions { useNotePool = pool });
        var note = rig.Place(0, Tap, 0.1f);
        rig.Frame();
        rig.TapKey(0);
        rig.Frames(10);
        Assert.Equal(0, rig.stats.missed);
        Assert.Equal(1, rig.stats.combo);
        Assert.Equal(!pool, note.gameObject.IsDestroyed);
    }

    [Fact]
    public void A_note_that_passes_the_line_untaken_is_missed_once()
    {
        // Timeline: in range at +0.1 -> below the line volume at -1.0 (miss) -> below the boundary (pool).
        var rig = new PlayfieldRig();
        var note = rig.Place(0, Tap, 0.1f);
        rig.Frame();
        rig.MoveTo(note, -1.0f);
        rig.Frame();
        Assert.Equal(1, rig.stats.missed);
        Assert.Empty(rig.Area(0).notesInRange);
        rig.MoveTo(note, -10f);
        rig.Frames(3);
        Assert.Equal(1, rig.stats.missed);
        Assert.False(note.inUse);
        Assert.Equal(0, rig.stats.combo);
    }

    // ---- long notes ----

    [Fact]
    public void A_long_note_is_taken_at_the_press_and_scored_when_its_tail_passes_while_held()
    {
        // One beat long (2 units). Timeline: head +0.2 above the line, pressed (Great at the press
        // distance) -> held while the notes move to -2.3 (the body leaves the line) -> scored next frame.
        var rig = new PlayfieldRig();
        var note = rig.Place(2, Long, 0.2f, lengthBeats: 1);
        note.noHitSound = false;
        note.hitSound = LevelRig.SilentClip(1f);
        var area = rig.Area(2);
        var audio = rig.level.tracks[2].trackHitAudio!;
        int hits = 0;
        area.OnNoteHit.AddListener(() => hits++);
        rig.Frame();
        int effectsBefore = rig.level.effectPool.effectsPools.Count(e => e.inUse);

        rig.HoldKey(2, true);
        rig.Frame();
        Assert.Same(note, area.currentNote);
        Assert.True(note.inInteraction);
        Assert.Equal(1, hits);
        Assert.False(note.DefaultSprite!.enabled);
        Assert.Equal(0.5f, note.GetNoteDetecter()!.spriteRenderer!.color.a);
        Assert.True(area.sustainEffect!.particleSys[0].isPlaying);
        Assert.True(audio.isPlaying);
        Assert.Equal(effectsBefore + 1, rig.level.effectPool.effectsPools.Count(e => e.inUse));
        Assert.Equal(0, rig.stats.combo); // not scored yet
        audio.Stop();

        rig.MoveTo(note, -2.3f);
        rig.Frame(); // the tail's time has come in this frame: scored at once
        Assert.Equal(0, rig.stats.missed); // the held head passed the line: not a miss

        Assert.Equal(1, rig.stats.combo);
        Assert.Equal(1, rig.stats.levels[1].count); // Great: 0.2 at the press
        Assert.Null(area.currentNote);
        Assert.Null(area.longNoteDetecter);
        Assert.Equal(1f, note.GetNoteDetecter()!.spriteRenderer!.color.a);
        Assert.False(area.sustainEffect.particleSys[0].isEmitting);
        Assert.False(audio.isPlaying); // no sound at completion
        Assert.True(note.gameObject.activeSelf); // travels on, not killed

        rig.HoldKey(2, false);
        rig.MoveTo(note, -4f);
        rig.Frames(3);
        Assert.Equal(1, rig.stats.combo);
        Assert.Equal(0, rig.stats.missed);
    }

    [Fact]
    public void A_long_note_released_early_is_a_miss_and_is_missed_again_when_it_leaves_the_line()
    {
        // Timeline: pressed at +0.1 -> released with the tail still above the line (miss 1) ->
        // the whole note below the line volume (miss 2: it is no longer in interaction).
        var rig = new PlayfieldRig();
        var note = rig.Place(2, Long, 0.1f, lengthBeats: 1);
        var area = rig.Area(2);
        int ends = 0;
        area.OnInteractionEnd.AddListener(() => ends++);
        rig.Frame();
        rig.HoldKey(2, true);
        rig.Frame();
        rig.MoveTo(note, -1f);
        rig.Frame();
        Assert.Equal(0, rig.stats.missed);

        rig.HoldKey(2, false);
        rig.Frame();
        Assert.Equal(1, rig.stats.missed);
        Assert.Equal(1, ends);
        Assert.False(note.inInteraction);
        Assert.Null(area.currentNote);
        Assert.Equal(1f, note.GetNoteDetecter()!.spriteRenderer!.color.a);
        Assert.False(area.sustainEffect!.particleSys[0].isEmitting);

        rig.MoveTo(note, -3f);
        rig.Frame();
        Assert.Equal(2, rig.stats.missed);
        Assert.Equal(0, rig.stats.combo);
        Assert.Equal(new[] { 0, 0, 0, 0 }, rig.LevelCounts());
    }

    [Fact]
    public void A_long_note_released_after_its_tail_passed_is_scored()
    {
        // Timeline: pressed at +0.4 (Good) by a finger; the tail passes in the frame the finger lifts.
        var rig = new PlayfieldRig();
        var note = rig.Place(1, Long, 0.4f, lengthBeats: 1);
        rig.Frame();
        rig.fingers.Press(1, rig.ScreenPoint(1));
        rig.Frame();
        Assert.Same(note, rig.Area(1).currentNote);
        rig.MoveTo(note, -2.3f);
        rig.Frame(); // still held (stationary); the body leaves after the polling
        rig.fingers.Release(1);
        rig.Frame(); // ended: the tail has passed

        Assert.Equal(1, rig.stats.combo);
        Assert.Equal(1, rig.stats.levels[2].count);
        Assert.Equal(0, rig.stats.missed);

        // The note's own volume (the whole note) leaves the line after its body did: a scored note is no miss.
        rig.MoveTo(note, -4f);
        rig.Frames(2);
        Assert.Equal(0, rig.stats.missed);
        Assert.Equal(1, rig.stats.combo);
    }

    [Fact]
    public void Resetting_the_area_during_a_held_long_note_keeps_it_current()
    {
        var rig = new PlayfieldRig();
        var note = rig.Place(2, Long, 0f, lengthBeats: 1);
        rig.Frame();
        rig.HoldKey(2, true);
        rig.Frame();

        rig.Area(2).ResetNoteArea();

        Assert.Same(note, rig.Area(2).currentNote);
        Assert.NotNull(rig.Area(2).longNoteDetecter);
        Assert.Equal(-1, rig.Area(2).currentFingerID);
        Assert.Empty(rig.Area(2).notesInRange);
    }

    // ---- swipes ----

    public static TheoryData<SwipeDirection, bool> SwipeCases()
    {
        var data = new TheoryData<SwipeDirection, bool>();
        foreach (var d in Enum.GetValues<SwipeDirection>())
        {
            data.Add(d, true);
            data.Add(d, false);
        }
        return data;
    }

    private static Vector2 Pixels(SwipeDirection direction, float pixels) => direction switch
    {
        SwipeDirection.Up => new Vector2(0, pixels),
        SwipeDirection.Down => new Vector2(0, -pixels),
        SwipeDirection.Left => new Vector2(-pixels, 0),
        _ => new Vector2(pixels, 0),
    };

    [Theory]
    [MemberData(nameof(SwipeCases))]
    public void A_swipe_of_exactly_the_threshold_completes_and_just_below_it_does_not(SwipeDirection direction, bool exactly)
    {
        // The finger moves 60 pixels in the note's direction; the threshold is that distance in world
        // units, or the next float above it.
        var rig = new PlayfieldRig();
        var start = rig.ScreenPoint(1);
        var end = start + Pixels(direction, 60);
        var a = rig.ToWorld(start);
        var b = rig.ToWorld(end);
        float distance = direction is SwipeDirection.Up or SwipeDirection.Down ? MathF.Abs(a.Y - b.Y) : MathF.Abs(a.X - b.X);
        var note = rig.PlaceSwipe(1, direction, 0.1f, exactly ? distance : MathF.BitIncrement(distance));
        var area = rig.Area(1);
        rig.Frame();

        rig.fingers.Press(7, start);
        rig.Frame();
        Assert.Same(note, area.currentNote);
        Assert.True(note.inInteraction);
        Assert.Equal(0, rig.stats.combo);

        rig.fingers.MoveTo(7, end);
        rig.Frame();

        if (exactly)
        {
            Assert.Null(area.currentNote);
            Assert.Equal(1, rig.stats.levels[0].count); // Perfect: 0.1 at the press
            Assert.False(note.gameObject.activeSelf);
        }
        else
        {
            Assert.Same(note, area.currentNote);
            Assert.Equal(0, rig.stats.combo);
        }
    }

    [Fact]
    public void A_long_swipe_in_another_direction_keeps_the_note_until_it_is_missed_once()
    {
        // Up swipe note; the finger travels far down, left and right. The note stays current until it
        // leaves the line, is missed there once, and is dropped without a second miss.
        var rig = new PlayfieldRig();
        var note = rig.PlaceSwipe(1, SwipeDirection.Up, 0.1f, threshold: 0.5f);
        var area = rig.Area(1);
        rig.Frame();
        var start = rig.ScreenPoint(1);
        rig.fingers.Press(3, start);
        rig.Frame();
        foreach (var move in new[] { new Vector2(0, -300), new Vector2(-300, -300), new Vector2(300, 0) })
        {
            rig.fingers.MoveTo(3, start + move);
            rig.Frame();
            Assert.Same(note, area.currentNote);
        }

        rig.MoveTo(note, -1.5f);
        rig.Frame();
        Assert.Equal(1, rig.stats.missed);
        rig.fingers.MoveTo(3, start + new Vector2(0, 400)); // far enough up, but too late
        rig.Frame();
        rig.fingers.Release(3);
        rig.Frame();

        Assert.Null(area.currentNote);
        Assert.Equal(1, rig.stats.missed);
        Assert.Equal(0, rig.stats.combo);
    }

    [Fact]
    public void A_swipe_missed_while_still_in_the_area_is_dropped_without_a_second_miss()
    {
        // The area reaches below the line: the swipe note leaves the line (miss) but stays in the
        // area, so it is still current; with key polling on, the next frame drops it.
        var rig = new PlayfieldRig();
        var areaVolume = rig.Area(1).GetComponent<BoxCollider>()!;
        areaVolume.size = areaVolume.size with { Y = 3f };
        var note = rig.PlaceSwipe(1, SwipeDirection.Left, 0f);
        rig.Frame();
        rig.HoldKey(1, true);
        rig.Frame();
        Assert.Same(note, rig.Area(1).currentNote);

        rig.MoveTo(note, -1f);
        rig.Frame();
        Assert.True(note.alreadyMissed);
        Assert.Equal(1, rig.stats.missed);
        rig.Frame();
        Assert.Null(rig.Area(1).currentNote);

        InputRig.SetKeyHeld(KeyCode.LeftArrow, true);
        rig.Frames(2);
        Assert.Equal(1, rig.stats.missed);
        Assert.Equal(0, rig.stats.combo);
    }

    [Theory]
    [InlineData(SwipeDirection.Up, KeyCode.UpArrow)]
    [InlineData(SwipeDirection.Down, KeyCode.DownArrow)]
    [InlineData(SwipeDirection.Left, KeyCode.LeftArrow)]
    [InlineData(SwipeDirection.Right, KeyCode.RightArrow)]
    public void A_key_taken_swipe_completes_in_the_first_frame_its_direction_key_is_held(SwipeDirection direction, KeyCode key)
    {
        var rig = new PlayfieldRig();
        var note = rig.PlaceSwipe(0, direction, -0.3f);
        rig.Frame();
        rig.HoldKey(0, true);
        rig.Frame();
        Assert.Same(note, rig.Area(0).currentNote);

        // Every other direction key first: nothing.
        foreach (var other in new[] { KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow }.Where(k => k != key))
        {
            InputRig.SetKeyHeld(other, true);
            rig.Frame();
            InputRig.SetKeyHeld(other, false);
            rig.Frame();
        }
        Assert.Same(note, rig.Area(0).currentNote);

        InputRig.SetKeyHeld(key, true);
        rig.Frame();
        Assert.Null(rig.Area(0).currentNote);
        Assert.Equal(1, rig.stats.levels[1].count); // Great: 0.3 at the press
    }

    [Fact]
    public void A_later_touch_with_the_followed_finger_id_is_followed_even_if_it_began_elsewhere()
    {
        // Finger 2 takes a swipe on track 1 and lifts; the area keeps watching id 2, so a new finger 2
        // that goes down over another track and then moves far enough up completes the swipe.
        var rig = new PlayfieldRig();
        var note = rig.PlaceSwipe(1, SwipeDirection.Up, 0f, threshold: 0.5f);
        rig.Frame();
        var start = rig.ScreenPoint(1);
        rig.fingers.Press(2, start);
        rig.Frame();
        rig.fingers.Release(2);
        rig.Frame();
        Assert.Same(note, rig.Area(1).currentNote);
        Assert.Equal(2, rig.Area(1).currentFingerID);

        // The new press lands over track 3, so it is routed there; track 1 still follows id 2.
        var elsewhere = rig.ScreenPoint(3);
        rig.fingers.Press(2, elsewhere);
        rig.Frame();
        Assert.Equal(2, rig.Area(1).currentFingerID);
        rig.fingers.MoveTo(2, start + new Vector2(0, 200));
        rig.Frame();

        Assert.Null(rig.Area(1).currentNote);
        Assert.Equal(1, rig.stats.combo);
    }

    [Theory]
    [InlineData(2)] // on the held lane
    [InlineData(0)] // on another lane
    public void A_mouse_click_while_a_long_note_is_held_by_its_key_does_not_end_the_hold(int clickedTrack)
    {
        const int Mouse = 1500; // the desktop mouse's finger id, apart from key presses
        var rig = new PlayfieldRig();
        var note = rig.Place(2, Long, 0.1f, lengthBeats: 1);
        rig.Frame();
        rig.HoldKey(2, true);
        rig.Frame();
        Assert.Same(note, rig.Area(2).currentNote);

        rig.fingers.Press(Mouse, rig.ScreenPoint(clickedTrack));
        rig.Frame();
        rig.fingers.Release(Mouse);
        rig.Frame();
        Assert.Same(note, rig.Area(2).currentNote);
        Assert.True(note.inInteraction);

        rig.MoveTo(note, -2.3f); // the tail's time has come, still held
        rig.Frame();
        Assert.Equal((1, 0), (rig.stats.combo, rig.stats.missed));
    }
}
