using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

public partial class Autoplay
{
    private void Replan(SongManager song)
    {
        ReleaseEverything();
        plannedChart = song.currnetNotes;
        plannedSection = song.sectionSerial;
        plan.Clear();
        nextNote = 0;
        var manager = song.trackManager!;
        trackStates = new TrackState[manager.Tracks.Count];
        // Each track has at most one finger down and one just lifted (its end not yet reported).
        fingers.Reserve(2 * manager.Tracks.Count);
        if (plannedChart == null) return;
        foreach (var note in plannedChart)
        {
            int track = TrackOf(manager, note);
            if (track < 0 || note.time < song.PlayStartTime || note.time >= song.PlayEndTime) continue; // outside the part in play
            var (action, direction, threshold) = KindOf(manager, note);
            plan.Add(new AutoplayNote(note.time, note.noteLength, track, action, direction, threshold));
        }
        // Stable by time: notes of equal time keep their chart order.
        var ordered = plan.OrderBy(n => n.time).ToList();
        plan.Clear();
        plan.AddRange(ordered);
    }

    /// <summary>The first track whose mapping takes the note, as the note pool spawns it.</summary>
    private static int TrackOf(TrackManager manager, MidiNote note)
    {
        var mapping = manager.midiTracksMapping;
        if (mapping == null) return -1;
        // Taking the smaller count keeps the result valid as an index into both lists: with five
        // mappings and four tracks, only 0 to 3 are tried.
        int count = Math.Min(mapping.mapping.Count, manager.Tracks.Count);
        for (int i = 0; i < count; i++)
            if (mapping.CompareMidiMapping(mapping.mapping[i], note)) return i;
        return -1;
    }

    /// <summary>The kind of the note's type, read from an object of that type in the pool; without
    /// one, from the octave convention of the game's own charts.</summary>
    private static (NoteAction, SwipeDirection, float) KindOf(TrackManager manager, MidiNote note)
    {
        // Without a prefab mapping the type is 0, which is still looked up in the pool before the
        // octave decides.
        int type = manager.notePrefabMapping?.GetNoteType(note) ?? 0;
        foreach (var pooled in manager.PooledNotes)
            if (pooled.IsAlive() && pooled.noteType == type) return (pooled.action, pooled.swipeDirection, pooled.swipeThreshold);
        return note.noteOctave switch
        {
            LevelMappingAssets.LongPressOctave => (NoteAction.LongPress, SwipeDirection.Up, 1f),
            LevelMappingAssets.SwipeUpOctave => (NoteAction.Swipe, SwipeDirection.Up, 1f),
            LevelMappingAssets.SwipeDownOctave => (NoteAction.Swipe, SwipeDirection.Down, 1f),
            LevelMappingAssets.SwipeLeftOctave => (NoteAction.Swipe, SwipeDirection.Left, 1f),
            LevelMappingAssets.SwipeRightOctave => (NoteAction.Swipe, SwipeDirection.Right, 1f),
            _ => (NoteAction.Tap, SwipeDirection.Up, 1f),
        };
    }

    /// <summary>Starts playing a note; false when its track is still busy with a press this frame.</summary>
    private bool TryPress(AutoplayNote note)
    {
        ref var state = ref trackStates[note.track];
        var track = songManager!.trackManager!.Tracks[note.track];
        string key = track.noteArea?.key ?? "";
        bool useKey = note.action != NoteAction.Swipe && input == AutoplayInput.Keys && !string.IsNullOrEmpty(key) && track.noteArea?.keyboardInputHandler != null;

        // A key must be seen up before it can be seen down again.
        if (state.keyHeld)
        {
            InputRig.SetNamedKeyHeld(key, false);
            state.keyHeld = false;
            state.keyReleasedFrame = Time.frameCount;
            return false;
        }
        if (useKey && state.keyReleasedFrame == Time.frameCount) return false;
        if (state.fingerId != 0) { fingers.Release(state.fingerId); state.fingerId = 0; state.swiping = false; }

        float holdUntil = note.action == NoteAction.LongPress ? note.time + note.length + HoldBeyondTailSeconds : float.NegativeInfinity;
        state.releaseAt = holdUntil;
        // Pressed exactly at the note's time, as a perfect player's press read between frames would be.
        long now = EngineClock.Now;
        // Song seconds to go, over the rate, are the seconds to wait.
        long at = now + EngineClock.FromSeconds((note.time - songManager.SongTimeAt(now)) / songManager.EffectivePlaybackRate);
        if (useKey)
        {
            InputRig.SetNamedKeyHeld(key, true, at);
            state.keyHeld = true;
            return true;
        }

        var position = ScreenPointOf(track);
        int finger = nextFingerId;
        nextFingerId = nextFingerId >= 1000 ? 1 : nextFingerId + 1;
        fingers.Press(finger, position, at);
        state.fingerId = finger;
        if (note.action == NoteAction.Swipe)
        {
            state.swiping = true;
            state.swipeFramesDone = 0;
            state.swipeDirection = note.direction;
            state.fingerStart = position;
            // A little beyond the threshold, in pixels of the main camera.
            var camera = Camera.main;
            state.swipePixels = note.swipeThreshold * 1.5f * (camera?.pixelsPerUnit ?? 100f);
        }
        return true;
    }

