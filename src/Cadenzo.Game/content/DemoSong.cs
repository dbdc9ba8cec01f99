using Cadenzo.Engine;

namespace Cadenzo.Content;

/// <summary>
/// One song made by code: its name, tempo and chart, and its audio, rendered by the synthesiser on first use
/// and cached as a WAV file in the data folder.
/// </summary>
public sealed class DemoSong
{
    private readonly Score score;
    // One render or cache read at a time: two at once would write the same temporary file.
    private readonly object loadGate = new();
    private readonly object prepareGate = new();
    private Task<AudioClip>? prepared;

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

    /// <summary>Where the song's preview starts, in seconds: its first chorus (the loudest part the song
    /// repeats), else a third into the song.</summary>
    public double previewStartSeconds
    {
        get
        {
            foreach (var section in score.sections)
                if (section.kind == SectionKind.Chorus) return section.startBeat * 60.0 / bpm;
            return lengthSeconds / 3;
        }
    }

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
        clip = PreparedOrLoadedClip(),
        notes = CreateNotes(),
    };

    /// <summary>
    /// Starts <see cref="LoadClip"/> on a worker thread, once (after <paramref name="after"/> has
    /// finished, when given, so songs can be made one after the other); later calls return the same
    /// task. The frame loop goes on meanwhile, and <see cref="CreateSongItem"/> takes the clip made here.
    /// </summary>
    public Task<AudioClip> PrepareClip(Task? after = null)
    {
        lock (prepareGate)
            return prepared ??= after == null
                ? Task.Run(LoadClip)
                : after.ContinueWith(_ => LoadClip(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Whether taking the clip would not wait: it was never prepared in the background (the
    /// caller loads it itself) or the background work is done.</summary>
    public bool IsClipReady
    {
        get
        {
            lock (prepareGate) return prepared == null || prepared.IsCompleted;
        }
    }

    /// <summary>Whether <see cref="PrepareClip"/> has been called.</summary>
    public bool IsPreparing
    {
        get
        {
            lock (prepareGate) return prepared != null;
        }
    }

    /// <summary>The clip of <see cref="PrepareClip"/> (waiting for it if need be), else loaded now.</summary>
    internal AudioClip PreparedOrLoadedClip()
    {
        Task<AudioClip>? task;
        lock (prepareGate) task = prepared;
        if (task == null) return LoadClip();
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"Preparing the audio of \"{name}\" in the background failed ({e.Message}); loading it now.");
            return LoadClip();
        }
    }

    /// <summary>Renders the audio afresh: interleaved stereo floats in [-1, 1], <see cref="frameCount"/> frames.</summary>
    public float[] RenderAudio() => SongRenderer.Render(score);

    /// <summary>
    /// The song's audio as a clip: read from the cache when a valid file is there, otherwise rendered, saved
    /// (a temporary file renamed into place, so a crash never leaves half a file) and returned. Never throws
    /// for a damaged or unwritable cache: the song then plays from memory.
    /// </summary>
    public AudioClip LoadClip()
    {
        lock (loadGate) return LoadClipNow();
    }

    private AudioClip LoadClipNow()
    {
        string path = cachePath;
        if (TryReadCache(path, out var cached, out string problem)) return cached;
        if (File.Exists(path))
            Log.Warning($"The cached audio of \"{name}\" at {path} is damaged ({problem}); rendering it again.");

        // Kept as 16-bit samples, the very values the cache file holds, so a rendered song plays
        // exactly like the cached one.
        var samples = RenderAudio();
        var values = new short[samples.Length];
        Pcm16Samples.FromFloat(samples, values);
        var clip = new AudioClip(name, values, channels, sampleRate);
        Save(path, clip);
        return clip;
    }

    /// <summary>Reads the cache file; anything but a 16-bit WAV of exactly this song's length, channels and rate
    /// (a cut-off write, another program's file, an older render) counts as damaged.</summary>
    private bool TryReadCache(string path, out AudioClip clip, out string problem)
    {
        clip = null!;
        problem = "";
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { problem = "missing"; return false; }
            long expectedBytes = WavWriter.HeaderBytes + (long)frameCount * channels * 2;
            if (info.Length != expectedBytes) { problem = $"{info.Length} bytes instead of {expectedBytes}"; return false; }
            var decoded = AudioDecoder.LoadSong(path);
            if (decoded.channels != channels || decoded.frequency != sampleRate || decoded.samples != frameCount)
            {
                problem = $"not a 16-bit {channels}-channel {sampleRate} Hz WAV of {frameCount} frames";
                return false;
            }
            decoded.name = name;
            clip = decoded;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or AudioLoadException)
        {
            problem = ex.Message;
            return false;
        }
    }

    private void Save(string path, AudioClip clip)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            DataFolderPaths.EnsureWritable(path);
            WavWriter.Write(path, clip);
            Log.Info($"Rendered the demo song \"{name}\" to {path}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not save the audio of \"{name}\" to {path} ({ex.Message}); it plays from memory and is rendered again next time.");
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
