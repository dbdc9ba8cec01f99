/*
 * Checks charts made from synthesised audio through the same steps an imported song takes:
 * MusicAnalysis.Of analyses the clip, AudioSongImport.CreateSong turns the result into a SongItem
 * with a BeatChartGenerator, and GetNotes runs that generator. Since the chart is made in
 * GetNotes, tests change the generator's settings after CreateSong and see the effect on the next
 * call. Further tests save and reload the song, or force the fallbacks and warnings for songs that
 * cannot be charted normally.
 */
using Cadenzo.Engine;
using Cadenzo.Import;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Generation.Charting;

/// <summary>The generator on analysed audio: what a player meets when an own song is played.</summary>
public class BeatChartGeneratorTests : EngineTest
{
    private static SongItem SongFrom(SyntheticRhythm.Track track, DifficultyProfile profile) =>
        AudioSongImport.CreateSong("t", null, track.clip, MusicAnalysis.Of(track.clip), profile);

    /// <summary>
    /// Consecutive notes move up, down or stay as the melody under them does: a scale climbing and falling
    /// over four lanes turns back at the edges, so about one step in four cannot follow.
    /// </summary>
    [Theory]
    [InlineData(DifficultyProfile.Normal, 4)]
    [InlineData(DifficultyProfile.Hard, 4)]
    [InlineData(DifficultyProfile.Hard, 6)]
    public void Lanes_follow_the_melody_up_and_down(string difficulty, int tracks)
    {
        var track = SyntheticRhythm.Melody(100, 40);
        var song = SongFrom(track, DifficultyProfile.Find(difficulty)!);
        ((BeatChartGenerator)song.generator!).targetTrackCount = tracks;
        var notes = song.GetNotes().OrderBy(n => n.time).ToList();

        var pairs = new List<(double pitch, int lane)>();
        foreach (var note in notes)
        {
            // Each note is matched to the nearest melody onset, and dropped if that is 50 ms or
            // more away. The lane is the index of the note's name in noteNameMapping, so a higher
            // index counts as up.
            int source = Enumerable.Range(0, track.onsets.Count).MinBy(i => Math.Abs(track.onsets[i] - note.time));
            if (Math.Abs(track.onsets[source] - note.time) < 0.05)
                pairs.Add((track.pitches[source], Array.IndexOf(SongItem.noteNameMapping, note.noteName)));
        }
        // Without this floor, a chart with few matched notes could reach the share below by
        // chance.
        Assert.True(pairs.Count >= notes.Count * 0.8, $"{pairs.Count} of {notes.Count} notes stand on a melody note");
        int agree = 0;
        for (int i = 1; i < pairs.Count; i++)
            if (Math.Sign(pairs[i].pitch - pairs[i - 1].pitch) == Math.Sign(pairs[i].lane - pairs[i - 1].lane)) agree++;
        double share = (double)agree / (pairs.Count - 1);
        Assert.True(share >= 0.65, $"{share:0.00} of the moves follow the melody");
    }

    [Fact]
    public void Held_notes_become_long_notes_and_short_hits_stay_taps()
    {
        var melody = SongFrom(SyntheticRhythm.Melody(100, 30), DifficultyProfile.NormalProfile).GetNotes();
        var drums = SongFrom(SyntheticRhythm.Drums(120, 30), DifficultyProfile.NormalProfile).GetNotes();

        var longs = melody.Where(n => n.noteOctave == LevelMappingAssets.LongPressOctave).ToList();
        // Assert.All passes on an empty list, so this line is what proves that there are long
        // notes.
        Assert.NotEmpty(longs);
        Assert.All(longs, n => Assert.InRange(n.noteLength, 0.6f, 1.2f)); // the held notes last two beats of 0.6 s
        Assert.All(drums, n => Assert.Equal(LevelMappingAssets.TapOctave, n.noteOctave));
    }

