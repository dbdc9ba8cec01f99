using System.CommandLine;
using System.Globalization;
using Cadenzo.Engine;
using Cadenzo.Import;

namespace Cadenzo.Tools;

/// <summary>
/// "make-test-library DIR [--count N] [--seconds S] [--rate HZ] [--mono] [--recordings R]": writes a
/// library of synthetic songs into DIR the way a player's my-songs folder looks after importing them:
/// each song's audio (clicks on the beat under a seeded melody) and its Easy, Normal and Hard assets,
/// made by the same analysis and chart setup an import uses. Used to measure start-up, the song select
/// and memory with many songs.
/// </summary>
public static class TestLibraryCommand
{
    public const string Name = "make-test-library";

    public static Command Create(TextWriter output)
    {
        var folder = new Argument<string>("folder") { Description = "The folder to fill, e.g. DATA/my-songs (created when missing)." };
        var count = new Option<int>("--count") { Description = "Number of songs.", DefaultValueFactory = _ => 100 };
        var seconds = new Option<double>("--seconds") { Description = "Length of each song in seconds.", DefaultValueFactory = _ => 180 };
        var rate = new Option<int>("--rate") { Description = "Sample rate in Hz.", DefaultValueFactory = _ => 44100 };
        var mono = new Option<bool>("--mono") { Description = "One channel instead of two (half the disk space)." };
        var recordings = new Option<int>("--recordings")
        {
            Description = "Distinct recordings (default: one per song). With fewer, each song's audio file is a link to one of them,"
                + " so ten thousand three-minute songs fit on a disk; every song keeps its own file name, title and charts.",
        };
        var command = new Command(Name, "Write a library of synthetic songs, each with Easy, Normal and Hard charts, for measuring a large library.")
        {
            folder, count, seconds, rate, mono, recordings,
        };
        command.SetAction(parse => Run(parse.GetValue(folder)!, parse.GetValue(count), parse.GetValue(seconds), parse.GetValue(rate),
            parse.GetValue(mono) ? 1 : 2, output, parse.GetValue(recordings)));
        return command;
    }

    /// <summary>Folder inside the library that holds the recordings songs link to.</summary>
    public const string RecordingsFolder = "recordings";

