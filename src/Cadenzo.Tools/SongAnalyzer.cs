using System.Diagnostics;
using Cadenzo.Engine;

namespace Cadenzo.Tools;

/// <summary>
/// Detects the onsets of an audio file the way the game's song assets do (<see cref="SongItem.GenerateOnset"/>)
/// and stores onsetData, onsetMin and onsetMax in the song asset beside the audio, creating the asset when there
/// is none and keeping every other field of one that exists. It also estimates the tempo and first beat
/// (<see cref="MusicAnalysis"/>) and, when the asset has no generator, sets up a <see cref="BeatChartGenerator"/>
/// (Normal) holding that analysis, so the asset plays a chart straight away.
/// </summary>
public static class SongAnalyzer
{
    /// <summary>
    /// Runs the analysis. <paramref name="progressFor"/>, when given, is asked with the clip's length in seconds
    /// for a callback that then hears (blocks done, blocks in all) during detection; it may return null.
    /// </summary>
    /// <exception cref="ToolFailure">the request or one of its files cannot be used; the asset is then unchanged.</exception>
    public static AnalysisReport Analyze(AnalyzeRequest request, Func<double, Action<int, int>?>? progressFor = null)
    {
        ArgumentNullException.ThrowIfNull(request);
        Validate(request);
        string audioPath = Path.GetFullPath(request.audioPath);
        if (Directory.Exists(audioPath)) throw ToolFailure.BadInput($"'{request.audioPath}' is a folder; give an audio file (WAV, OGG or MP3).");
        if (!File.Exists(audioPath)) throw ToolFailure.BadInput($"the audio file '{request.audioPath}' does not exist.");
        string assetPath = SongAssetFile.AssetPathFor(audioPath);
        bool created = !File.Exists(assetPath);

        var loadWatch = Stopwatch.StartNew();
        // The analyses read one channel, so the audio is decoded straight into it.
        AudioClip clip;
        int channels;
        try
        {
            clip = AudioDecoder.LoadMono(audioPath, out channels);
        }
        catch (AudioLoadException e)
        {
            throw ToolFailure.BadInput(e.Message);
        }
        loadWatch.Stop();

        var song = created ? NewSong(audioPath, request.bpm ?? 0) : LoadSong(assetPath, clip);
        var notes = new List<string>();
        string audioName = Path.GetFileName(audioPath);
        if (!created)
        {
            if (song.audioFile != audioName)
                notes.Add(song.audioFile == null
                    ? $"the asset named no audio; it now names '{audioName}'."
                    : $"the asset named the audio '{song.audioFile}'; it now names '{audioName}', whose onsets it holds.");
            if (request.bpm is int bpm && bpm != song.bpm)
            {
                notes.Add($"bpm changed from {song.bpm} to {bpm}.");
                song.bpm = bpm;
            }
        }
        song.clip = clip;
        if (request.sensitivity is float sensitivity) song.onsetSensitivity = sensitivity;

        // The music analysis (on every core) runs beside the onset detection (on this thread).
        float? knownBpm = song.bpm > 0 ? song.bpm : null;
        var musicRun = Task.Run(() => MusicAnalysis.Of(clip, knownBpm, workers: Environment.ProcessorCount));
        var analysis = DetectThroughSong(song, progressFor?.Invoke(clip.lengthSeconds), out double analysisSeconds);
        var detection = analysis?.onsetDetection;
        float[] onsets = song.onsetData ?? Array.Empty<float>();
        var music = SetUpChart(song, musicRun.GetAwaiter().GetResult(), knownBpm, notes);

        try
        {
            SongAssetFile.Save(song, assetPath, audioPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw ToolFailure.BadInput($"the song asset '{assetPath}' cannot be written ({e.Message.TrimEnd('.')}).", e);
        }

        var report = new AnalysisReport
        {
            audioPath = audioPath,
            assetPath = assetPath,
            created = created,
            song = song,
            sampleRate = clip.frequency,
            channels = channels,
            lengthSeconds = clip.lengthSeconds,
            sensitivity = song.onsetSensitivity,
            loadSeconds = loadWatch.Elapsed.TotalSeconds,
            analysisSeconds = analysisSeconds,
            onsets = onsets,
            fluxes = detection?.fluxes.ToArray() ?? Array.Empty<float>(),
            thresholds = detection?.Thresholds ?? Array.Empty<float>(),
            grid = music.grid,
            chartNotes = song.useGenetator && song.runtimeGenerate && song.generator != null ? song.GetNotes().Count : null,
            blockSeconds = (float)AudioAnalysis.BlockSize / clip.frequency,
        };
        report.notes.AddRange(notes);
        return report;
    }

    private static void Validate(AnalyzeRequest request)
    {
        if (string.IsNullOrWhiteSpace(request.audioPath)) throw ToolFailure.Usage("give the audio file to analyse.");
        if (request.bpm is int bpm && bpm <= 0) throw ToolFailure.Usage($"--bpm must be a whole number above 0, got {bpm}.");
        if (request.sensitivity is float s && !(s >= 0f && float.IsFinite(s)))
            throw ToolFailure.Usage($"--sensitivity must be a number of 0 or more (1 is the usual), got {s}.");
        if (request.plotPath is string plot && !plot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw ToolFailure.Usage($"--plot must name a .png file, got '{plot}'.");
    }

    /// <summary>
    /// Estimates the beat (with the asset's or the author's tempo when there is one), stores it, and gives an
    /// asset without a generator a <see cref="BeatChartGenerator"/>; one that already has it gets fresh onsets.
    /// </summary>
    private static MusicAnalysis SetUpChart(SongItem song, MusicAnalysis music, float? knownBpm, List<string> notes)
    {
        var grid = music.grid;
        if (song.bpm <= 0)
        {
            song.bpm = grid.isSteady ? Math.Max(1, (int)MathF.Round(grid.beatsPerMinute)) : 120;
            notes.Add(grid.isSteady
                ? $"tempo estimated as {grid.beatsPerMinute:0.##} bpm (stored as {song.bpm}); give --bpm N to set it yourself."
                : "no steady beat was found, so the tempo is set to 120 bpm and notes follow the onsets alone; give --bpm N if the song has a beat.");
        }
        song.beatOffset = grid.isSteady ? grid.beatOffset : 0f;
        song.tempoConfidence = grid.confidence;
        if (music.beats.Count >= 2)
        {
            var tempi = music.beats.Zip(music.beats.Skip(1), (a, b) => 60f / (b - a)).Order().ToList();
            notes.Add($"{music.beats.Count} beats tracked, the tempo between {tempi[tempi.Count / 10]:0.#} and {tempi[tempi.Count * 9 / 10]:0.#} bpm (10th to 90th percentile); the chart follows them.");
        }
        song.roughChart = music.chartsRoughly && song.generator is null or BeatChartGenerator;
        float exactBpm = knownBpm ?? (grid.isSteady ? grid.beatsPerMinute : 0f);
        switch (song.generator)
        {
            case null:
                song.generator = new BeatChartGenerator
                {
                    difficulty = DifficultyProfile.Normal, beatsPerMinute = exactBpm, onsets = music.onsets.ToArray(),
                    musicStart = music.music.start, musicEnd = music.music.end,
                    beats = music.beats.Count >= 2 ? music.beats.ToArray() : null,
                };
                song.useGenetator = true;
                song.runtimeGenerate = true;
                notes.Add("the asset had no generator; it now has a BeatChartGenerator (Normal), so the chart is made from this analysis.");
                break;
            case BeatChartGenerator generator:
                generator.beatsPerMinute = exactBpm;
                generator.onsets = music.onsets.ToArray();
                generator.musicStart = music.music.start;
                generator.musicEnd = music.music.end;
                generator.beats = music.beats.Count >= 2 ? music.beats.ToArray() : null;
                break;
        }
        return music;
    }

    private static SongItem NewSong(string audioPath, int bpm) => new()
    {
        name = Path.GetFileNameWithoutExtension(audioPath),
        bpm = bpm,
    };

    private static SongItem LoadSong(string assetPath, AudioClip clip)
    {
        // The asset's own audio is the file just decoded (or is replaced by it), so it is not decoded again.
        var previousLoader = SongAssetFile.AudioLoader;
        SongAssetFile.AudioLoader = _ => clip;
        try
        {
            return SongAssetFile.Load(assetPath);
        }
        catch (FormatException e)
        {
            throw ToolFailure.BadInput($"{e.Message.TrimEnd('.')}. Fix the file or delete it to start a new asset; it was left unchanged.", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw ToolFailure.BadInput($"the song asset '{assetPath}' cannot be read ({e.Message.TrimEnd('.')}).", e);
        }
        finally
        {
            SongAssetFile.AudioLoader = previousLoader;
        }
    }

    /// <summary>
    /// Runs <see cref="SongItem.UpdateOnsetData"/>, the path every song asset takes, with a detector that reports
    /// progress and keeps its <see cref="AudioAnalysis"/> so the flux and threshold can be shown.
    /// </summary>
    private static AudioAnalysis? DetectThroughSong(SongItem song, Action<int, int>? progress, out double seconds)
    {
        AudioAnalysis? used = null;
        var previous = SongItem.OnsetDetector;
        SongItem.OnsetDetector = (clip, sensitivity) =>
        {
            var analysis = new AudioAnalysis(clip) { Progress = progress };
            analysis.DetectOnsets(sensitivity, workers: Environment.ProcessorCount);
            used = analysis;
            return analysis.GetOnsets() ?? Array.Empty<float>();
        };
        var watch = Stopwatch.StartNew();
        try
        {
            song.UpdateOnsetData();
        }
        finally
        {
            SongItem.OnsetDetector = previous;
        }
        seconds = watch.Elapsed.TotalSeconds;
        return used;
    }
}