    /// <summary>Ends taps after one frame, long notes after their tail, and moves swipe fingers.</summary>
    private void AdvanceHolds(float songPosition)
    {
        var tracks = songManager!.trackManager!.Tracks;
        for (int i = 0; i < trackStates.Length && i < tracks.Count; i++)
        {
            ref var state = ref trackStates[i];
            if (state.keyHeld && songPosition >= state.releaseAt)
            {
                InputRig.SetNamedKeyHeld(tracks[i].noteArea?.key ?? "", false);
                state.keyHeld = false;
                state.keyReleasedFrame = Time.frameCount;
            }
            if (state.fingerId == 0) continue;
            if (state.swiping)
            {
                // With three swipe frames and 150 pixels, successive calls move the finger to 50,
                // 100 and 150 pixels; the fourth lifts it. The releaseAt time plays no part in
                // swipes.
                state.swipeFramesDone++;
                if (state.swipeFramesDone <= SwipeFrames)
                {
                    float share = (float)state.swipeFramesDone / SwipeFrames;
                    fingers.MoveTo(state.fingerId, state.fingerStart + Direction(state.swipeDirection) * state.swipePixels * share);
                    continue;
                }
                fingers.Release(state.fingerId);
                state.fingerId = 0;
                state.swiping = false;
            }
            else if (songPosition >= state.releaseAt)
            {
                fingers.Release(state.fingerId);
                state.fingerId = 0;
            }
        }
    }

    /// <summary>
    /// Undoes the notes from firstNoteOfLastPress up to nextNote when the frame after their press
    /// finds the song paused. Rewinding nextNote lets them be pressed again on resume, and clearing
    /// lastPressFrame stops a second undo.
    /// </summary>
    private void TakeBackLastPresses()
    {
        var tracks = songManager!.trackManager!.Tracks;
        for (int i = firstNoteOfLastPress; i < nextNote; i++)
        {
            int t = plan[i].track;
            ref var state = ref trackStates[t];
            if (state.keyHeld) InputRig.SetNamedKeyHeld(tracks[t].noteArea?.key ?? "", false);
            if (state.fingerId != 0) fingers.Cancel(state.fingerId);
            // Resetting here also makes a second note on the same track pass through without
            // cancelling again.
            state = default;
        }
        nextNote = firstNoteOfLastPress;
        lastPressFrame = -1;
    }

    /// <summary>
    /// Update calls this every frame while playing is false; once the states are reset, later
    /// passes send no more key releases.
    /// </summary>
    private void ReleaseEverything()
    {
        var tracks = songManager?.trackManager?.Tracks;
        for (int i = 0; i < trackStates.Length; i++)
        {
            ref var state = ref trackStates[i];
            if (state.keyHeld && tracks != null && i < tracks.Count) InputRig.SetNamedKeyHeld(tracks[i].noteArea?.key ?? "", false);
            state = default;
        }
        fingers.ReleaseAll();
    }

    /// <summary>
    /// Unit vectors with y pointing up, scaled by swipePixels in AdvanceHolds; a value not listed
    /// counts as right.
    /// </summary>
    private static Vector2 Direction(SwipeDirection direction) => direction switch
    {
        SwipeDirection.Up => new Vector2(0, 1),
        SwipeDirection.Down => new Vector2(0, -1),
        SwipeDirection.Left => new Vector2(-1, 0),
        _ => new Vector2(1, 0),
    };

    /// <summary>The screen point of the track's hit line, where a finger takes its notes.</summary>
    private static Vector2 ScreenPointOf(Track track)
    {
        // A track without a line area is touched at its own position instead.
        var world = track.lineArea != null ? track.lineArea.position : track.transform.position;
        var camera = Camera.main;
        if (camera == null) return Vector2.Zero;
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }
}