    [Fact]
    public void The_chart_is_the_same_after_the_asset_is_saved_and_loaded()
    {
        var track = SyntheticRhythm.Drums(140, 20);
        var song = SongFrom(track, DifficultyProfile.HardProfile);
        string path = Path.Combine(DataDir, "drums.song.json");
        string audio = Path.Combine(DataDir, "drums.wav");
        // The audio has to be on disk before the asset is loaded, as Load is called here with its
        // default decoding.
        WavWriter.Write(audio, track.clip, WavSampleFormat.Float32);
        SongAssetFile.Save(song, path, audio);

        var loaded = SongAssetFile.Load(path);

        Assert.Equal(song.GetNotes().Select(Key), loaded.GetNotes().Select(Key));
        Assert.Equal(song.beatOffset, loaded.beatOffset);
        Assert.Equal(song.tempoConfidence, loaded.tempoConfidence);
        // Comparing the written text also catches stored values that were lost on the way but do
        // not show in the notes.
        Assert.Equal(SongAssetFile.Write(song, "drums.wav"), SongAssetFile.Write(loaded, "drums.wav"));
    }

    /// <summary>
    /// 12 s of drums after a 5 s intro and before a 4 s outro where a melody plays 30 dB under them: quiet
    /// enough to be no part of the music, loud enough for the analysis to find onsets in it.
    /// </summary>
    private static SyntheticRhythm.Track DrumsWithQuietIntroAndOutro()
    {
        // The drums run from 5 s to 17 s of a 21 s clip; the loop below adds the melody outside
        // that range only.
        var track = SyntheticRhythm.Framed(SyntheticRhythm.Drums(128, 12), introSeconds: 5, outroSeconds: 4);
        var data = track.clip.Data.ToArray();
        // Two seconds longer than the clip, so that melody[i] stays in range for each i.
        var melody = SyntheticRhythm.Melody(137, track.clip.lengthSeconds + 2, firstBeat: 0.05).clip.Data;
        for (int i = 0; i < data.Length; i++)
        {
            double t = (double)i / SyntheticRhythm.SampleRate;
            if (t < 5 || t >= 17) data[i] += 0.04f * melody[i];
        }
        // Only the clip is replaced: the track's onsets remain those of the drums, and the test
        // uses the first and last of them as the bounds of the music.
        return track with { clip = new AudioClip("quiet intro", data, 1, SyntheticRhythm.SampleRate) };
    }

    [Theory]
    [InlineData(DifficultyProfile.Easy)]
    [InlineData(DifficultyProfile.Normal)]
    [InlineData(DifficultyProfile.Hard)]
    public void No_note_comes_before_the_music_starts_or_after_it_ends(string difficulty)
    {
        var track = DrumsWithQuietIntroAndOutro();
        var analysis = MusicAnalysis.Of(track.clip);
        // Makes sure that the quiet parts do contain onsets. Without them the chart would have
        // nothing to leave out and the test would pass for no reason.
        Assert.Contains(analysis.onsets, o => o.time < 4.5f);
        Assert.Contains(analysis.onsets, o => o.time > 17.5f);
        var song = AudioSongImport.CreateSong("t", null, track.clip, analysis, DifficultyProfile.Find(difficulty)!);
        string path = Path.Combine(DataDir, "intro.song.json");
        SongAssetFile.Save(song, path, Path.Combine(DataDir, "intro.wav"));

        var notes = song.GetNotes();
        // The test itself writes no intro.wav, so decoding is switched off and the clip in memory
        // is handed over before the loaded song is charted.
        var loaded = SongAssetFile.Load(path, decodeAudio: false);
        loaded.clip = track.clip;

        Assert.NotEmpty(notes);
        Assert.All(notes, n => Assert.InRange(n.time, track.onsets[0] - 0.1, track.onsets[^1] + 0.1));
        // Looking at start times alone would miss a long note that starts inside the music and is
        // held beyond its end.
        Assert.All(notes.Where(n => n.noteOctave == LevelMappingAssets.LongPressOctave),
            n => Assert.True(n.time + n.noteLength <= analysis.music.end + 1e-3f, $"a long note at {n.time} s lasts past the music"));
        Assert.Equal(notes.Select(Key), loaded.GetNotes().Select(Key));
    }

