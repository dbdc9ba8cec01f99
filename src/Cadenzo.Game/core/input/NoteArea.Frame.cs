using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

public partial class NoteArea
{
    // The track's key as this area has seen it, change by change.
    private bool keyHeld;
    // The song time of the lane's last key change, and the track's list reset it belongs to.
    private double lastChangeAt = double.NegativeInfinity;
    private int lastChangeResets = -1;

    /// <summary>A key change's song time, never earlier than the lane's change before it. Changes come in
    /// the order they happened, but a stale stamp or a refit of the song clock between two frames can
    /// map a later change to an earlier song time: a release would then count before its press, and a
    /// replay, which orders each lane's changes by song time, would swap them and judge another play.
    /// A new note list (a section loop's jump, a restart) starts the order again.</summary>
    private double InOrder(double at)
    {
        int resets = track?.noteListResets ?? 0;
        if (resets != lastChangeResets)
        {
            lastChangeResets = resets;
            lastChangeAt = double.NegativeInfinity;
        }
        if (at < lastChangeAt) at = lastChangeAt;
        lastChangeAt = at;
        return at;
    }

    protected override void Update()
    {
        bool keys = keyboardInputHandler != null;
        bool keyReleased = false;
        if (keys)
        {
            // Every change of the key since the last frame, each at its own time: a tap shorter than
            // a frame is a press and a release, and presses during a stall are judged when they happened.
            var playback = replay?.playback;
            if (playback != null)
            {
                // A replay: the recorded changes due by this frame, each judged at its recorded song time.
                if (replay!.EnsureChecked() && songManager != null)
                {
                    double now = songManager.SongTimeAt(InputRig.frameTimestamp);
                    while (playback.TryNext(laneIndex, now, out var e)) keyReleased |= KeyChange(e.IsDown, e.songTime);
                }
            }
            else
            {
                var keep = replay?.recorder;
                foreach (var change in InputRig.GetKeyChanges(key))
                {
                    if (change.down == keyHeld) continue;
                    double at = InOrder(SongTimeAt(change.timestamp));
                    // A press while paused is not judged, so it is not kept either.
                    if (keep != null && !(change.down && songManager is { songPaused: true }))
                        keep.Add(at, change.timestamp, change.down ? ReplayEventKind.LaneDown : ReplayEventKind.LaneUp, laneIndex);
                    keyReleased |= KeyChange(change.down, at);
                }
            }
        }
        else keyHeld = false;

        // The followed finger, or the all-zero touch (phase Began) when it is not down.
        InputRig.TryGetTouchByFingerId(currentFingerID, out var t);
        bool touchEnded = t.phase == TouchPhase.Ended || t.phase == TouchPhase.Canceled;
        if (touchEnded && currentFingerID != -1) EndPress();

        var recorder = NoteRecordingHook.Current;
        if (recorder != null && recorder.IsRecording)
        {
            Record(recorder, t, touchEnded, keyReleased);
            return;
        }

        if (currentNote == null) return;
        if (currentNote.action == NoteAction.LongPress)
        {
            if (touchEnded && currentFingerID != 0) ReleaseLongNote(t.timestamp != 0 ? t.timestamp : InputRig.frameTimestamp);
        }
        else if (currentNote.action == NoteAction.Swipe) JudgeSwipe(t, keys);
    }

    /// <summary>The track's key went down or up at song time <paramref name="at"/>; true for a release.</summary>
    private bool KeyChange(bool down, double at)
    {
        if (down == keyHeld) return false;
        keyHeld = down;
        if (down)
        {
            TriggerNoteAt(default, at);
            return false;
        }
        EndPress();
        if (currentNote?.action == NoteAction.LongPress && currentFingerID == 0) ReleaseLongNoteAt(at);
        return true;
    }

    /// <summary>After every press of the frame: long notes held to their tail score, and notes whose
    /// time has passed beyond the widest window are missed.</summary>
    protected override void LateUpdate()
    {
        FinishKillAnimations();
        if (songManager == null || songManager.songPaused) return;
        var recorder = NoteRecordingHook.Current;
        if (recorder != null && recorder.IsRecording) return;
        double now = songManager.SongTimeAt(InputRig.frameTimestamp);
        var note = currentNote;
        if (note != null && !note.judgementDone)
        {
            if (note.action == NoteAction.LongPress && note.inInteraction && now >= note.noteTime + note.noteLength)
            {
                AddCombo(note, currentNoteError, note.noteTime + note.noteLength);
                note.judgementDone = true;
                FinishLongNote();
            }
            else if (note.action == NoteAction.Swipe && now > note.noteTime + ReachSeconds)
            {
                // Never completed: missed once, and dropped.
                note.alreadyMissed = true;
                note.judgementDone = true;
                note.inInteraction = false;
                Miss(note.noteTime + ReachSeconds);
                currentNote = null;
            }
        }
        MissByTime(now);
    }

    /// <summary>The held long note let go at <paramref name="timestamp"/>: scored from (tail − the table's
    /// release window) on, an early release (a miss) before.</summary>
    private void ReleaseLongNote(long timestamp) => ReleaseLongNoteAt(SongTimeAt(timestamp));

