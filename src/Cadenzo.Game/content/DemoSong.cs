using Cadenzo.Engine;

namespace Cadenzo.Content;

/// <summary>
/// One song made by code: its name, tempo and chart, and its audio, rendered by the synthesiser on first use
/// and cached as a WAV file in the data folder.
/// </summary>
public sealed class DemoSong
{
    private readonly Score score;

    internal DemoSong(Composition composition, ChartStyle style, string difficulty)
    {
        this.composition = composition;
        this.difficulty = difficulty;
        score = Arranger.Arrange(composition);
        chart = ChartAuthor.Author(score, style, composition.key.RootMidi);
    }

    internal Composition composition { get; }
    internal Score Score => score;

    public string name => composition.name;
    public int bpm => composition.bpm;
    /// <summary>"Easy", "Normal" or "Hard".</summary>
    public string difficulty { get; }
    public double lengthSeconds => (double)frameCount / SynthMath.SampleRate;
    public int frameCount => score.frames;
    public int sampleRate => SynthMath.SampleRate;
    public int channels => SynthMath.Channels;
    /// <summary>The chart in beats, ordered by start then track.</summary>
    public IReadOnlyList<ChartNote> chart { get; }

    /// <summary>File name of the cached audio; the render version is part of it so a changed synthesiser never plays an old file.</summary>
    public string fileName => $"{Slug(name)}-v{DemoSongs.AudioVersion}.wav";
    public string cachePath => System.IO.Path.Combine(DataFolder.Path, DemoSongs.CacheFolderName, fileName);

    /// <summary>The chart as game notes (track in the pitch name, kind in the octave), fresh objects on every call.</summary>
    public List<MidiNote> CreateNotes() => ChartConversion.ToMidiNotes(chart, bpm);

    /// <summary>A playable song asset: name, tempo, chart and the (cached) audio of <see cref="LoadClip"/>.</summary>
    public SongItem CreateSongItem() => new()
    {
        name = name,
        bpm = bpm,
        clip = LoadClip(),
        notes = CreateNotes(),
    };

    /// <summary>Renders the audio afresh: interleaved stereo floats in [-1, 1], <see cref="frameCount"/> frames.</summary>
    public float[] RenderAudio() => SongRenderer.Render(score);

    /// <summary>
    /// The song's audio as a clip: read from the cache when a valid file is there, otherwise rendered, saved
    /// (a temporary file renamed into place, so a crash never leaves half a file) and returned. Never throws
    /// for a damaged or unwritable cache: the song then plays from memory.
    /// </summary>
    public AudioClip LoadClip()
    {
        string path = cachePath;
        if (WavFile.TryRead(path, frameCount, out var cached, out string problem))
            return new AudioClip(name, cached, channels, sampleRate);
        if (File.Exists(path))
            Log.Warning($"The cached audio of \"{name}\" at {path} is damaged ({problem}); rendering it again.");

        var samples = RenderAudio();
        WavFile.Quantize(samples);
        Save(path, samples);
        return new AudioClip(name, samples, channels, sampleRate);
    }

    private void Save(string path, float[] samples)
    {
        string temporary = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            DataFolderPaths.EnsureWritable(path);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                WavFile.Write(stream, samples);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            Log.Info($"Rendered the demo song \"{name}\" to {path}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not save the audio of \"{name}\" to {path} ({ex.Message}); it plays from memory and is rendered again next time.");
            try { File.Delete(temporary); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
        }
    }

    private static string Slug(string text)
    {
        var slug = new System.Text.StringBuilder();
        foreach (char ch in text.ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(ch)) slug.Append(ch);
            else if (slug.Length > 0 && slug[^1] != '-') slug.Append('-');
        }
        return slug.ToString().Trim('-');
    }
}
