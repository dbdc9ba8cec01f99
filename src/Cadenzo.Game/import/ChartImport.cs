/*
 * Turns a path to another game's chart, or to a folder holding one, into songs written to
 * my-songs. Import is the entry point: it calls Dispatch, which picks a route by folder content or
 * file extension, and turns the expected exceptions into failed results. Each route reads its
 * charts, parses them and hands them to ImportWriter.Write together with the source that the audio
 * is looked up in, a folder or the open archive. Refusals travel either as a failed ImportResult
 * or as a ChartFormatException, and both end as one message. No state is kept between calls.
 */
using Cadenzo.Engine;
using Cadenzo.Import.Midi;
using Cadenzo.Import.Osu;
using Cadenzo.Import.StepMania;
using Cadenzo.Import.Writing;

namespace Cadenzo.Import;

/// <summary>
/// Charts made for other rhythm games, imported with their own timing: osu!mania ".osu" files and
/// ".osz" archives, StepMania ".sm" and ".ssc" files, and MIDI-charted song folders (song.ini +
/// notes.mid), given as the file itself or as a folder holding one. The original files are only read.
/// </summary>
public static class ChartImport
{
    public const string SongIniName = "song.ini";
    public const string NotesMidiName = "notes.mid";

    /// <summary>
    /// Tail shared by two refusal messages, placed after a semicolon and before a full stop, so it
    /// starts in lower case and has no stop of its own. Keep it in step with the cases in Dispatch.
    /// </summary>
    private const string WhatCanBeImported = "import an .osu, .osz, .sm or .ssc file, or a folder with song.ini and notes.mid";

