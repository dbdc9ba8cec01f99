using Cadenzo.Engine;

namespace Cadenzo.Import;

/// <summary>
/// Own music: copies an audio file into my-songs (under a name no other song has), reads its title and
/// artist from its tags (the file name otherwise), analyses it once (<see cref="MusicAnalysis"/>) and
/// writes one song asset per difficulty beside it, each with a <see cref="BeatChartGenerator"/> that
/// holds the analysis, so playing never analyses again. The copy and the assets are written under
/// scratch names and renamed into place together at the end (<see cref="ImportCommit"/>): a failure or a
/// cancel removes everything this import wrote, and a kill leaves the whole song or nothing.
/// </summary>
public static class AudioSongImport
{
    private static readonly string[] AudioExtensions = { ".wav", ".ogg", ".mp3" };
    /// <summary>Lanes of the charts written; the game's levels have four unless set otherwise.</summary>
    public const int TrackCount = 4;
    /// <summary>Share of the progress that decoding takes; analysis takes the rest up to writing.</summary>
    private const float DecodeShare = 0.25f, AnalysisShare = 0.7f;

    public static bool Handles(string path) =>
        File.Exists(path) && AudioExtensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    /// <summary>The asset file of one difficulty of the song whose audio stem is <paramref name="stem"/>: "song.easy.song.json".</summary>
    public static string AssetFileName(string stem, string difficulty) => $"{stem}.{difficulty.ToLowerInvariant()}{SongAssetFile.Extension}";

    public static ImportResult Import(string path, string mySongsDir, IProgress<float>? progress, CancellationToken cancel)
    {
        string shown = Path.GetFileName(path);
        if (!File.Exists(path)) return Fail($"{shown}: the file does not exist.");
        if (!AudioExtensions.Contains(Path.GetExtension(path).ToLowerInvariant()))
            return Fail($"{shown}: only WAV, Ogg Vorbis and MP3 files can be imported as songs.");

        ImportClaim? claim = null;
        try
        {
            progress?.Report(0f);
            string folder = Path.GetFullPath(mySongsDir);
            Directory.CreateDirectory(folder);
            var tags = TagReader.Read(path);
            // The analysis reads one channel, so the audio is decoded straight into it (half the memory).
            AudioClip clip;
            try
            {
                clip = AudioDecoder.LoadMono(path, out _);
            }
            catch (AudioLoadException e)
            {
                return Fail($"{shown}: cannot be imported, the audio could not be read ({e.Message}).");
            }
            cancel.ThrowIfCancellationRequested();
            progress?.Report(DecodeShare);

            // Everything is written under scratch names first and renamed into place at the end
            // (see ImportCommit), so a kill at any moment leaves the whole song or nothing.
            ImportLeftovers.Remove(folder);
            claim = ImportClaim.Create(folder);
            string source = Path.GetFullPath(path);
            bool copied = !string.Equals(Path.GetDirectoryName(source), Path.TrimEndingDirectorySeparator(folder), StringComparison.Ordinal);
            string extension = copied ? Path.GetExtension(source).ToLowerInvariant() : Path.GetExtension(source);
            string? audioScratch = null;
            if (copied)
            {
                audioScratch = claim.name + extension + AtomicFile.TemporarySuffix;
                File.Copy(source, Path.Combine(folder, audioScratch));
            }
            string stem = copied ? FreeStem(folder, SafeStem(Path.GetFileNameWithoutExtension(source)), extension) : AssetStemInPlace(folder, source);

            // Half the cores, so the game's own threads keep theirs while a song is analysed behind the menu.
            var analysis = MusicAnalysis.Of(clip, progress: progress == null ? null : new Progress(progress, DecodeShare, AnalysisShare), cancel: cancel,
                workers: Math.Max(1, Environment.ProcessorCount / 2));
            var grid = analysis.grid;
            string title = tags.title ?? SongTags.Clean(Path.GetFileNameWithoutExtension(path).Replace('_', ' ')) ?? stem;

            var charts = new List<(DifficultyProfile profile, SongItem song, int notes)>();
            foreach (var profile in DifficultyProfile.All)
            {
                cancel.ThrowIfCancellationRequested();
                var song = CreateSong(title, tags.artist, clip, analysis, profile);
                int notes = song.GetNotes().Count;
                if (notes == 0)
                {
                    Log.Warning($"{shown}: no {profile.name} chart was written, {song.chartProblem ?? "it has no notes"}");
                    continue;
                }
                charts.Add((profile, song, notes));
            }
            if (charts.Count == 0)
                return Fail($"{shown}: no chart could be made, the analysis found no sounds to place notes on (is the audio silent?).");
            cancel.ThrowIfCancellationRequested();

            for (int attempt = 0; ; attempt++)
            {
                string audioName = copied ? stem + extension : Path.GetFileName(source);
                var renames = new List<ImportCommit.Rename>();
                if (audioScratch != null) renames.Add(new ImportCommit.Rename(audioScratch, audioName, replace: false));
                for (int i = 0; i < charts.Count; i++)
                {
                    string scratch = $"{claim.name}.{i}{SongAssetFile.Extension}";
                    SongAssetFile.Save(charts[i].song, Path.Combine(folder, scratch), Path.Combine(folder, audioName));
                    renames.Add(new ImportCommit.Rename(scratch, AssetFileName(stem, charts[i].profile.name), replace: !copied));
                }
                try
                {
                    ImportCommit.Run(claim, renames);
                }
                catch (IOException) when (copied && attempt < 100 && renames.Any(r => File.Exists(Path.Combine(folder, r.finalName))))
                {
                    // Another import took the name since it was chosen: the next free one.
                    stem = FreeStem(folder, SafeStem(Path.GetFileNameWithoutExtension(source)), extension);
                    continue;
                }
                var written = charts.Select(c => Path.Combine(folder, AssetFileName(stem, c.profile.name))).ToList();
                foreach (var (profile, _, notes) in charts)
                    Log.Info($"{shown}: wrote {AssetFileName(stem, profile.name)} ({notes} notes, {grid.beatsPerMinute:0.#} bpm, beat confidence {grid.confidence:0.00}"
                        + (analysis.chartsRoughly ? "; no steady beat found, so the notes follow the loudest sounds)." : ")."));
                progress?.Report(1f);
                return ImportResult.Wrote(written);
            }
        }
        catch (OperationCanceledException)
        {
            return Fail($"{shown}: the import was cancelled; nothing was kept.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Fail($"{shown}: cannot be imported, a file could not be written ({e.Message.TrimEnd('.')}). Check that the my-songs folder is writable.");
        }
        finally
        {
            if (claim != null)
            {
                try { ImportLeftovers.DeleteScratch(claim); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"The unfinished import files {claim.PathOf()}… could not be removed ({e.Message}); they go at the next start.");
                }
                claim.Dispose();
            }
        }
    }

