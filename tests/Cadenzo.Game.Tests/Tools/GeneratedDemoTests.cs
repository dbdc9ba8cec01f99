/*
 * Checks the generated demo song: what a new song item holds, how its charts differ between plays,
 * and when its onset data comes from the cache file instead of the detector. The test framework
 * builds a new instance per test, so the constructor first puts the source audio in the fresh data
 * folder, then wraps the onset detector in a counter. Tests create songs through GeneratedDemo and
 * read that counter to tell a detection from a cache hit. Only the path of the rendered audio is
 * shared between tests, because rendering it again for every test is unnecessary.
 */
using Cadenzo.Content;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Game.Tests.Tools;

public sealed class GeneratedDemoTests : EngineTest
{
    /// <summary>The source song's audio, rendered by the first test and copied into each later test's data folder.</summary>
    private static string? renderedAudio;

    /// <summary>
    /// Field initializers run before the base constructor, so this reads the detector before
    /// EngineTest enters the test's engine instance and resets the host.
    /// </summary>
    private readonly Func<AudioClip, float, float[]>? originalDetector = SongItem.OnsetDetector;
    /// <summary>
    /// Starts at 0 in every test, since each runs on its own instance.
    /// </summary>
    private int detections;

    public GeneratedDemoTests()
    {
        string cache = GeneratedDemo.Source.cachePath;
        // The file check covers a copy that has since vanished from the temp folder; the audio is
        // then rendered again.
        if (renderedAudio != null && File.Exists(renderedAudio))
        {
            // File.Copy does not create folders, and the data folder is new for each test.
            Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
            File.Copy(renderedAudio, cache);
        }
        else
        {
            // The returned clip is not needed here, only the audio file that loading leaves at the
            // cache path.
            GeneratedDemo.Source.LoadClip();
            // Lies outside the data folder, which Dispose deletes, and carries the process id so
            // that test processes running side by side do not share it.
            renderedAudio = Path.Combine(Path.GetTempPath(), $"cadenzo-generated-demo-{Environment.ProcessId}.wav");
            File.Copy(cache, renderedAudio, overwrite: true);
            // The handler captures this local, so it deletes this path even if the static field
            // changes later.
            string copy = renderedAudio;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => File.Delete(copy);
        }
        SongItem.OnsetDetector = (clip, sensitivity) =>
        {
            detections++;
            return originalDetector!(clip, sensitivity);
        };
    }

    [Fact]
    public void The_song_generates_from_onsets_at_run_time_and_falls_back_to_the_authored_chart()
    {
        var song = GeneratedDemo.CreateSongItem();

        Assert.Equal("Neon Runner (Generated)", song.name);
        Assert.Equal(GeneratedDemo.Source.bpm, song.bpm);
        Assert.True(song.useGenetator && song.runtimeGenerate);
        var generator = Assert.IsType<SequenceGenerator>(song.generator);
        Assert.Equal(Algorithm.OnsetRandom, generator.algorithm);
        Assert.True(generator.reseed);
        // One value per full block of 1024 samples; the division drops a partial last block, so
        // 10,000 samples would give 9 values.
        Assert.Equal(song.clip!.samples / 1024, song.onsetData!.Length);
        Assert.Equal(song.onsetData.Max(), song.onsetMax);
        Assert.Equal(GeneratedDemo.Source.CreateNotes().Count, song.notes.Count);

        // Without onset data the generator returns nothing and the level plays the authored chart.
        song.onsetData = null;
        var fallback = song.GetNotes();
        Assert.Equal(song.notes.Count, fallback.Count);
        // The octave tells the two sources apart: a generated note would carry GeneratedOctave.
        Assert.All(fallback, n => Assert.NotEqual(LevelMappingAssets.GeneratedOctave, n.noteOctave));
    }

