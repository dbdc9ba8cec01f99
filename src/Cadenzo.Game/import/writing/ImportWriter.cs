using Cadenzo.Engine;

namespace Cadenzo.Import.Writing;

/// <summary>
/// Writes parsed charts into "my-songs/&lt;Artist - Title&gt;": the audio copied from the source and one
/// song asset per chart. Everything is written into a hidden staging folder first and renamed into
/// place at the end, so a failure at any step leaves nothing behind and a half-written import never
/// shows up in the song list.
/// </summary>
public static class ImportWriter
{

    public static ImportResult Write(IReadOnlyList<ParsedChart> charts, IImportSource source, string mySongsDir, string fallbackTitle,
        IProgress<float>? progress, CancellationToken cancel)
    {
        if (charts.Count == 0) return ImportResult.Failed($"{source.displayName} has no chart that can be played.");
        if (ImportLimits.TooManyCharts(charts.Count, source.displayName) is string tooMany) return ImportResult.Failed(tooMany);
        foreach (var chart in charts)
        {
            if (!source.Has(chart.audioFile))
                return ImportResult.Failed($"{source.displayName}: the audio file \"{ChartNumbers.Shorten(chart.audioFile)}\" is missing or lies outside the chart's folder; put it beside the chart.");
            foreach (var stem in chart.stems)
                if (!source.Has(stem)) return ImportResult.Failed($"{source.displayName}: the audio file \"{ChartNumbers.Shorten(stem)}\" is missing; put it beside the chart.");
        }

        StagingFolder? folder = null;
        try
        {
            folder = new StagingFolder(mySongsDir);
            string staging = folder.path;

            // Every chart is made into the game's notes and checked before anything is copied.
            var labels = EntryLabels(charts);
            var songs = new List<SongItem>(charts.Count);
            for (int i = 0; i < charts.Count; i++)
            {
                cancel.ThrowIfCancellationRequested();
                songs.Add(PlayableSong(charts[i], labels[i], source.displayName));
            }

            // Each distinct audio file once, under a plain file name in the song's folder.
            var audioNames = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            var taken = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            var audioFiles = charts.SelectMany(c => c.stems.Prepend(c.audioFile)).Select(p => ImportPaths.Normalize(p)!).Distinct(StringComparer.OrdinalIgnoreCase).ToList();
            for (int i = 0; i < audioFiles.Count; i++)
            {
                cancel.ThrowIfCancellationRequested();
                string relative = audioFiles[i];
                string name = Unique(ImportPaths.SafeName(Path.GetFileName(relative), "audio"), taken, "");
                source.CopyTo(relative, Path.Combine(staging, name));
                audioNames[relative] = name;
                progress?.Report(0.9f * (i + 1) / audioFiles.Count);
            }

            // Every note must also end within the song's own audio, which is known once it is copied.
            var audioSeconds = new Dictionary<string, double>(StringComparer.OrdinalIgnoreCase);
            for (int i = 0; i < charts.Count; i++)
            {
                cancel.ThrowIfCancellationRequested();
                string audio = audioNames[ImportPaths.Normalize(charts[i].audioFile)!];
                if (!audioSeconds.TryGetValue(audio, out double seconds))
                    audioSeconds[audio] = seconds = AudioLength(Path.Combine(staging, audio), source.displayName);
                if (ChartTimes.FirstProblem(songs[i].notes, seconds) is string problem)
                    throw new ChartFormatException(Refusal(source.displayName, labels[i], problem));
            }

            string title = charts[0].title.Trim().Length > 0 ? charts[0].title.Trim() : fallbackTitle;
            string artist = charts[0].artist.Trim();
            var assetNames = new List<string>(charts.Count);
            var assetTaken = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            for (int i = 0; i < charts.Count; i++)
            {
                cancel.ThrowIfCancellationRequested();
                var chart = charts[i];
                string label = labels[i];
                var song = songs[i];
                song.name = label.Length > 0 ? $"{title} [{label}]" : title;
                song.stems = chart.stems.Select(s => audioNames[ImportPaths.Normalize(s)!]).ToList();
                string assetName = Unique(ImportPaths.SafeName(label.Length > 0 ? label : title, "chart"), assetTaken, SongAssetFile.Extension);
                SongAssetFile.Save(song, Path.Combine(staging, assetName), audioNames[ImportPaths.Normalize(chart.audioFile)!]);
                assetNames.Add(assetName);
            }

            cancel.ThrowIfCancellationRequested();
            string folderName = ImportPaths.SafeName(artist.Length > 0 ? $"{artist} - {title}" : title, "Imported song");
            string final = StagingFolder.FreePath(mySongsDir, folderName, n => $"{folderName} ({n})");
            folder.MoveTo(final);
            progress?.Report(1f);
            return ImportResult.Wrote(assetNames.Select(a => Path.Combine(final, a)).ToList());
        }
        catch (ChartFormatException e)
        {
            return ImportResult.Failed(e.Message);
        }
        catch (OperationCanceledException)
        {
            return ImportResult.Failed($"{source.displayName}: the import was cancelled; nothing was written.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return ImportResult.Failed($"{source.displayName} could not be written into {mySongsDir} ({e.Message}); nothing was imported.");
        }
        finally
        {
            folder?.Dispose();
        }
    }

    /// <summary>
    /// The song asset of one chart, its notes and tempo checked by the same rules the asset reader keeps
    /// (<see cref="ChartTimes"/>, <see cref="ChartLimits.MaxBpm"/>): a chart the game would empty or
    /// refuse is refused here, naming the field and its value.
    /// </summary>
    private static SongItem PlayableSong(ParsedChart chart, string label, string shown)
    {
        if (chart.notes.Count == 0) throw new ChartFormatException(Refusal(shown, label, "it has no notes"));
        var notes = ChartNotes.ToMidiNotes(chart);
        if (ChartTimes.FirstProblem(notes) is string problem) throw new ChartFormatException(Refusal(shown, label, problem));
        double first = chart.notes.Min(n => n.timeSeconds);
        double last = chart.notes.Max(n => n.endSeconds);
        int bpm = chart.tempo.DominantBpm(Math.Min(0, first), Math.Max(last, first + 1e-3));
        if (bpm > ChartLimits.MaxBpm)
            throw new ChartFormatException(Refusal(shown, label, $"its main tempo (\"bpm\") is {bpm} beats per minute; at most {ChartLimits.MaxBpm} is played"));
        var song = new SongItem { difficulty = label, lanes = chart.lanes, notes = notes, bpm = bpm };
        if (chart.preview is { } preview)
        {
            song.previewStart = (float)preview.startSeconds;
            song.previewLength = (float)preview.lengthSeconds;
        }
        return song;
    }

    private static string Refusal(string shown, string label, string problem) =>
        label.Length > 0 ? $"{shown} [{ChartNumbers.Shorten(label)}]: {problem}." : $"{shown}: {problem}.";

    /// <summary>The length in seconds of a copied audio file; audio the game cannot play refuses the import.</summary>
    private static double AudioLength(string path, string shown)
    {
        try
        {
            var clip = AudioDecoder.LoadMono(path, out _);
            return clip.lengthSeconds;
        }
        catch (AudioLoadException e)
        {
            throw new ChartFormatException($"{shown}: its audio \"{Path.GetFileName(path)}\" cannot be played ({e.Reason}); nothing was imported.");
        }
    }

    /// <summary>The difficulty label of each chart, made unique: a repeated name gets its lane count, then a number.</summary>
    private static List<string> EntryLabels(IReadOnlyList<ParsedChart> charts)
    {
        var labels = charts.Select(c => c.difficulty.Trim()).ToList();
        for (int i = 0; i < labels.Count; i++)
        {
            int same = labels.Count(l => l.Equals(labels[i], StringComparison.OrdinalIgnoreCase));
            if (same > 1 && charts.Select(c => c.lanes).Distinct().Count() > 1)
                labels[i] = (labels[i] + " " + charts[i].lanes + "K").Trim();
        }
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < labels.Count; i++)
        {
            string label = labels[i];
            for (int n = 2; !seen.Add(label); n++) label = $"{labels[i]} {n}".Trim();
            labels[i] = label;
        }
        return labels;
    }

    private static string Unique(string name, HashSet<string> taken, string extension)
    {
        string stem = extension.Length == 0 ? Path.GetFileNameWithoutExtension(name) : name;
        string ext = extension.Length == 0 ? Path.GetExtension(name) : extension;
        string candidate = stem + ext;
        for (int n = 2; !taken.Add(candidate); n++) candidate = $"{stem} {n}{ext}";
        return candidate;
    }
}
