using System.Collections;
using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

public partial class NoteArea
{
    // Entries of the track's note list before this index are all judged (or not the track's any more).
    private int scanFrom;
    private int scanResets = -1;

    /// <summary>Scores a note by its timing error (seconds), converted to track units at the level's
    /// speed (<c>deltaDiff</c>), so the stats pick the hit level whose window holds the error.</summary>
    private void AddCombo(Note note, double error)
    {
        songManager?.comboSystem?.AddCombo(1, ToTrackUnits(error), note.score);
        songManager?.comboSystem?.statsSystem?.hitErrors.Add(error, (float)note.noteTime);
        songManager?.trackManager?.onNoteTriggered.Invoke(note);
    }

    /// <summary>A timing error as a distance along the track: notes travel beatSize units per beat.</summary>
    private float ToTrackUnits(double error)
    {
        var scroll = new ScrollFunction(songManager?.secPerBeat ?? 0f, songManager?.trackManager?.beatSize ?? 1f);
        if (!(scroll.secPerBeat > 0)) return 0f;
        return scroll.Units((float)Math.Abs(error));
    }

    /// <summary>Half-width of the widest hit level's window in seconds (Bad): the reach of a press.</summary>
    private double BadWindowSeconds => WindowSeconds(widest: true);

    /// <summary>Half-width of the second widest window (Good): how early a long note may be released.</summary>
    private double GoodWindowSeconds => WindowSeconds(widest: false);

    private double WindowSeconds(bool widest)
    {
        var levels = songManager?.comboSystem?.statsSystem?.levels;
        float secPerBeat = songManager?.secPerBeat ?? 0f;
        float beatSize = songManager?.trackManager?.beatSize ?? 1f;
        if (levels != null && levels.Count > 0 && secPerBeat > 0 && beatSize > 0)
        {
            float first = 0, second = 0;
            for (int i = 0; i < levels.Count; i++)
            {
                float t = levels[i].threshold;
                if (t > first) { second = first; first = t; }
                else if (t > second) second = t;
            }
            float units = widest || levels.Count < 2 ? first : second;
            return units / beatSize * secPerBeat;
        }
        var windows = HitTiming.DefaultWindows;
        return (widest ? windows[^1].milliseconds : windows[^2].milliseconds) / 1000.0;
    }

    private double SongTimeAt(long timestamp) => songManager?.SongTimeAt(timestamp) ?? 0;

    /// <summary>The first untaken, unmissed note of this track (earliest time) whose Bad window holds
    /// <paramref name="pressTime"/>, or null.</summary>
    private Note? FirstTakeable(double pressTime)
    {
        var notes = TrackNotes();
        if (notes == null) return null;
        double reach = BadWindowSeconds;
        Note? best = null;
        for (int i = scanFrom; i < notes.Count; i++)
        {
            var note = notes[i];
            if (!Open(note) || note.taken) continue;
            if (Math.Abs(pressTime - note.noteTime) > reach) continue;
            if (best == null || note.noteTime < best.noteTime) best = note;
        }
        return best;
    }

    /// <summary>Misses by time, once per note: an untaken note when song time passes its time + the Bad
    /// window; a long note released early, again once its tail's window has passed.</summary>
    private void MissByTime(double now)
    {
        var notes = TrackNotes();
        if (notes == null) return;
        double reach = BadWindowSeconds;
        bool prefix = true;
        for (int i = scanFrom; i < notes.Count; i++)
        {
            var note = notes[i];
            if (Open(note) && note != currentNote)
            {
                double end = note.taken ? note.noteTime + note.noteLength : note.noteTime;
                if (now > end + reach)
                {
                    note.alreadyMissed = true;
                    note.judgementDone = true;
                    songManager?.comboSystem?.BreakCombo();
                }
            }
            if (prefix && !Open(note)) scanFrom = i + 1;
            else prefix = false;
        }
    }

    /// <summary>Whether a note of the list is this track's, in play and still to be judged.</summary>
    private bool Open(Note note) =>
        note.IsAlive() && note.inUse && !note.judgementDone && note.parentTrack == track && note.gameObject.activeSelf;

    private List<Note>? TrackNotes()
    {
        if (track == null) return null;
        if (scanResets != track.noteListResets)
        {
            scanResets = track.noteListResets;
            scanFrom = 0;
        }
        if (scanFrom > track.runtimeNote.Count) scanFrom = 0;
        return track.runtimeNote;
    }

    private void PlayHitSound(Note note)
    {
        if (note.noHitSound || track?.trackHitAudio == null) return;
        track.trackHitAudio.clip = note.hitSound;
        track.trackHitAudio.Play();
    }

    private void KillNote(Note note)
    {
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
                if (animation.GetClip(note.killAnim.name) == null) animation.AddClip(note.killAnim, note.killAnim.name);
                animation.Play(note.killAnim.name);
            }
            go.transform.SetParent(null, true);
            dying.Add((go, Time.timeAsDouble + delay, pool));
            return;
        }
        if (pool)
        {
            songManager!.trackManager!.ResetNoteToPool(go);
            go.SetActive(false);
        }
        else Destroy(go);
    }

    /// <summary>Notes playing their kill animation, each with the game time (scaled, so a pause holds
    /// it) at which it goes back to the pool or is destroyed. A list rather than a routine per note, so
    /// a hit allocates nothing.</summary>
    private readonly List<(GameObject note, double due, bool pool)> dying = new(InitialNotesInRange);

    /// <summary>Returns or destroys the notes whose kill animation has played out.</summary>
    private void FinishKillAnimations()
    {
        for (int i = 0; i < dying.Count; i++)
        {
            var (go, due, pool) = dying[i];
            if (Time.timeAsDouble < due) continue;
            dying.RemoveAt(i--);
            if (pool) songManager?.trackManager?.ResetNoteToPool(go);
            else Destroy(go);
        }
    }
}