    [Fact]
    public void Each_play_gets_a_fresh_playable_chart_on_the_generated_octave()
    {
        var song = GeneratedDemo.CreateSongItem();
        int tick = 1000;
        // Steps on at every call (8919, then 16838), so two plays within the same real millisecond
        // still read different ticks.
        SequenceGenerator.TickCount = () => tick += 7919;

        var first = song.GetNotes();
        var second = song.GetNotes();

        Assert.NotSame(first, second);
        // Compares by reference: two lists could differ and still share note objects.
        Assert.Empty(first.Intersect(second, ReferenceEqualityComparer.Instance));
        Assert.NotEqual(first.Select(n => n.noteName), second.Select(n => n.noteName)); // reseeded: other lanes
        Assert.Equal(first.Select(n => n.time), second.Select(n => n.time)); // the same onsets
        float secondsPerBeat = 60f / song.bpm;
        Assert.InRange(first.Count, song.clip!.length * 0.5f, song.clip.length / secondsPerBeat); // at least one every two seconds, at most one a beat
        var lanes = SongItem.noteNameMapping.Take(4).ToHashSet();
        foreach (var note in first)
        {
            Assert.Equal(LevelMappingAssets.GeneratedOctave, note.noteOctave);
            Assert.Contains(note.noteName, lanes);
            Assert.False(note.created);
            // Notes sit on whole or half beats; both remainders are exact in binary, so no
            // tolerance is needed.
            Assert.Contains(note.beatIndex % 1f, new[] { 0f, 0.5f });
        }
        // Strictly more than half a beat on a half-beat grid means at least a whole beat: after
        // 2.0, 2.5 fails and 3.0 passes. This also proves ascending order.
        for (int i = 1; i < first.Count; i++)
            Assert.True(first[i].beatIndex - first[i - 1].beatIndex > 0.5f, $"notes {i - 1} and {i} are half a beat or less apart");

        // Marks set on one play's notes reach neither the next play nor the asset.
        first.ForEach(n => n.created = true);
        Assert.All(song.GetNotes(), n => Assert.False(n.created));
    }

    [Fact]
    public void Generated_notes_are_taps_in_the_level_mapping()
    {
        var mapping = LevelMappingAssets.CreateNoteTypeMapping(NoteTemplates.Create(1.5f, 0.5f, 100, 0.5f, 2));
        Assert.Contains(mapping.mapping, m => m.noteOctave == LevelMappingAssets.GeneratedOctave && m.notePrefabIndex == LevelMappingAssets.TapType);
    }

    [Fact]
    public void Onsets_are_detected_once_and_the_cache_is_reused()
    {
        var first = GeneratedDemo.CreateSongItem();
        Assert.Equal(1, detections);
        Assert.True(File.Exists(GeneratedDemo.AssetPath));
        Assert.True(LogLines.HasContaining(LogLevel.Info, "cached them in"));

        var second = GeneratedDemo.CreateSongItem();

        // Still 1, so the second item got its onsets from the file.
        Assert.Equal(1, detections);
        Assert.Equal(first.onsetData, second.onsetData);
        Assert.Equal((first.onsetMin, first.onsetMax), (second.onsetMin, second.onsetMax));
        // The cache is an ordinary song asset of the generated level.
        var asset = SongAssetFile.Read(File.ReadAllText(GeneratedDemo.AssetPath), "x");
        Assert.Equal((GeneratedDemo.Name, GeneratedDemo.Source.fileName, true), (asset.name, asset.audioFile, asset.runtimeGenerate));
        Assert.IsType<SequenceGenerator>(asset.generator);
    }

    /// <summary>
    /// Each string selects an arm of the switch in the test below; "other sensitivity" has none of
    /// its own and takes the default, as would any new string added here.
    /// </summary>
    public static TheoryData<string> Damages() => new() { "not json", "wrong type", "short data", "no data", "other sensitivity" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_unfitting_cache_is_detected_again(string damage)
    {
        var good = GeneratedDemo.CreateSongItem();
        string path = GeneratedDemo.AssetPath;
        string text = File.ReadAllText(path);
        // The edits depend on the exact spacing of the written JSON. If that changed, a
        // replacement would match nothing, the cache would stay valid and the count below would
        // stay at 1. "wrong type" turns "bpm": 120 into "bpm": "x", "was": 120, which still parses
        // as JSON.
        File.WriteAllText(path, damage switch
        {
            "not json" => text[..(text.Length / 2)],
            "wrong type" => text.Replace("\"bpm\": ", "\"bpm\": \"x\", \"was\": "),
            "short data" => System.Text.RegularExpressions.Regex.Replace(text, "\"onsetData\": \\[[^\\]]*\\]", "\"onsetData\": [0,1,2]"),
            "no data" => System.Text.RegularExpressions.Regex.Replace(text, "\"onsetData\": \\[[^\\]]*\\]", "\"onsetData\": null"),
            _ => text.Replace("\"onsetSensitivity\": 1", "\"onsetSensitivity\": 2"),
        });

        var again = GeneratedDemo.CreateSongItem();

        // One detection for the good cache and one for the damaged one.
        Assert.Equal(2, detections);
        Assert.True(LogLines.HasContaining(LogLevel.Warning, "detecting them again"));
        Assert.Equal(good.onsetData, again.onsetData);
        // The cache was rewritten and serves the next call.
        GeneratedDemo.CreateSongItem();
        Assert.Equal(2, detections);
    }
}
