using Cadenzo.Engine;

namespace Cadenzo.Content;

/// <summary>
/// Deletes one of the player's songs from my-songs, and nothing outside it: a song in a folder of
/// its own (an import) loses the whole folder when no other song asset is left in it; a song lying
/// directly in my-songs loses its asset and its audio file, unless another asset still names that audio.
/// </summary>
public static class OwnSongRemoval
{
    /// <summary>Removes the song; null when done, otherwise the one line that says why not (logged too).</summary>
    public static string? Remove(OwnSong song, string mySongsDir)
    {
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(mySongsDir));
        string asset = Path.GetFullPath(song.assetPath);
        string? problem = Check(asset, root);
        if (problem != null)
        {
            Log.Warning($"\"{song.song.name}\" is not removed: {problem}");
            return problem;
        }
        try
        {
            string folder = Path.GetDirectoryName(asset)!;
            if (!string.Equals(folder, root, StringComparison.Ordinal) && OtherAssets(folder, asset).Count == 0)
            {
                // The top folder of my-songs that holds the song: an import's folder.
                string top = folder;
                while (!string.Equals(Path.GetDirectoryName(top), root, StringComparison.Ordinal)) top = Path.GetDirectoryName(top)!;
                if (OtherAssets(top, asset).Count == 0)
                {
                    if (new DirectoryInfo(top).LinkTarget != null) File.Delete(top); // a link goes, never what it points to
                    else Directory.Delete(top, recursive: true);
                    Log.Info($"Removed \"{song.song.name}\": deleted the folder {top}.");
                    return null;
                }
            }
            File.Delete(asset);
            string? audio = song.audioPath;
            if (audio != null && IsInside(audio, root) && File.Exists(audio) && !NamedByAnotherAsset(audio, root, asset))
                File.Delete(audio);
            Log.Info($"Removed \"{song.song.name}\": deleted {asset}" + (audio != null && !File.Exists(audio) ? $" and {audio}." : "."));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string message = $"its files could not be deleted ({e.Message}); close any program using them and try again.";
            Log.Warning($"\"{song.song.name}\" is not removed: {message}");
            return message;
        }
    }

    private static string? Check(string asset, string root)
    {
        if (!IsInside(asset, root)) return $"its asset {asset} is not inside {root}; only songs in my-songs can be removed here.";
        // A link on the way could make the deletion reach outside my-songs.
        for (string? dir = Path.GetDirectoryName(asset); dir != null && !string.Equals(dir, root, StringComparison.Ordinal); dir = Path.GetDirectoryName(dir))
            if (new DirectoryInfo(dir).LinkTarget != null) return $"{dir} is a link; remove it by hand.";
        if (!File.Exists(asset)) return $"its asset {asset} is gone already.";
        return null;
    }

    private static bool IsInside(string path, string root) =>
        Path.GetFullPath(path).StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static List<string> OtherAssets(string folder, string asset) =>
        Directory.EnumerateFiles(folder, "*" + SongAssetFile.Extension, new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint })
            .Where(f => !string.Equals(Path.GetFullPath(f), asset, StringComparison.Ordinal)).ToList();

    private static bool NamedByAnotherAsset(string audio, string root, string asset)
    {
        foreach (var other in OtherAssets(root, asset))
        {
            if (!SongAssetFile.TryLoad(other, decodeAudio: false, out var item) || item == null) continue;
            if (string.Equals(SongAssetFile.AudioPathOf(item, other), audio, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
