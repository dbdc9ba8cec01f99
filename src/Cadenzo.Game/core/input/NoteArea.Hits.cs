/*
 * Carries out the steps that finish a hit: scoring, the hit sound and the note's removal.
 * TriggerNote runs them at once for a tap, the per-frame judging later for long notes and swipes.
 * AddCombo walks up the note's parents, so it has to run before KillNote, which may detach the
 * note or give it up.
 */
using System.Collections;
using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

public partial class NoteArea
{
    /// <summary>Scores a note by its distance from the hit line at the given world position.</summary>
    private void AddCombo(Note note, Vector3 position)
    {
        // Distances are measured in the track's space: the note hangs under the track's notes node.
        var trackTransform = note.transform.parent?.parent ?? track?.transform;
        // Early and late hits grade alike: with the line at Y 0, a note at local Y -0.3 or 0.3
        // gives a deltaDiff of 0.3.
        var local = trackTransform != null ? trackTransform.InverseTransformPoint(position) : position;
        float lineY = track?.lineArea != null ? track.lineArea.localPosition.Y : 0f;
        float deltaDiff = MathF.Abs(lineY - local.Y);
        songManager?.comboSystem?.AddCombo(1, deltaDiff, note.score);
        songManager?.trackManager?.onNoteTriggered.Invoke(note);
    }

    private void PlayHitSound(Note note)
    {
        if (note.noHitSound || track?.trackHitAudio == null) return;
        track.trackHitAudio.clip = note.hitSound;
        track.trackHitAudio.Play();
    }

    private void KillNote(Note note)
    {
        // A tapped note leaves the list here, making the next one first in line; a swipe note
        // already left at the press, so Remove finds nothing.
        KillNoteAnimation(note);
        notesInRange.Remove(note);
    }

    private void KillNoteAnimation(Note note)
    {
        bool pool = songManager?.trackManager?.useNotePool ?? false;
        var go = note.gameObject;
        if (note.killAnim != null)
        {
            var animation = note.GetComponent<Animation>();
            float delay = note.killAnim.length;
            if (animation != null)
            {
                // A note reused from the pool may already hold the clip, so it is added only when
                // missing.
                if (animation.GetClip(note.killAnim.name) == null) animation.AddClip(note.killAnim, note.killAnim.name);
                animation.Play(note.killAnim.name);
            }
            // Detached with its world position kept, the note no longer follows its old parent
            // while the animation plays.
            go.transform.SetParent(null, true);
            if (pool) StartCoroutine(DelayResetNote(go, delay));
            else StartCoroutine(DelayDestroy(go, delay));
            return;
        }
        if (pool)
        {
            songManager!.trackManager!.ResetNoteToPool(go);
            go.SetActive(false);
        }
        else Destroy(go);
    }

    private IEnumerator DelayResetNote(GameObject noteObject, float delay)
    {
        yield return new WaitForSeconds(delay);
        songManager?.trackManager?.ResetNoteToPool(noteObject);
    }

    private static IEnumerator DelayDestroy(GameObject noteObject, float delay)
    {
        yield return new WaitForSeconds(delay);
        Destroy(noteObject);
    }
}