    public static int Run(string folder, int count, double seconds, int rate, int channels, TextWriter output, int recordings = 0)
    {
        if (count < 1 || count > 10000) throw new ToolFailure(ExitCodes.Usage, "--count must be between 1 and 10000.");
        if (!(seconds >= 1 && seconds <= 1200)) throw new ToolFailure(ExitCodes.Usage, "--seconds must be between 1 and 1200.");
        if (rate < 8000 || rate > 96000) throw new ToolFailure(ExitCodes.Usage, "--rate must be between 8000 and 96000.");
        if (recordings < 0) throw new ToolFailure(ExitCodes.Usage, "--recordings must be 1 or more (or left out: one per song).");
        bool linked = recordings > 0 && recordings < count;
        int distinct = linked ? recordings : count;
        // Assets name their audio relative to their own folder, so the folder is made absolute first:
        // a relative one would otherwise be applied twice.
        folder = Path.GetFullPath(folder);
        try { Directory.CreateDirectory(folder); if (linked) Directory.CreateDirectory(Path.Combine(folder, RecordingsFolder)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ToolFailure(ExitCodes.Failure, $"{folder} cannot be created ({e.Message})."); }

        // Each recording is made and analysed once; its songs share the analysis (their charts are alike, as
        // copies of one recording are), while each keeps its own audio file, so each is a song of its own.
        var made = new (string path, AudioClip clip, MusicAnalysis analysis)?[distinct];
        for (int i = 0; i < count; i++)
        {
            int recording = i % distinct;
            string name = "Test Song " + (i + 1).ToString(count >= 1000 ? "D5" : "D3", CultureInfo.InvariantCulture);
            string audio = Path.Combine(folder, name + ".wav");
            if (made[recording] is not { } source)
            {
                var clip = Recording(name, recording, seconds, rate, channels);
                string path = linked ? Path.Combine(folder, RecordingsFolder, $"recording {recording + 1}.wav") : audio;
                WavWriter.Write(path, clip);
                source = (path, clip, MusicAnalysis.Of(clip, workers: Math.Max(1, Environment.ProcessorCount / 2)));
                made[recording] = source;
            }
            if (linked) Link(audio, source.path);
            foreach (string asset in WriteCharts(audio, name, "Test Artist " + (i % 97 + 1).ToString(CultureInfo.InvariantCulture), source.clip, source.analysis))
                output.WriteLine(asset);
            // Only the analysis is needed for the next songs of a recording; the clip it was made from goes.
            if (!linked) made[recording] = null;
        }
        return ExitCodes.Ok;
    }

    /// <summary>The song's Easy, Normal and Hard assets beside <paramref name="audio"/>, as an import writes them.</summary>
    private static List<string> WriteCharts(string audio, string title, string? artist, AudioClip clip, MusicAnalysis analysis)
    {
        string stem = Path.GetFileNameWithoutExtension(audio);
        string folder = Path.GetDirectoryName(audio)!;
        var written = new List<string>(DifficultyProfile.All.Count);
        foreach (var profile in DifficultyProfile.All)
        {
            var song = AudioSongImport.CreateSong(title, artist, clip, analysis, profile);
            // The analysis of a song of a second or two may give a chart no notes; an import would leave
            // it out, but the library should have three charts per song, so it gets a tap on every beat.
            if (song.GetNotes().Count == 0) song = BeatChart(title, artist, profile.name, clip.length, song.bpm);
            string asset = Path.Combine(folder, AudioSongImport.AssetFileName(stem, profile.name));
            SongAssetFile.Save(song, asset, audio);
            written.Add(asset);
        }
        return written;
    }

    /// <summary>
    /// An authored chart with a tap on every beat from the first, the last at least half a second (or half
    /// the song) before the end; a song shorter than two beats still gets a note halfway.
    /// </summary>
    private static SongItem BeatChart(string title, string? artist, string difficulty, double seconds, int bpm)
    {
        var song = new SongItem { name = title, artist = artist, difficulty = difficulty, bpm = bpm };
        double beatSeconds = 60.0 / bpm;
        double first = Math.Min(beatSeconds, seconds / 2);
        double lastTime = seconds - Math.Min(0.5, seconds / 2);
        for (int beat = 1; first + (beat - 1) * beatSeconds <= lastTime; beat++)
            song.notes.Add(new MidiNote
            {
                noteName = SongItem.noteNameMapping[beat * 3 % 4], noteOctave = 4,
                time = (float)(first + (beat - 1) * beatSeconds), noteLength = (float)beatSeconds, beatIndex = beat, beatLengthIndex = 1,
            });
        return song;
    }

    /// <summary>Clicks on the beat under a tone that moves by one scale step a beat; <paramref name="seed"/> picks the tempo and the melody.</summary>
    private static AudioClip Recording(string name, int seed, double seconds, int rate, int channels)
    {
        var random = new Random(seed + 1);
        int bpm = 80 + random.Next(0, 101);
        int frames = (int)(seconds * rate);
        var samples = new float[frames * channels];
        double beatSeconds = 60.0 / bpm;
        double[] scale = { 261.63, 293.66, 329.63, 392.00, 440.00, 523.25 };
        double phase = 0;
        for (int f = 0; f < frames; f++)
        {
            double t = (double)f / rate;
            double sinceBeat = t % beatSeconds;
            int beat = (int)(t / beatSeconds);
            double click = sinceBeat < 0.03 ? Math.Sin(2 * Math.PI * 1800 * sinceBeat) * (1 - sinceBeat / 0.03) : 0;
            phase += 2 * Math.PI * scale[(beat * 7 + seed) % scale.Length] / rate;
            float value = (float)(0.5 * click + 0.15 * Math.Sin(phase));
            for (int c = 0; c < channels; c++) samples[f * channels + c] = value;
        }
        return new AudioClip(name, samples, channels, rate);
    }

    /// <summary>A relative symbolic link at <paramref name="link"/> to <paramref name="target"/> (both inside the library), replacing an older one.</summary>
    private static void Link(string link, string target)
    {
        try
        {
            if (File.Exists(link) || new FileInfo(link).LinkTarget != null) File.Delete(link);
            File.CreateSymbolicLink(link, Path.GetRelativePath(Path.GetDirectoryName(link)!, target));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            throw new ToolFailure(ExitCodes.Failure, $"{link} cannot be made a link to {target} ({e.Message}); leave out --recordings to write every song's audio.");
        }
    }
}