    /// <summary>The held long note let go at song time <paramref name="released"/>.</summary>
    private void ReleaseLongNoteAt(double released)
    {
        var note = currentNote;
        if (note == null || note.judgementDone) { FinishLongNote(); return; }
        double tail = note.noteTime + note.noteLength;
        if (released >= tail - ReleaseSeconds)
        {
            // Held through its tail, it counts at the tail, as if the frame had seen it there.
            AddCombo(note, currentNoteError, Math.Min(released, tail));
            note.judgementDone = true;
            // Scored: it travels on as a note completed while held does.
            note.inInteraction = true;
        }
        else
        {
            note.inInteraction = false;
            Miss(released);
        }
        FinishLongNote();
    }

    private void FinishLongNote()
    {
        longNoteDetecter?.OnTouchUp();
        currentNote = null;
        longNoteDetecter = null;
        sustainEffect?.StopEffect();
    }

    private void JudgeSwipe(Touch t, bool keys)
    {
        var note = currentNote!;
        if (!(t.phase == TouchPhase.Moved || t.phase == TouchPhase.Ended || keys)) return;
        if (note.alreadyMissed || note.judgementDone)
        {
            currentNote = null;
            return;
        }

        bool complete = keys && keyboardInputHandler != null && DirectionKeyHeld(note.swipeDirection);
        if (!complete)
        {
            if (t.phase == TouchPhase.Began || currentFingerID == -1) return;
            var a = ToWorld(touchDownPosition);
            var b = ToWorld(t.position);
            float dx = a.X - b.X, dy = a.Y - b.Y, s = note.swipeThreshold;
            complete = note.swipeDirection switch
            {
                SwipeDirection.Up => dy <= -s,
                SwipeDirection.Down => dy >= s,
                SwipeDirection.Left => dx >= s,
                SwipeDirection.Right => dx <= -s,
                _ => false,
            };
            if (!complete) return;
        }

        PlayHitSound(note);
        // A swipe is judged at its press, so it counts there too.
        AddCombo(note, currentNoteError, note.noteTime + currentNoteError);
        note.judgementDone = true;
        if (effect != null && !note.noTapEffect) effect.EmitEffects(note.transform);
        KillNote(note);
        currentNote = null;
    }

    private void Record(INoteRecordingTarget recorder, Touch t, bool touchEnded, bool keyReleased)
    {
        if (hasTriggeredSomething && !hasPossibleDirection)
        {
            var a = ToWorld(touchDownPosition);
            var b = ToWorld(t.position);
            float dx = a.X - b.X, dy = a.Y - b.Y, s = recorder.SwipeThresholdWorld;
            var k = keyboardInputHandler;
            // Horizontal rules come first: a diagonal drag is recorded as Left or Right.
            if ((k != null && hasDirectionKey(k.left)) || dx >= s) SetDirection(SwipeDirection.Left);
            else if ((k != null && hasDirectionKey(k.right)) || dx <= -s) SetDirection(SwipeDirection.Right);
            else if ((k != null && hasDirectionKey(k.up)) || dy <= -s) SetDirection(SwipeDirection.Up);
            else if ((k != null && hasDirectionKey(k.down)) || dy >= s) SetDirection(SwipeDirection.Down);
        }

        bool released = (touchEnded && currentFingerID != -1) || keyReleased;
        if (!released) return;

        float start = touchDownTimeInSong;
        float duration = (songManager?.songPosition ?? 0f) - start;
        var action = duration > recorder.LongNoteThresholdSeconds ? NoteAction.LongPress
            : hasPossibleDirection ? NoteAction.Swipe : NoteAction.Tap;
        var direction = hasPossibleDirection ? possibleDirection : SwipeDirection.Left;
        currentFingerID = -1;
        hasTriggeredSomething = false;
        hasPossibleDirection = false;
        recorder.RecordPress(track, action, direction, start, duration);
    }

    private void SetDirection(SwipeDirection direction)
    {
        hasPossibleDirection = true;
        possibleDirection = direction;
    }

    /// <summary>Whether the key of a swipe direction is held in this frame (in a replay: by the recorded events).</summary>
    private bool DirectionKeyHeld(SwipeDirection direction)
    {
        if (replay?.playback is { } playback)
            return songManager != null && playback.DirectionHeld(direction, songManager.SongTimeAt(InputRig.frameTimestamp));
        return InputRig.GetKey(keyboardInputHandler!.KeyFor(direction));
    }

    /// <summary>True when the rig reports the key code held, released this frame or pressed this frame.</summary>
    private static bool hasDirectionKey(KeyCode code) => InputRig.GetKey(code) || InputRig.GetKeyUp(code) || InputRig.GetKeyDown(code);

    private Vector3 ToWorld(Vector2 screen)
    {
        // Without a camera the screen position passes through unchanged, so distances are then in
        // screen units.
        _camera ??= Camera.main;
        return _camera != null ? _camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0)) : new Vector3(screen, 0);
    }
}
