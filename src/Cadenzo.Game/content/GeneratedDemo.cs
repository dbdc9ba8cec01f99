using System.Text;
using Cadenzo.Engine;

namespace Cadenzo.Content;

/// <summary>
/// A demo level whose chart is generated from the onsets of a demo song's audio each time it is played.
/// The onsets are detected once and cached in a song asset beside the song's cached audio; a missing,
/// damaged or outdated cache is detected again. When generation yields no chart the song plays its
/// authored notes.
/// </summary>
public static class GeneratedDemo
{
    /// <summary>The demo song whose audio the chart is generated from.</summary>
    public const string SourceSongName = "Neon Runner";
    public const string Name = SourceSongName + " (Generated)";
    public const string Difficulty = "Generated";
    /// <summary>Onset sensitivity used for the cached onset data; a cache made with another is detected again.</summary>
    public const float Sensitivity = 1f;

    /// <summary>The demo song the level is made from.</summary>
    public static DemoSong Source => DemoSongs.Find(SourceSongName) ?? DemoSongs.All[0];

    /// <summary>Path of the cached onset asset: beside the source song's cached audio.</summary>
    public static string AssetPath => SongAssetFile.AssetPathFor(Source.cachePath);

    /// <summary>
    /// The generator the level plays with: onsets of at least a fifth of the song's strongest, on whole and
    /// half beats, more than half a beat apart, over four tracks, reseeded on every play.
    /// </summary>
    public static SequenceGenerator CreateGenerator() => new()
    {
        algorithm = Algorithm.OnsetRandom,
        reseed = true,
        targetTrackCount = 4,
        usePercentage = true,
        onsetMinThresholdPercentage = 0.2f,
        onsetMaxThresholdPercentage = 1f,
        allowHalfStep = true,
        allowQuarterStep = false,
        closeBeatDistance = 0.5f,
    };

    /// <summary>
    /// A playable song asset with run-time generation set up: every <see cref="SongItem.GetNotes"/> makes a
    /// fresh chart from the (cached) onset data; the source song's authored chart is its fallback.
    /// </summary>
    public static SongItem CreateSongItem()
    {
        var source = Source;
        var song = new SongItem
        {
            name = Name,
            bpm = source.bpm,
            clip = source.PreparedOrLoadedClip(),
            notes = source.CreateNotes(),
            useGenetator = true,
            runtimeGenerate = true,
            generator = CreateGenerator(),
            onsetSensitivity = Sensitivity,
            audioFile = source.fileName,
        };
        if (!TryReadCache(song))
        {
            song.UpdateOnsetData();
            WriteCache(song);
        }
        return song;
    }

    /// <summary>Takes the onset data from the cache when it fits this clip and sensitivity.</summary>
    private static bool TryReadCache(SongItem song)
    {
        string path = AssetPath;
        if (!File.Exists(path)) return false;
        SongItem cached;
        try
        {
            ChartLimits.CheckFileSize(path, "The onset cache");
            cached = SongAssetFile.Read(File.ReadAllText(path, Encoding.UTF8), Name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Warning($"The cached onsets of \"{Name}\" at {path} cannot be used ({e.Message.TrimEnd('.')}); detecting them again.");
            return false;
        }
        int blocks = song.clip!.samples / AudioAnalysis.BlockSize;
        if (cached.onsetData == null || cached.onsetData.Length != blocks || cached.onsetSensitivity != song.onsetSensitivity
            || cached.audioFile != song.audioFile || !(cached.onsetMax > 0f))
        {
            Log.Warning($"The cached onsets of \"{Name}\" at {path} do not fit its audio; detecting them again.");
            return false;
        }
        song.onsetData = cached.onsetData;
        song.onsetMin = cached.onsetMin;
        song.onsetMax = cached.onsetMax;
        return true;
    }

    private static void WriteCache(SongItem song)
    {
        string path = AssetPath;
        try
        {
            SongAssetFile.Save(song, path, Source.cachePath);
            Log.Info($"Detected the onsets of \"{Name}\" and cached them in {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"Could not cache the onsets of \"{Name}\" in {path} ({e.Message.TrimEnd('.')}); they are detected again next time.");
        }
    }
}
