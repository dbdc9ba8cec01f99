/*
 * Checks that a song's stems sound in step with it, and that stems, lanes and difficulty survive
 * in the song asset. The playback tests give song and stem constant sample values, so each
 * captured sample tells by its sum which clips were sounding: 0.25 for the song alone, 0.75 for
 * both. They build a song manager by hand, run frames against a manual audio output and inspect
 * what it captured.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Import;

public class StemPlaybackTests : EngineTest
{
    private static AudioClip Constant(string name, float value, float seconds)
    {
        int rate = AudioMixer.DefaultSampleRate;
        // Two channels are interleaved, so the array holds two samples for each audio frame.
        var samples = new float[(int)(seconds * rate) * 2];
        Array.Fill(samples, value);
        return new AudioClip(name, samples, 2, rate);
    }

    /// <summary>
    /// The song (0.25 everywhere) and its stem (0.5) start together: the very first frame that sounds
    /// already carries both (0.75). A stem a single frame late would show a frame of 0.25 first.
    /// Checked for several start delays, so the start falls at different places within an output buffer.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.0131)]
    [InlineData(0.25)]
    public void Stems_start_on_the_same_audio_frame_as_the_song(double delaySeconds)
    {
        var output = new ManualAudioOutput(followFrameLoop: true) { CaptureOutput = true };
        AudioEngine.Start(output);
        var go = new GameObject("Song");
        var audio = go.AddComponent<AudioSource>();
        var manager = go.AddComponent<SongManager>();
        go.AddComponent<TrackManager>();
        go.AddComponent<ComboSystem>();
        manager.audioSource = audio;
        // With play on awake off, the PlaySong call below is what starts the song, after the
        // capture has been cleared.
        manager.playOnAwake = false;
        manager.delay = (float)delaySeconds;
        var song = new SongItem { name = "Stems", bpm = 120, clip = Constant("song", 0.25f, 2f) };
        song.stemClips.Add(Constant("guitar", 0.5f, 2f));
        Step();
        // Output from the setup frame is dropped, so the capture starts with the delay before the
        // song.
        output.ClearCapture();
        manager.PlaySong(song, 0);
        Steps(40);

        var rendered = output.Rendered.ToArray();
        // Silence is exactly 0, so the first other value marks the start; a late stem would make
        // it 0.25, a late song 0.5.
        int first = Array.FindIndex(rendered, v => v != 0f);
        Assert.True(first >= 0, "nothing was heard");
        Assert.Equal(0.75f, rendered[first], 5);
        Assert.Equal(0.75f, rendered[first + 1], 5);
        // 4000 samples are 2000 stereo frames, enough to show that neither clip drops out just
        // after the start.
        Assert.All(rendered.Skip(first).Take(4000), v => Assert.Equal(0.75f, v, 5));

        // A pause holds both; playing on resumes both together.
        manager.PauseSong();
        Steps(5);
        // Sound rendered while the pause takes hold is thrown away; the five frames after it must
        // be silent.
        output.ClearCapture();
        Steps(5);
        Assert.All(output.Rendered.ToArray(), v => Assert.Equal(0f, v));
        manager.ResumeSong();
        Steps(5);
        // Silence before playback resumes is skipped, so the first sample heard must again carry
        // both clips.
        Assert.All(output.Rendered.ToArray().SkipWhile(v => v == 0f).Take(2000), v => Assert.Equal(0.75f, v, 5));
    }

    /// <summary>At a practice rate the stems are resampled with the song: a song of 2 s (0.25) with a stem
    /// of its first second (0.5) sounds 2 s / rate, both together for the first 1 s / rate.</summary>
    [Theory]
    [InlineData(0.75f)]
    [InlineData(1.5f)]
    public void Stems_play_at_the_songs_practice_rate(float rate)
    {
        var output = new ManualAudioOutput(followFrameLoop: true) { CaptureOutput = true };
        AudioEngine.Start(output);
        var go = new GameObject("Song");
        var audio = go.AddComponent<AudioSource>();
        var manager = go.AddComponent<SongManager>();
        go.AddComponent<TrackManager>();
        go.AddComponent<ComboSystem>();
        manager.audioSource = audio;
        manager.playOnAwake = false;
        manager.delay = 0.1f;
        manager.playbackRate = rate;
        var song = new SongItem { name = "Stems", bpm = 120, clip = Constant("song", 0.25f, 2f) };
        song.stemClips.Add(Constant("guitar", 0.5f, 1f));
        Step();
        output.ClearCapture();
        manager.PlaySong(song, 0);
        // Runs for the delay, the stretched song and half a second to spare, at 60 frames a
        // second: rate 1.5 gives 0.1 + 1.33 + 0.5 s, about 116 frames.
        Steps((int)(60 * (0.1 + 2 / rate + 0.5)));

        // Keeping even indexes leaves the left channel, so the positions and counts below are in
        // audio frames.
        var left = output.Rendered.ToArray().Where((_, i) => i % 2 == 0).ToArray();
        int first = Array.FindIndex(left, v => v != 0f);
        int last = Array.FindLastIndex(left, v => v != 0f);
        int rate48k = AudioMixer.DefaultSampleRate;
        // The span from first to last sound is the song's 2 s divided by the rate, give or take 3
        // frames for resampling: about 2.67 s at 0.75.
        Assert.InRange(last - first + 1, (int)(2 / rate * rate48k) - 3, (int)(2 / rate * rate48k) + 3);
        // Samples are sorted by level: 0.75 is song and stem, 0.25 the song after its stem has
        // ended. A sample of any other value counts for neither.
        int together = left.Count(v => Math.Abs(v - 0.75f) < 1e-4f);
        int songAlone = left.Count(v => Math.Abs(v - 0.25f) < 1e-4f);
        Assert.InRange(together, (int)(1 / rate * rate48k) - 4, (int)(1 / rate * rate48k) + 1);
        Assert.InRange(songAlone, (int)(1 / rate * rate48k) - 4, (int)(1 / rate * rate48k) + 1);
        // The last shared frame comes before the first of the song alone, so the stem covers the
        // opening half and does not cut in and out.
        Assert.True(Array.FindLastIndex(left, v => Math.Abs(v - 0.75f) < 1e-4f) < Array.FindIndex(left, v => Math.Abs(v - 0.25f) < 1e-4f));
    }

    [Fact]
    public void Lanes_difficulty_and_stems_round_trip_and_a_plain_asset_keeps_its_bytes()
    {
        string folder = Path.Combine(DataDir, "song");
        Directory.CreateDirectory(folder);
        var plain = new SongItem { name = "Plain", bpm = 100 };
        string before = System.Text.Encoding.UTF8.GetString(SongAssetFile.Write(plain, null));
        Assert.DoesNotContain("lanes", before);
        Assert.DoesNotContain("stems", before);
        // An asset without a lanes entry reads as four lanes, which is why the default can be left
        // out when writing.
        Assert.Equal(4, SongAssetFile.Read(before, "x").lanes);

        var song = new SongItem { name = "Riff [Expert]", bpm = 100, lanes = 5, difficulty = "Expert", stems = { "guitar.ogg", "sub/rhythm.ogg" } };
        // The round trip goes through bytes and text in memory, so the stem files named here need
        // not exist.
        var back = SongAssetFile.Read(System.Text.Encoding.UTF8.GetString(SongAssetFile.Write(song, "song.ogg")), "x");
        Assert.Equal(5, back.lanes);
        Assert.Equal("Expert", back.difficulty);
        Assert.Equal(new[] { "guitar.ogg", "sub/rhythm.ogg" }, back.stems);

        var bad = Assert.Throws<FormatException>(() => SongAssetFile.Read("{\"lanes\":9}", "x"));
        Assert.Contains("\"lanes\" must be from 4 to 8", bad.Message);
        // A stem path that climbs out of the asset's folder is refused on saving, whereas the
        // subfolder path above is accepted when written.
        var outside = new SongItem { name = "Out", bpm = 100, stems = { "../elsewhere.ogg" } };
        Assert.Throws<ArgumentException>(() => SongAssetFile.Save(outside, Path.Combine(folder, "out.song.json"), "song.ogg"));
    }
}