    /// <summary>
    /// An asset analysed before beats were tracked has no beats: it charts on its steady grid exactly as then.
    /// Beats out of order (an edited asset) are warned about and charted the same way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_usable_beats_the_chart_is_the_steady_grid_one(bool disordered)
    {
        var track = SyntheticRhythm.Drums(128, 20);
        var analysis = MusicAnalysis.Of(track.clip);
        var song = AudioSongImport.CreateSong("t", null, track.clip, analysis, DifficultyProfile.HardProfile);
        var generator = (BeatChartGenerator)song.generator!;
        // Both cases start from a song that does have beats, so the chart below differs because
        // they were removed or reversed.
        Assert.NotNull(generator.beats);
        generator.beats = disordered ? generator.beats!.Reverse().ToArray() : null;

        // Built from the values the song and its generator hold, so that the expected plan starts
        // from the same grid as GetNotes.
        var grid = new BeatGrid(generator.beatsPerMinute, song.beatOffset, song.tempoConfidence);
        // Called without beats, the planner works on the steady grid, which gives the expected
        // chart.
        var steady = ChartPlanner.Plan(analysis.onsets, grid, track.clip.length, DifficultyProfile.HardProfile, generator.targetTrackCount, analysis.music);
        Assert.Equal(steady.Select(n => (n.time, SongItem.noteNameMapping[n.lane], n.isLong)),
            song.GetNotes().Select(n => (n.time, n.noteName, n.noteOctave == LevelMappingAssets.LongPressOctave)));
        // The warning has to appear for disordered beats and must not appear for missing ones.
        Assert.Equal(disordered, LogLines.HasContaining(LogLevel.Warning, "Song \"t\": its stored beats are not in ascending order"));
    }

    [Fact]
    public void A_song_without_a_steady_beat_is_charted_from_its_onsets()
    {
        var track = SyntheticRhythm.Unsteady(40);
        var song = SongFrom(track, DifficultyProfile.NormalProfile);
        var notes = song.GetNotes();

        Assert.True(song.tempoConfidence < BeatGrid.SteadyFrom);
        Assert.True(notes.Count > track.onsets.Count / 3, $"{notes.Count} notes for {track.onsets.Count} sounds");
        // Each note must lie within 30 ms of a real sound, so notes moved onto an evenly spaced
        // grid would fail on this unsteady track.
        Assert.All(notes, n => Assert.Contains(track.onsets, t => Math.Abs(t - n.time) < 0.03));
    }

    [Fact]
    public void An_empty_chart_warns_and_tells_the_entry_why()
    {
        var song = new SongItem
        {
            name = "quiet",
            bpm = 120,
            clip = new AudioClip("quiet", new float[44100], 1, 44100),
            useGenetator = true,
            runtimeGenerate = true,
            generator = new BeatChartGenerator(),
        };

        Assert.Empty(song.GetNotes());
        Assert.Contains("no notes", song.chartProblem);
        Assert.True(LogLines.Has(LogLevel.Warning, "Song \"quiet\": " + song.chartProblem));

        // The same song now gets another generator that also yields nothing. chartProblem must
        // name the new reason and not keep the one from the first call.
        song.generator = new SequenceGenerator { algorithm = Algorithm.OnsetRandom, reseed = false, seed = 42 };
        song.onsetData = new[] { 0f, 3f, 0f };
        song.onsetMax = 3f;
        Assert.Empty(song.GetNotes());
        Assert.Contains("onsetMaxThreshold", song.chartProblem);
    }

    [Fact]
    public void An_unknown_difficulty_warns_and_plays_normal()
    {
        var song = SongFrom(SyntheticRhythm.Clicks(120, 10), DifficultyProfile.NormalProfile);
        // The keys are taken as a list before the difficulty changes, so the fallback is compared
        // with a real Normal chart.
        var normal = song.GetNotes().Select(Key).ToList();
        ((BeatChartGenerator)song.generator!).difficulty = "Impossible";

        Assert.Equal(normal, song.GetNotes().Select(Key));
        Assert.True(LogLines.Has(LogLevel.Warning, "Song \"t\": unknown difficulty \"Impossible\"; using Normal. Use Easy, Normal or Hard."));
    }

    /// <summary>
    /// The parts of a note that two charts must share to count as equal. Tuples compare by value
    /// and the floats exactly, so there is no tolerance for time or length.
    /// </summary>
    private static (NoteName, int, float, float) Key(MidiNote n) => (n.noteName, n.noteOctave, n.time, n.noteLength);
}
