using Cadenzo.Engine;

namespace Cadenzo.Content;

/// <summary>
/// The player's own songs: song assets ("*.song.json" beside their audio) in the "my-songs"
/// folder of the data folder, and in its sub-folders (one per imported song). Each playable asset
/// becomes a level after the demo songs. Only the assets are read here; audio is decoded when a
/// song is played (<see cref="OwnSong"/>). An asset that cannot be played (no audio file, no tempo,
/// no chart and no generator) is skipped with a line in the log that says what to fix.
/// </summary>
public static class SongLibrary
{
    public const string FolderName = "my-songs";

    /// <summary>Audio files a player may put into my-songs to have them imported.</summary>
    public static readonly string[] AudioExtensions = { ".wav", ".ogg", ".mp3" };

    public static string FolderPath => Path.Combine(DataFolder.Path, FolderName);

    /// <summary>The playable songs of the folder, by path; an empty list when there is no folder.</summary>
    public static List<OwnSong> Load() => Load(FolderPath);

    /// <summary>
    /// The playable songs of <paramref name="folder"/> (a my-songs folder), by path. The assets are read
    /// on all cores but one at once: a first start of a large library reads tens of thousands of them
    /// before the splash, when the game has nothing else to do.
    /// </summary>
    public static List<OwnSong> Load(string folder)
    {
        var paths = AssetPaths(folder);
        var read = new OwnSong?[paths.Count];
        Parallel.For(0, paths.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) },
            i => read[i] = LoadAsset(paths[i]));
        var songs = new List<OwnSong>(paths.Count);
        foreach (var song in read)
            if (song != null) songs.Add(song);
        return songs;
    }

    /// <summary>One asset as a level, or null (with the reason in the log) when it cannot be played.</summary>
    public static OwnSong? LoadAsset(string path)
    {
        if (!SongAssetFile.TryLoad(path, decodeAudio: false, out var item) || item == null) return null;
        var song = new OwnSong(path, item);
        var problem = WhyUnplayable(song);
        if (problem != null)
        {
            Log.Warning($"Song asset {path} is skipped: {problem}");
            return null;
        }
        if (string.IsNullOrWhiteSpace(item.name)) item.name = Path.GetFileName(path)[..^SongAssetFile.Extension.Length];
        return song;
    }

    /// <summary>Every song asset of the folder and its sub-folders, sorted by path (case ignored).</summary>
    public static List<string> AssetPaths() => AssetPaths(FolderPath);

    /// <summary>Every song asset of <paramref name="folder"/> and its sub-folders, sorted by path (case ignored).</summary>
    public static List<string> AssetPaths(string folder)
    {
        var assets = new List<string>();
        if (!Directory.Exists(folder)) return assets;
        try
        {
            // Links are not followed: a song folder must not reach outside my-songs.
            var options = new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 3, AttributesToSkip = FileAttributes.ReparsePoint | FileAttributes.Hidden };
            assets.AddRange(Directory.EnumerateFiles(folder, "*" + SongAssetFile.Extension, options));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The song folder {folder} cannot be read ({e.Message}); only the demo songs are offered.");
            return new List<string>();
        }
        // The scan skips links, but my-songs itself may be one: each asset must still lie inside its real place.
        assets.RemoveAll(asset => !InsideFolder(folder, asset, "Song asset"));
        assets.Sort(StringComparer.OrdinalIgnoreCase);
        return assets;
    }

    /// <summary>
    /// Audio files lying directly in my-songs that no song asset names: songs a player copied in,
    /// still to be imported. <paramref name="referenced"/> holds the full audio paths of the assets.
    /// </summary>
    public static List<string> UnimportedAudio(IReadOnlySet<string> referenced)
    {
        var found = new List<string>();
        var folder = FolderPath;
        if (!Directory.Exists(folder)) return found;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                if (!AudioExtensions.Contains(Path.GetExtension(file).ToLowerInvariant())) continue;
                if (!InsideFolder(folder, file, "Audio file")) continue;
                if (!referenced.Contains(Path.GetFullPath(file))) found.Add(Path.GetFullPath(file));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The song folder {folder} cannot be read ({e.Message}); new songs in it are not imported.");
        }
        found.Sort(StringComparer.OrdinalIgnoreCase);
        return found;
    }

    /// <summary>Whether <paramref name="path"/>, links resolved, lies inside <paramref name="folder"/>; a warning says what is skipped otherwise.</summary>
    private static bool InsideFolder(string folder, string path, string what)
    {
        if (ResolvedPath.Inside(folder, path) != null) return true;
        Log.Warning($"{what} {path} is skipped: it is a link that leads outside {folder}. Put the file itself into my-songs.");
        return false;
    }

    /// <summary>Why a listed song cannot be played as a level, or null when it can.</summary>
    public static string? WhyUnplayable(OwnSong song)
    {
        if (song.song.audioFile == null) return "it names no audio file; put the audio beside the asset and name it in \"audio\".";
        if (song.audioPath == null)
            return $"its audio path \"{song.song.audioFile}\" is refused: it leaves the asset's folder or leads outside it through a link. Put the audio file itself beside the asset.";
        if (!File.Exists(song.audioPath))
            return $"its audio file \"{song.song.audioFile}\" does not exist. Put the audio beside the asset or fix \"audio\" in the asset.";
        return WhyUnplayableChart(song.song);
    }

    /// <summary>Why a song with its clip loaded cannot be played as a level, or null when it can.</summary>
    public static string? WhyUnplayable(SongItem song)
    {
        if (song.clip == null) return "its audio could not be loaded (see the error above; put the audio file beside the asset).";
        return WhyUnplayableChart(song);
    }

    private static string? WhyUnplayableChart(SongItem song)
    {
        if (song.bpm <= 0) return "its \"bpm\" must be a positive whole number.";
        bool generated = song.useGenetator && song.runtimeGenerate && song.generator != null;
        if (song.notes.Count == 0 && !generated) return "it has no notes and no generator; record a chart or run the analysis tool to set one up.";
        return null;
    }
}