    /// <summary>One difficulty's asset: the title and artist, the rounded tempo for the game and the exact one for the grid.</summary>
    public static SongItem CreateSong(string title, string? artist, AudioClip clip, MusicAnalysis analysis, DifficultyProfile profile)
    {
        var grid = analysis.grid;
        // A song without a steady beat still needs a positive tempo for the note speed; 120 reads well.
        int bpm = grid.isSteady ? Math.Clamp((int)MathF.Round(grid.beatsPerMinute), 1, 999) : 120;
        return new SongItem
        {
            name = title,
            artist = artist,
            difficulty = profile.name,
            clip = clip,
            bpm = bpm,
            useGenetator = true,
            runtimeGenerate = true,
            generator = new BeatChartGenerator
            {
                difficulty = profile.name,
                targetTrackCount = TrackCount,
                beatsPerMinute = grid.isSteady ? grid.beatsPerMinute : 0f,
                onsets = analysis.onsets.ToArray(),
                musicStart = analysis.music.start,
                musicEnd = analysis.music.end,
                beats = analysis.beats.Count >= 2 ? analysis.beats.ToArray() : null,
            },
            beatOffset = grid.isSteady ? grid.beatOffset : 0f,
            tempoConfidence = grid.confidence,
            roughChart = analysis.chartsRoughly,
        };
    }

    /// <summary>
    /// The stem a copied file gets in my-songs: its own, or "name (2)", "name (3)"… when that audio
    /// name (or one of its assets) is taken. Taken for good only by the final renames, which never replace.
    /// </summary>
    private static string FreeStem(string folder, string stem, string extension)
    {
        for (int n = 1; n < 10000; n++)
        {
            string candidate = n == 1 ? stem : $"{stem} ({n})";
            if (File.Exists(Path.Combine(folder, candidate + extension))
                || DifficultyProfile.All.Any(p => File.Exists(Path.Combine(folder, AssetFileName(candidate, p.name)))))
                continue;
            return candidate;
        }
        throw new IOException($"every name for \"{stem}\" is taken in {folder}");
    }

    /// <summary>
    /// The asset stem of a file that was already in my-songs: its own stem, unless assets of that stem
    /// belong to another audio file there ("tune.wav" and "tune.mp3"); then "tune (2)", "tune (3)"…
    /// Its own earlier assets are replaced, so analysing a file again updates its charts.
    /// </summary>
    private static string AssetStemInPlace(string folder, string audioPath)
    {
        string audioName = Path.GetFileName(audioPath);
        string stem = Path.GetFileNameWithoutExtension(audioPath);
        for (int n = 1; n < 10000; n++)
        {
            string candidate = n == 1 ? stem : $"{stem} ({n})";
            if (DifficultyProfile.All.All(p => BelongsTo(Path.Combine(folder, AssetFileName(candidate, p.name)), audioName)))
                return candidate;
        }
        throw new IOException($"every asset name for \"{stem}\" is taken in {folder}");
    }

    /// <summary>True when there is no asset at <paramref name="assetPath"/> or it names <paramref name="audioName"/> as its audio.</summary>
    private static bool BelongsTo(string assetPath, string audioName)
    {
        if (!File.Exists(assetPath)) return true;
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(assetPath));
            return document.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && document.RootElement.TryGetProperty("audio", out var audio)
                && audio.ValueKind == System.Text.Json.JsonValueKind.String
                && audio.GetString() == audioName;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
        {
            return false; // unreadable: someone else's file, left alone
        }
    }

    /// <summary>The file name stem with characters that are not safe in file names replaced, never empty.</summary>
    private static string SafeStem(string stem)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var chars = stem.Select(c => invalid.Contains(c) || char.IsControl(c) ? '_' : c).ToArray();
        string result = new string(chars).Trim().TrimStart('.');
        return result.Length == 0 ? "song" : result;
    }

    private static ImportResult Fail(string message)
    {
        Log.Error(message);
        return ImportResult.Failed(message);
    }

    /// <summary>Maps the analysis' 0..1 onto its share of the whole import's progress.</summary>
    private sealed class Progress(IProgress<float> target, float from, float share) : IProgress<float>
    {
        public void Report(float value) => target.Report(from + share * Math.Clamp(value, 0f, 1f));
    }
}
