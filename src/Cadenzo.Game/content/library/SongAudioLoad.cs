using Cadenzo.Engine;

namespace Cadenzo.Content;

/// <summary>
/// One song's audio being decoded on a worker thread, so the loading scene keeps drawing while it
/// waits. The file is read in chunks (that part reports its progress), then decoded in one piece
/// (a WAV file's samples are read straight into the clip).
/// The main thread polls <see cref="isDone"/>; the clip is null when the audio could not be loaded
/// (the reason is in the log, and in <see cref="error"/>).
/// </summary>
public sealed class SongAudioLoad
{
    /// <summary>Share of the bar that reading the file takes; decoding fills the rest at once.</summary>
    private const float ReadShare = 0.5f;

    private Task<AudioClip?> task = Task.FromResult<AudioClip?>(null);
    private volatile float readFraction;

    private SongAudioLoad() { }

    /// <summary>Starts decoding <paramref name="song"/>'s audio (named by its asset at <paramref name="assetPath"/>).</summary>
    public static SongAudioLoad Start(SongItem song, string assetPath)
    {
        var load = new SongAudioLoad();
        load.task = Task.Run(() => Decode(song, assetPath, load));
        return load;
    }

    /// <summary>A load that is already done, for a clip that is already decoded.</summary>
    public static SongAudioLoad Done(AudioClip? clip) => new() { task = Task.FromResult(clip), readFraction = 1f };

    public bool isDone => task.IsCompleted;

    /// <summary>0 to 1: half for reading the file, the rest when decoding has finished.</summary>
    public float progress => task.IsCompleted ? 1f : readFraction * ReadShare;

    /// <summary>True while the file has been read and its samples are being decoded.</summary>
    public bool decoding => !task.IsCompleted && readFraction >= 1f;

    /// <summary>Why the audio could not be loaded, once done; null when it could.</summary>
    public string? error { get; private set; }

    /// <summary>The decoded clip, waiting for it if it is not ready yet.</summary>
    public AudioClip? Wait() => task.GetAwaiter().GetResult();

    private static AudioClip? Decode(SongItem song, string assetPath, SongAudioLoad load)
    {
        string? audioPath = SongAssetFile.AudioPathOf(song, assetPath);
        var loader = SongAssetFile.AudioLoader;
        AudioClip? clip = null;
        string where = $"Song asset \"{assetPath}\"";
        if (audioPath == null) load.error = $"{where}: it names no usable audio file; put the audio beside the asset and name it in \"audio\".";
        else if (!File.Exists(audioPath)) load.error = $"{where}: its audio file \"{song.audioFile}\" does not exist. Put the audio beside the asset or fix \"audio\" in the asset.";
        else if (loader == null) load.error = $"{where}: no audio loader is installed, so \"{song.audioFile}\" cannot be loaded.";
        else
        {
            try
            {
                // The engine's own decoder reports how much of the file it has read, so the bar moves,
                // and keeps the song as 16-bit samples; any other loader (a test's, a tool's) gets the path.
                clip = loader == (Func<string, AudioClip?>)AudioDecoder.LoadSong || loader == (Func<string, AudioClip?>)AudioDecoder.Load
                    ? AudioDecoder.LoadSong(audioPath, f => load.readFraction = f)
                    : loader(audioPath);
                if (clip == null) load.error = $"{where}: the audio file \"{song.audioFile}\" could not be decoded.";
            }
            catch (Exception e) when (e is AudioLoadException or IOException or FormatException or InvalidDataException or NotSupportedException or UnauthorizedAccessException or ArgumentException)
            {
                load.error = $"{where}: the audio file \"{song.audioFile}\" could not be loaded ({e.Message}).";
            }
        }
        if (load.error != null) Log.Error(load.error + " The song cannot be played.");
        load.readFraction = 1f;
        return clip;
    }
}
