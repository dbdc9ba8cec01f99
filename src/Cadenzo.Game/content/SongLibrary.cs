using Cadenzo.Engine;

namespace Cadenzo.Content;

/// <summary>
/// The player's own songs: song assets ("*.song.json" beside their audio) in the "my-songs"
/// folder of the data folder. Each playable asset becomes a level after the demo songs. An asset
/// that cannot be played (no audio, no tempo, no chart and no generator) is skipped with a line in
/// the log that says what to fix.
/// </summary>
public static class SongLibrary
{
    public const string FolderName = "my-songs";

    public static string FolderPath => Path.Combine(DataFolder.Path, FolderName);

    /// <summary>The playable songs of the folder, by file name; an empty list when there is no folder.</summary>
    public static List<SongItem> Load()
    {
        var songs = new List<SongItem>();
        var folder = FolderPath;
        if (!Directory.Exists(folder)) return songs;
        string[] assets;
        try { assets = Directory.GetFiles(folder, "*" + SongAssetFile.Extension); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The song folder {folder} cannot be read ({e.Message}); only the demo songs are offered.");
            return songs;
        }
        Array.Sort(assets, StringComparer.OrdinalIgnoreCase);
        foreach (var path in assets)
        {
            if (!SongAssetFile.TryLoad(path, out var song) || song == null) continue;
            var problem = WhyUnplayable(song);
            if (problem != null)
            {
                Log.Warning($"Song asset {path} is skipped: {problem}");
                continue;
            }
            if (string.IsNullOrWhiteSpace(song.name)) song.name = Path.GetFileName(path)[..^SongAssetFile.Extension.Length];
            songs.Add(song);
        }
        return songs;
    }

    /// <summary>Why a song cannot be played as a level, or null when it can.</summary>
    public static string? WhyUnplayable(SongItem song)
    {
        if (song.clip == null) return "its audio could not be loaded (see the error above; put the audio file beside the asset).";
        if (song.bpm <= 0) return "its \"bpm\" must be a positive whole number.";
        bool generated = song.useGenetator && song.runtimeGenerate && song.generator != null;
        if (song.notes.Count == 0 && !generated) return "it has no notes and no generator; record a chart or run the analysis tool to set one up.";
        return null;
    }
}
