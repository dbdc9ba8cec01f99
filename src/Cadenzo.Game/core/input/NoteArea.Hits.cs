using System.Collections;
using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

public partial class NoteArea
{
    // Entries of the track's note list before this index are all judged (or not the track's any more).
    private int scanFrom;
    private int scanResets = -1;

    /// <summary>Scores a note by its timing error (seconds of song time), taken into the player's
    /// time (at a practice rate song time runs rate × as fast) and converted to track units at the
    /// level's speed (<c>deltaDiff</c>), so the stats pick the hit level whose window holds the error:
    /// the windows are the same span of the player's time at every rate. The hit counts at song time
    /// <paramref name="at"/>, in order with the frame's other judgements of every lane.</summary>
    private void AddCombo(Note note, double error, double at)
    {
        var combo = songManager?.comboSystem;
        if (combo == null) return;
        double heard = error / SongSecondsPerSecond;
        combo.Queue(new Judgement
        {
            songTime = at,
            isHit = true,
            lane = laneIndex,
            deltaDiff = ToTrackUnits(heard),
            score = note.score,
            heardErrorSeconds = heard,
            noteTime = (float)note.noteTime,
            note = note,
            trackManager = songManager!.trackManager,
        });
    }

    /// <summary>A miss at song time <paramref name="at"/> (a window's end, an early release), in order with the frame's other judgements.</summary>
    private void Miss(double at) =>
        songManager?.comboSystem?.Queue(new Judgement { songTime = at, isHit = false, lane = laneIndex });

    /// <summary>A timing error as a distance along the track: notes travel beatSize units per beat.</summary>
    private float ToTrackUnits(double error)
    {
        var scroll = new ScrollFunction(songManager?.secPerBeat ?? 0f, songManager?.trackManager?.beatSize ?? 1f);
        if (!(scroll.secPerBeat > 0)) return 0f;
        return scroll.Units((float)Math.Abs(error));
    }

    /// <summary>The level's hit-window table (the standard one for an area outside a level).</summary>
    private HitWindowTable Windows => songManager?.comboSystem?.statsSystem?.windows ?? HitWindowPresets.Standard;

    /// <summary>Song seconds per second of the player's time: the rate the song clock runs at.</summary>
    private double SongSecondsPerSecond
    {
        get
        {
            double rate = songManager?.clock.rate ?? 1;
            return rate > 0 && double.IsFinite(rate) ? rate : 1;
        }
    }

    /// <summary>Half-width of the widest window in song seconds: the reach of a press, and how long
    /// after its time an untaken note is missed.</summary>
    private double ReachSeconds => Windows.ReachMilliseconds / 1000.0 * SongSecondsPerSecond;

    /// <summary>How early before its tail a held long note may be released and still score, in song seconds.</summary>
    private double ReleaseSeconds => Windows.ReleaseMilliseconds / 1000.0 * SongSecondsPerSecond;

    private double SongTimeAt(long timestamp) => songManager?.SongTimeAt(timestamp) ?? 0;

    /// <summary>The first untaken, unmissed note of this track (earliest time) whose widest window holds
    /// <paramref name="pressTime"/>, or null.</summary>
    private Note? FirstTakeable(double pressTime)
    {
        var notes = TrackNotes();
        if (notes == null) return null;
        double reach = ReachSeconds;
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

    /// <summary>Misses by time, once per note: an untaken note when song time passes its time + the widest
    /// window; a long note released early, again once its tail's window has passed.</summary>
    private void MissByTime(double now)
    {
        var notes = TrackNotes();
        if (notes == null) return;
        double reach = ReachSeconds;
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
                    Miss(end + reach);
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
