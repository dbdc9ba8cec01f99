/*
 * Runs the per-frame half of a track's input: it reads the track's key and the followed finger,
 * then settles the press that TriggerNote began. While a recorder is recording, Record takes the
 * whole frame and no note is judged. Otherwise currentNote, set by TriggerNote, goes to
 * JudgeLongPress or JudgeSwipe, which clear it once the outcome is known.
 */
using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

public partial class NoteArea
{
    protected override void Update()
    {
        bool keys = keyboardInputHandler != null;
        if (keys)
        {
            // The default touch has phase Began and finger id 0, so TriggerNote takes it as a
            // fresh press at screen position (0, 0).
            if (InputRig.GetKeyDown(key)) TriggerNote(default);
            else if (InputRig.GetKeyUp(key)) EndPress();
        }

        // The followed finger, or the all-zero touch (phase Began) when it is not down.
        InputRig.TryGetTouchByFingerId(currentFingerID, out var t);
        bool touchEnded = t.phase == TouchPhase.Ended || t.phase == TouchPhase.Canceled;
        if (touchEnded && currentFingerID != -1) EndPress();

        var recorder = NoteRecordingHook.Current;
        if (recorder != null && recorder.IsRecording)
        {
            Record(recorder, t, touchEnded, keys);
            return;
        }

        if (currentNote == null) return;
        if (currentNote.action == NoteAction.LongPress) JudgeLongPress(t, touchEnded, keys);
        else if (currentNote.action == NoteAction.Swipe) JudgeSwipe(t, keys);
    }

    private void JudgeLongPress(Touch t, bool touchEnded, bool keys)
    {
        var note = currentNote!;
        // A finger still in phase Began is neither held nor ended, so that frame settles nothing
        // and the note waits.
        bool held = t.phase == TouchPhase.Moved || t.phase == TouchPhase.Stationary || (keys && InputRig.GetKey(key));
        bool tailPassed = longNoteDetecter != null && longNoteDetecter.exitedLineArea;
        if (held)
        {
            // A hold that outlasts the tail is scored here without waiting for the release. The
            // distance comes from touchDownNotePosition, so it grades the moment of the press.
            if (!tailPassed) return;
            AddCombo(note, touchDownNotePosition);
            FinishLongNote();
        }
        else if (touchEnded || (keys && InputRig.GetKeyUp(key)))
        {
            // Releasing before the tail has passed goes to BreakCombo, which also counts a miss.
            if (tailPassed) AddCombo(note, touchDownNotePosition);
            else songManager?.comboSystem?.BreakCombo();
            FinishLongNote();
        }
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
        if (note.alreadyMissed)
        {
            currentNote = null;
            return;
        }

        bool complete = keys && keyboardInputHandler != null && InputRig.GetKey(keyboardInputHandler.KeyFor(note.swipeDirection));
        if (!complete)
        {
            // Began also stands for a finger that is not down, whose zero position would otherwise
            // be measured as travel.
            if (t.phase == TouchPhase.Began || currentFingerID == -1) return;
            var a = ToWorld(touchDownPosition);
            var b = ToWorld(t.position);
            // Differences are start minus current, so rightward and upward travel is negative:
            // from X 2 to 3.5, dx is -1.5, which completes a Right swipe at threshold 1.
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

        // Sound, score and effect read the note, so they precede KillNote, which may detach, pool
        // or destroy it.
        PlayHitSound(note);
        AddCombo(note, touchDownNotePosition);
        if (effect != null && !note.noTapEffect) effect.EmitEffects(note.transform);
        KillNote(note);
        currentNote = null;
    }

    private void Record(INoteRecordingTarget recorder, Touch t, bool touchEnded, bool keys)
    {
        // The first direction found is kept until the release; later movement does not change it.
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

        bool released = (touchEnded && currentFingerID != -1) || (keys && InputRig.GetKeyUp(key));
        if (!released) return;

        float start = touchDownTimeInSong;
        float duration = (songManager?.songPosition ?? 0f) - start;
        // Duration is tested first: with a threshold of 0.3 s, a 0.5 s press is a LongPress even
        // if it travelled, while a 0.2 s one is a Swipe or a Tap.
        var action = duration > recorder.LongNoteThresholdSeconds ? NoteAction.LongPress
            : hasPossibleDirection ? NoteAction.Swipe : NoteAction.Tap;
        var direction = hasPossibleDirection ? possibleDirection : SwipeDirection.Left;
        // With the id at -1, a touch that still reads Ended is not recorded a second time.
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