    /// <summary>
    /// Failed results and the listed exceptions are logged with the full path, while the returned
    /// message comes without it; a cancel is not logged. Exception types outside these catches pass
    /// through to the caller.
    /// </summary>
    public static ImportResult Import(string path, string mySongsDir, IProgress<float>? progress, CancellationToken cancel)
    {
        // Without the trim, a folder given as "songs/tune/" would have an empty name in messages;
        // with it the name is "tune".
        string shown = Path.GetFileName(Path.TrimEndingDirectorySeparator(path));
        try
        {
            var result = Dispatch(path, shown, mySongsDir, progress, cancel);
            if (!result.succeeded) Log.Warning($"Import of {path} refused: {result.error}");
            return result;
        }
        catch (ChartFormatException e)
        {
            Log.Warning($"Import of {path} refused: {e.Message}");
            return ImportResult.Failed(e.Message);
        }
        catch (OperationCanceledException)
        {
            return ImportResult.Failed($"{shown}: the import was cancelled; nothing was written.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException or ArgumentException)
        {
            string line = $"{shown} could not be read ({e.Message}).";
            Log.Warning($"Import of {path} refused: {line}");
            return ImportResult.Failed(line);
        }
    }

    private static ImportResult Dispatch(string path, string shown, string mySongsDir, IProgress<float>? progress, CancellationToken cancel)
    {
        if (Directory.Exists(path)) return ImportFolder(path, shown, mySongsDir, progress, cancel);
        if (!File.Exists(path)) return ImportResult.Failed($"{shown} does not exist.");
        // GetFullPath comes first because a bare "tune.osu" has no directory part, and the audio
        // is looked up in this folder.
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string name = Path.GetFileName(path);
        switch (Path.GetExtension(path).ToLowerInvariant())
        {
            case ".osu":
            {
                var chart = OsuChartParser.Parse(FolderSource.ReadChartText(path), name);
                return ImportWriter.Write(new[] { chart }, new FolderSource(folder, name), mySongsDir, Stem(path), progress, cancel);
            }
            case ".osz":
                return ImportOsz(path, mySongsDir, progress, cancel);
            case ".sm":
            case ".ssc":
                return ImportStepMania(path, mySongsDir, progress, cancel);
            case ".mid":
            case ".ini":
                // Either file of the pair stands for its whole folder. Any other .mid or .ini,
                // such as "tune.mid", breaks out to the refusal below.
                if (name.Equals(SongIniName, StringComparison.OrdinalIgnoreCase) || name.Equals(NotesMidiName, StringComparison.OrdinalIgnoreCase))
                    return ImportMidiFolder(folder, mySongsDir, progress, cancel);
                break;
        }
        return ImportResult.Failed($"{shown} is not a chart this game reads; {WhatCanBeImported}.");
    }

    /// <summary>
    /// Only the folder's top level is searched, and the first format found wins: MIDI, StepMania,
    /// .osu, then .osz.
    /// </summary>
    private static ImportResult ImportFolder(string folder, string shown, string mySongsDir, IProgress<float>? progress, CancellationToken cancel)
    {
        // One of the two files is enough to choose this route, so that ImportMidiFolder can name
        // the missing one.
        if (File.Exists(Path.Combine(folder, SongIniName)) || File.Exists(Path.Combine(folder, NotesMidiName)))
            return ImportMidiFolder(folder, mySongsDir, progress, cancel);
        // Sorted because the file system's order is not fixed; the "first" .ssc, .sm or .osz below
        // is then the same on each run.
        var files = Directory.GetFiles(folder).OrderBy(f => f, StringComparer.Ordinal).ToList();
        // A folder often holds both forms of one StepMania chart; the newer .ssc carries more.
        var ssc = files.FirstOrDefault(f => f.EndsWith(".ssc", StringComparison.OrdinalIgnoreCase));
        var sm = files.FirstOrDefault(f => f.EndsWith(".sm", StringComparison.OrdinalIgnoreCase));
        if (ssc != null || sm != null) return ImportStepMania(ssc ?? sm!, mySongsDir, progress, cancel);
        var osu = files.Where(f => f.EndsWith(".osu", StringComparison.OrdinalIgnoreCase)).ToList();
        if (osu.Count > 0)
        {
            if (ImportLimits.TooManyCharts(osu.Count, shown) is string tooMany) return ImportResult.Failed(tooMany);
            // The reads are passed as functions, so each file is opened inside ParseOsuCharts' own
            // try, after its cancel check.
            var charts = ParseOsuCharts(osu.Select(f => (Path.GetFileName(f), (Func<string>)(() => FolderSource.ReadChartText(f)))), shown, cancel);
            return ImportWriter.Write(charts, new FolderSource(folder, shown), mySongsDir, shown, progress, cancel);
        }
        var osz = files.FirstOrDefault(f => f.EndsWith(".osz", StringComparison.OrdinalIgnoreCase));
        if (osz != null) return ImportOsz(osz, mySongsDir, progress, cancel);
        return ImportResult.Failed($"{shown} holds no chart this game reads; {WhatCanBeImported}.");
    }

    private static ImportResult ImportOsz(string path, string mySongsDir, IProgress<float>? progress, CancellationToken cancel)
    {
        // The archive must stay open until Write returns, since it is also the source given to the
        // writer.
        using var archive = OszArchive.Open(path);
        var names = archive.FilesWith(".osu").ToList();
        if (names.Count == 0) return ImportResult.Failed($"{archive.displayName} holds no .osu chart.");
        // Counted before any is parsed, so a pack of thousands costs no time.
        if (ImportLimits.TooManyCharts(names.Count, archive.displayName) is string tooMany) return ImportResult.Failed(tooMany);
        var charts = ParseOsuCharts(names.Select(n => (n, (Func<string>)(() => archive.ReadText(n)))), archive.displayName, cancel);
        return ImportWriter.Write(charts, archive, mySongsDir, Stem(path), progress, cancel);
    }

    /// <summary>Every difficulty that is an osu!mania chart; the others are left out with a warning,
    /// and the first refusal is the message when none is left.</summary>
    private static List<ParsedChart> ParseOsuCharts(IEnumerable<(string name, Func<string> read)> files, string shown, CancellationToken cancel)
    {
        var charts = new List<ParsedChart>();
        string? firstProblem = null;
        foreach (var (name, read) in files)
        {
            cancel.ThrowIfCancellationRequested();
            try
            {
                var chart = OsuChartParser.Parse(read(), Path.GetFileName(name));
                // A chart in a sub-folder of an archive names its audio relative to that sub-folder.
                int slash = name.LastIndexOf('/');
                // For "hard/tune.osu" naming "a.ogg", the slash is at 4, the prefix is "hard/" and
                // the audio becomes "hard/a.ogg". A name without a slash leaves the chart as
                // parsed.
                charts.Add(slash < 0 ? chart : chart with { audioFile = name[..(slash + 1)] + chart.audioFile });
            }
            catch (ChartFormatException e)
            {
                // Only a ChartFormatException skips a single difficulty; a read error such as
                // IOException leaves the loop and ends the whole import.
                firstProblem ??= e.Message;
                Log.Warning($"{shown}: {e.Message} That difficulty is left out.");
            }
        }
        // Import catches this and returns its message. Both callers have already turned away an
        // empty list, so firstProblem is normally set here.
        if (charts.Count == 0) throw new ChartFormatException(firstProblem ?? $"{shown} holds no osu!mania chart.");
        return charts;
    }

    private static ImportResult ImportStepMania(string path, string mySongsDir, IProgress<float>? progress, CancellationToken cancel)
    {
        string name = Path.GetFileName(path);
        // Callers pass only .sm or .ssc paths, so false means .sm.
        bool isSsc = name.EndsWith(".ssc", StringComparison.OrdinalIgnoreCase);
        var charts = StepManiaChartParser.Parse(FolderSource.ReadChartText(path), name, isSsc);
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        return ImportWriter.Write(charts, new FolderSource(folder, name), mySongsDir, Stem(path), progress, cancel);
    }

    private static ImportResult ImportMidiFolder(string folder, string mySongsDir, IProgress<float>? progress, CancellationToken cancel)
    {
        string shown = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
        var source = new FolderSource(folder, shown);
        if (!source.Has(SongIniName)) return ImportResult.Failed($"{shown} has no song.ini beside notes.mid.");
        if (!source.Has(NotesMidiName)) return ImportResult.Failed($"{shown} has no notes.mid beside song.ini.");
        string ini = FolderSource.ReadChartText(Path.Combine(folder, SongIniName));
        byte[] midi = FolderSource.ReadChartBytes(Path.Combine(folder, NotesMidiName));
        var audio = new List<string>();
        // Takes at most one file per stem, the first extension in AudioExtensions that exists, and
        // keeps the order of StemNames. The list may end up empty and is still passed to the
        // parser.
        foreach (var stem in MidiChartParser.StemNames)
        {
            var found = MidiChartParser.AudioExtensions.Select(ext => stem + ext).FirstOrDefault(source.Has);
            if (found != null) audio.Add(found);
        }
        // Runs before the parser gets the bytes. No result is read from it, so only an exception
        // can stop the import here.
        MidiEventLengths.Check(midi, shown);
        var charts = MidiChartParser.Parse(ini, midi, audio, shown);
        return ImportWriter.Write(charts, source, mySongsDir, shown, progress, cancel);
    }

    /// <summary>
    /// Drops only the last extension: "tune.v2.osz" gives "tune.v2".
    /// </summary>
    private static string Stem(string path) => Path.GetFileNameWithoutExtension(path);
}
