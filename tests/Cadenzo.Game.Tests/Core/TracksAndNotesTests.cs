/*
 * Loads small generated charts into a level and checks how notes are spawned, placed, pooled,
 * sized and missed. Tests get their level from Level, usually advance it with Step until
 * songPosition reaches the moment of interest, then read the track's runtimeNote list, the notes
 * node or the pool. Settings that must be in place before notes spawn are changed between Level
 * and the first Step, or before a manual PlaySong. The expected numbers follow from 0.5 s and 2
 * units a beat, so a note travels 4 units a second.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Core;

public class TracksAndNotesTests : EngineTest
{
    /// <summary>
    /// Audio is started before the level is loaded, and no frame has run when the level is
    /// returned, so a caller can still alter its mappings. The HUD is switched off on the caller's
    /// own options object, overriding whatever it held.
    /// </summary>
    private LevelScene Level(IEnumerable<MidiNote> notes, LevelOptions? options = null, float clip = 30f)
    {
        LevelRig.StartAudio();
        options ??= new LevelOptions();
        options.withHud = false;
        return LevelRig.Load(LevelRig.Song(notes, clip), options);
    }

    /// <summary>
    /// Counts active objects under the notes node, not entries of runtimeNote, so it shows what is
    /// really in the scene.
    /// </summary>
    private static int ActiveNotes(Track track) =>
        Enumerable.Range(0, track.notesParent!.childCount).Count(i => track.notesParent.GetChild(i).gameObject.activeSelf);

    [Fact]
    public void Pooled_notes_spawn_five_seconds_ahead()
    {
        // The second note lies 0.2 s beyond the five-second horizon at position 0, so it must stay
        // unspawned until the position reaches 0.2 s.
        var near = LevelRig.Note(0, 10, NoteAction.Tap); // 5.0 s
        var far = LevelRig.Note(0, 10.4f, NoteAction.Tap); // 5.2 s
        var level = Level(new[] { near, far }, new LevelOptions { delaySeconds = 0 });
        Step();
        Step();
        Assert.True(level.songManager.currnetNotes![0].created);
        Assert.False(level.songManager.currnetNotes![1].created);
        while (level.songManager.songPosition < 0.2f) Step();
        Assert.True(level.songManager.currnetNotes![1].created);
    }

    [Theory]
    [InlineData(false, 2f, 4f)]
    [InlineData(false, 3.5f, -2f)]
    [InlineData(true, 2f, 4f)]
    [InlineData(true, 3.5f, -2f)]
    public void Individual_notes_are_placed_by_their_time(bool smoothing, float position, float expectedY)
    {
        // Beat 6 is 3 s, so at position 2 the note is one second ahead, 1 × 4 = 4 units up, and at
        // 3.5 it is half a second past, at -2. Smoothing must not change either result.
        var level = Level(new[] { LevelRig.Note(0, 6, NoteAction.Tap) }, new LevelOptions { syncMode = SyncMode.IndividualNote, delaySeconds = 0 });
        Step();
        Step();
        level.trackManager.syncSmoothing = smoothing;
        // The position is handed in directly, so the expected height does not depend on how far
        // the clock has run.
        level.trackManager.UpdateTrack(position, 0.5f);
        var note = level.tracks[0].runtimeNote.Single();
        Assert.Equal(expectedY, note.transform.localPosition.Y, 3);
    }

    [Fact]
    public void Track_mode_moves_the_notes_node()
    {
        // Here the note keeps a fixed place and its parent moves. The one-second delay counts in
        // both: the note sits at (3 + 1) × 4 = 16, and at position 2 the node is (2 + 1) × 4 = 12
        // below the line. Together they leave 4 units, the one second still to go.
        var level = Level(new[] { LevelRig.Note(0, 6, NoteAction.Tap) }, new LevelOptions { delaySeconds = 1 });
        Step();
        Step();
        var note = level.tracks[0].runtimeNote.Single();
        Assert.Equal(16f, note.transform.localPosition.Y, 3);
        level.trackManager.UpdateTrack(2f, 0.5f);
        float line = level.tracks[0].lineArea!.localPosition.Y;
        Assert.Equal(line - 12f, level.tracks[0].notesParent!.localPosition.Y, 3);
        var inTrack = level.tracks[0].transform.InverseTransformPoint(note.transform.position);
        Assert.Equal(line + 4f, inTrack.Y, 3);
    }

    // A chart out of time order on one track (times in s: 4.5, 0.5, 3, 7, 2.5, 6, 2.5). The spawn
    // check must still spawn exactly the notes due within 5 s of the position, each once, and hand
    // out the notes that fall due in one frame in chart order.
    [Fact]
    public void Notes_out_of_time_order_spawn_when_due_and_in_chart_order_within_a_frame()
    {
        float[] beats = { 9, 1, 6, 14, 5, 12, 5 };
        var chart = beats.Select(b => LevelRig.Note(0, b, NoteAction.Tap)).ToArray();
        var level = Level(chart, new LevelOptions { delaySeconds = 0 });
        Step();
        Step();
        var notes = level.songManager.currnetNotes!;
        // Position 0: everything up to 5 s is due at once, in chart order.
        Assert.Equal(new[] { 4.5f, 0.5f, 3f, 2.5f, 2.5f }, level.tracks[0].runtimeNote.Select(n => n.noteTime));
        // The horizons are about 6.2 s and 7.1 s, so the first pass brings in the 6 s note and the
        // second the 7 s note.
        foreach (float until in new[] { 1.2f, 2.1f })
        {
            while (level.songManager.songPosition < until) Step();
            // Read from the position actually reached, because a frame can step past the target.
            float horizon = level.songManager.songPosition + 5f;
            Assert.All(notes, n => Assert.Equal(n.time <= horizon, n.created));
        }
        // The created flags cannot reveal a note spawned twice; the list length can. It also
        // counts notes already past the line, such as the one at 0.5 s.
        Assert.Equal(notes.Count, level.tracks[0].runtimeNote.Count);
    }

    // Tracks 0 and 1 both claim notes named C; GSharp belongs to no track.
    [Theory]
    [InlineData(true, NoteName.C, 1, 0)]   // the shared mark stops the later track
    [InlineData(false, NoteName.C, 1, 1)]  // immediate mode: each track makes its own object
    [InlineData(true, NoteName.GSharp, 0, 0)]
    [InlineData(false, NoteName.GSharp, 0, 0)]
    public void A_note_goes_to_every_track_whose_entry_it_matches_but_is_spawned_once_from_the_pool(
        bool useNotePool, NoteName name, int onFirst, int onSecond)
    {
        var note = LevelRig.Note(0, 4, NoteAction.Tap);
        note.noteName = name;
        var level = Level(new[] { note }, new LevelOptions { useNotePool = useNotePool, delaySeconds = 0 });
        // Must be changed before the first Step, while the note has not yet been handed to the
        // tracks.
        level.trackManager.midiTracksMapping!.mapping[1].noteTarget = NoteName.C;
        Step();
        Step();
        Assert.Equal(onFirst, level.tracks[0].runtimeNote.Count);
        Assert.Equal(onSecond, level.tracks[1].runtimeNote.Count);
        Assert.All(level.tracks.Skip(2), t => Assert.Empty(t.runtimeNote));
        // Guards against a stray object that is active in the scene but missing from the lists.
        Assert.Equal(onFirst + onSecond, level.tracks.Sum(ActiveNotes));
    }

    [Fact]
    public void Long_note_body_is_sized_from_its_length_and_reset_exactly()
    {
        // Three beats at 2 units each give a body of 6. The body's collider is shorter by
        // noteLengthSizeOffset and centred at half its own height, so its lower end stays at 0.
        var level = Level(new[] { LevelRig.Note(2, 4, NoteAction.LongPress, lengthBeats: 3) }, new LevelOptions { delaySeconds = 0 });
        Step();
        Step();
        var note = level.tracks[2].runtimeNote.Single();
        var body = note.applyNoteLenghtTarget!;
        var bodyVolume = body.GetComponent<BoxCollider>()!;
        Assert.Equal(6f, body.size.Y, 4);
        Assert.Equal(6f - note.noteLengthSizeOffset, bodyVolume.size.Y, 4);
        Assert.Equal(3f - note.noteLengthSizeOffset * 0.5f, bodyVolume.center.Y, 4);
        Assert.Equal(6f, note.GetComponent<BoxCollider>()!.size.Y, 4);
        // Compared without tolerance afterwards, since a reused note must not carry over any
        // remainder of its former length.
        note.ResetNoteLength();
        Assert.Equal(0f, body.size.Y);
        Assert.Equal(NoteTemplates.HeadVolumeHeight, note.GetComponent<BoxCollider>()!.size.Y);
        Assert.Equal(Vector3.Zero, note.GetComponent<BoxCollider>()!.center);
    }

    [Fact]
    public void Detecter_halves_and_restores_alpha()
    {
        var go = new GameObject("Body");
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.color = new Color(1, 0, 0, 1);
        var detecter = go.AddComponent<LongNoteDetecter>();
        detecter.OnTouchDown();
        Assert.Equal(new Color(1, 0, 0, 0.5f), renderer.color);
        detecter.OnTouchUp();
        Assert.Equal(new Color(1, 0, 0, 1), renderer.color);
    }

    [Fact]
    public void The_pool_reuses_returned_objects_in_creation_order_and_skips_destroyed_ones()
    {
        var level = Level(Array.Empty<MidiNote>(), new LevelOptions { poolSizePerType = 2 });
        Step();
        var pool = level.trackManager.PooledNotes.Where(n => n.noteType == 0).ToList();
        Assert.Equal(2, pool.Count);
        GameObject.Destroy(pool[0].gameObject);
        Step();
        // An object without a note component must be ignored: no exception, and no extra entry in
        // the pool.
        level.trackManager.ResetNoteToPool(new GameObject("not a note"));
        // Two notes due together need two objects while only one pooled object survives, which
        // forces both reuse and creation.
        var chart = new[] { LevelRig.Note(0, 4, NoteAction.Tap), LevelRig.Note(1, 4, NoteAction.Tap) };
        level.songManager.PlaySong(LevelRig.Song(chart, 30), 0);
        Step();
        Assert.Same(pool[1], level.tracks[0].runtimeNote.Single());
        Assert.DoesNotContain(level.trackManager.PooledNotes, n => n == pool[0]);
        // One taken from the pool, one made for the second note; the destroyed one is gone.
        Assert.Equal(2, level.trackManager.PooledNotes.Count(n => n.noteType == 0));
    }

    [Fact]
    public void The_pool_is_grown_for_the_busiest_moment_of_the_chart_before_the_song_plays()
    {
        // 40 taps within two seconds on one track, with the pool made for 2.
        var chart = Enumerable.Range(0, 40).Select(i => LevelRig.Note(0, 8 + i * 0.1f, NoteAction.Tap)).ToArray();
        // The taps run from 4.0 s to 5.95 s. Near position 0 only those up to 5 s, about 21, are
        // due, so 40 objects after the first step shows that the pool is sized from the chart and
        // not note by note.
        var level = Level(chart, new LevelOptions { poolSizePerType = 2, delaySeconds = 0 });
        Step();
        int made = level.trackManager.PooledNotes.Count(n => n.noteType == 0);

        while (level.songManager.songPosition < 8f) Step();

        Assert.True(made >= 40, $"the pool holds {made} tap objects before the song");
        // An unchanged count means that no tap object was added to the pool during play.
        Assert.Equal(made, level.trackManager.PooledNotes.Count(n => n.noteType == 0));
        Assert.All(level.songManager.currnetNotes!, n => Assert.True(n.created));
    }

    [Fact]
    public void A_missing_template_is_reported_once_and_never_instantiated()
    {
        // Automatic play is off so that the template can be removed before a song needs it.
        var level = Level(Array.Empty<MidiNote>(), new LevelOptions { playOnAwake = false });
        level.trackManager.notePrefabMapping!.notesPrefab[1].prefab = null;
        Step();
        // Two long notes on different tracks both need the missing template, yet the log may hold
        // the message only once.
        var chart = new[] { LevelRig.Note(0, 4, NoteAction.LongPress, 1), LevelRig.Note(1, 5, NoteAction.LongPress, 1) };
        level.songManager.PlaySong(LevelRig.Song(chart, 30), 0);
        Steps(5);
        const string message = "The prefab type index at 1 shouldn't be null, please check the NotePrefabMapping asset";
        Assert.Equal(1, LogLines.Entries.Count(e => e.level == LogLevel.Error && e.message == message));
        Assert.DoesNotContain(level.trackManager.PooledNotes, n => n.noteType == 1);
    }

    [Fact]
    public void More_tracks_than_mapping_entries_leave_the_extra_tracks_empty()
    {
        var level = Level(new[] { LevelRig.Note(0, 4, NoteAction.Tap) }, new LevelOptions { playOnAwake = false });
        // Two entries remain, so tracks 2 and 3 have none; each accounts for one log line.
        level.trackManager.midiTracksMapping!.mapping.RemoveRange(2, 2);
        Step();
        level.songManager.PlaySong();
        Assert.Equal(2, LogLines.Entries.Count(e => e.level == LogLevel.Info && e.message == "Mapping has not enough track count!"));
        Assert.Null(level.tracks[3].allNotes);
    }

    [Fact]
    public void A_held_long_note_passing_the_line_is_not_missed_an_unheld_one_is_missed_once()
    {
        // The note spans 2 s to 2.5 s, so by 3.5 s it is a full second past its end.
        var level = Level(new[] { LevelRig.Note(2, 4, NoteAction.LongPress, lengthBeats: 1) }, new LevelOptions { delaySeconds = 0 });
        Step();
        Step();
        var note = level.tracks[2].runtimeNote.Single();
        // Held from its time (2 s) on by the track's key.
        while (level.songManager.songPosition < note.noteTime) Step();
        InputRig.SetNamedKeyHeld(level.noteAreas[2].key, true);
        while (level.songManager.songPosition < 3.5f) Step();
        Assert.Equal(0, level.statsSystem.missed);
        InputRig.SetNamedKeyHeld(level.noteAreas[2].key, false);

        // Plays the same chart again with the key up. The first play left the miss count at 0, so
        // the single miss comes from this one. The loop below relies on songPosition having
        // dropped back under 3.5 s.
        level.songManager.PlaySong();
        Step();
        while (level.songManager.songPosition < 3.5f) Step();
        Assert.Equal(1, level.statsSystem.missed);
        Assert.False(ActiveNotes(level.tracks[2]) > 0);
    }
}
