using Cadenzo.Engine;

namespace Cadenzo.Content;

/// <summary>
/// Deletes one of the player's songs from my-songs, and nothing outside it: a song in a folder of
/// its own (an import) loses the whole folder when no other song asset is left in it; a song lying
/// directly in my-songs loses its asset and its audio files, unless another asset still names them.
/// Every path is resolved (links at any level) before anything is deleted: a file whose real place
/// is outside my-songs is left alone and named in the log and in what the player sees, and a link
/// inside a song's folder goes as a link, never taking what it points to.
/// </summary>
public static class OwnSongRemoval
{
    /// <summary>Removes the song; null when done, otherwise the one line that says why not (logged too).</summary>
    public static string? Remove(OwnSong song, string mySongsDir) => Remove(song, mySongsDir, out _);

    /// <summary>
    /// Like <see cref="Remove(OwnSong, string)"/>; <paramref name="left"/> names the files the song's
    /// asset leads to that lie outside my-songs once links are resolved, and that were therefore kept.
    /// </summary>
    public static string? Remove(OwnSong song, string mySongsDir, out IReadOnlyList<string> left)
    {
        var kept = new List<string>();
        left = kept;
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(mySongsDir));
        string asset = Path.GetFullPath(song.assetPath);
        string? problem = Check(asset, root, out string resolvedRoot);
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
                    DeleteTree(top, resolvedRoot, kept);
                    Log.Info($"Removed \"{song.song.name}\": deleted the folder {top}.");
                    ReportKept(song, kept);
                    return null;
                }
            }
            var deleted = new List<string> { asset };
            File.Delete(asset);
            foreach (var audio in AudioFiles(song.song, folder))
            {
                string? resolved = ResolvedPath.Inside(resolvedRoot, audio);
                if (resolved == null)
                {
                    if (File.Exists(audio)) kept.Add(LinkDestination(new FileInfo(audio)));
                    continue;
                }
                if (!File.Exists(resolved) || NamedByAnotherAsset(resolved, resolvedRoot, root, asset)) continue;
                // The real file goes; a link that led to it (inside my-songs) goes with it.
                File.Delete(resolved);
                if (!string.Equals(resolved, audio, StringComparison.Ordinal) && new FileInfo(audio).LinkTarget != null) File.Delete(audio);
                deleted.Add(resolved);
            }
            Log.Info($"Removed \"{song.song.name}\": deleted {string.Join(" and ", deleted)}.");
            ReportKept(song, kept);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string message = $"its files could not be deleted ({e.Message}); close any program using them and try again.";
            Log.Warning($"\"{song.song.name}\" is not removed: {message}");
            return message;
        }
    }

    /// <summary>The line a player reads when files were kept because they lie outside my-songs.</summary>
    public static string KeptMessage(IReadOnlyList<string> left) =>
        $"Removed, but kept {string.Join(", ", left.Select(Path.GetFileName))}: the song led to {(left.Count == 1 ? "it" : "them")} through a link to outside my-songs. Delete {(left.Count == 1 ? "it" : "them")} by hand if you wish.";

    private static void ReportKept(OwnSong song, List<string> kept)
    {
        if (kept.Count > 0)
            Log.Warning($"\"{song.song.name}\": kept {string.Join(", ", kept)}, which the song reached through a link to outside my-songs; only files inside my-songs are deleted.");
    }

    private static string? Check(string asset, string root, out string resolvedRoot)
    {
        resolvedRoot = root;
        if (!IsInside(asset, root)) return $"its asset {asset} is not inside {root}; only songs in my-songs can be removed here.";
        // A link on the way could make the deletion reach outside my-songs.
        for (string? dir = Path.GetDirectoryName(asset); dir != null && !string.Equals(dir, root, StringComparison.Ordinal); dir = Path.GetDirectoryName(dir))
            if (new DirectoryInfo(dir).LinkTarget != null) return $"{dir} is a link; remove it by hand.";
        try { resolvedRoot = ResolvedPath.Of(root); }
        catch (IOException e) { return $"the folder {root} cannot be resolved ({e.Message})."; }
        if (ResolvedPath.Inside(resolvedRoot, asset) == null) return $"its asset {asset} leads outside {root} through a link; remove it by hand.";
        if (!File.Exists(asset)) return $"its asset {asset} is gone already.";
        return null;
    }

    /// <summary>Deletes <paramref name="folder"/> and all below it without following a link: a link is
    /// removed as a link, and one that led outside my-songs adds its target to <paramref name="kept"/>.</summary>
    private static void DeleteTree(string folder, string resolvedRoot, List<string> kept)
    {
        foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos())
        {
            if (entry.LinkTarget != null)
            {
                if (ResolvedPath.Inside(resolvedRoot, entry.FullName) == null && (File.Exists(entry.FullName) || Directory.Exists(entry.FullName)))
                    kept.Add(LinkDestination(entry));
                File.Delete(entry.FullName); // unlinks the link itself, whether it names a file or a folder
            }
            else if (entry is DirectoryInfo) DeleteTree(entry.FullName, resolvedRoot, kept);
            else File.Delete(entry.FullName);
        }
        Directory.Delete(folder);
    }

    private static string LinkDestination(FileSystemInfo link)
    {
        try { return ResolvedPath.Of(link.FullName); }
        catch (IOException) { return link.FullName; }
    }

    /// <summary>The audio and stem files the asset names, as full paths inside its folder (paths that leave it by their text are never the song's).</summary>
    private static IEnumerable<string> AudioFiles(SongItem song, string folder)
    {
        var names = new List<string>();
        if (song.audioFile != null) names.Add(song.audioFile);
        names.AddRange(song.stems);
        foreach (var name in names)
        {
            if (name.Length == 0 || Path.IsPathRooted(name)) continue;
            string full = Path.GetFullPath(Path.Combine(folder, name.Replace('/', Path.DirectorySeparatorChar)));
            if (IsInside(full, folder)) yield return full;
        }
    }

    private static bool IsInside(string path, string root) =>
        Path.GetFullPath(path).StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static List<string> OtherAssets(string folder, string asset) =>
        Directory.EnumerateFiles(folder, "*" + SongAssetFile.Extension, new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint })
            .Where(f => !string.Equals(Path.GetFullPath(f), asset, StringComparison.Ordinal)).ToList();

    /// <summary>Whether another asset in my-songs names the same real file (compared once links are resolved).</summary>
    private static bool NamedByAnotherAsset(string resolvedAudio, string resolvedRoot, string root, string asset)
    {
        foreach (var other in OtherAssets(root, asset))
        {
            if (!SongAssetFile.TryLoad(other, decodeAudio: false, out var item) || item == null) continue;
            foreach (var audio in AudioFiles(item, Path.GetDirectoryName(Path.GetFullPath(other))!))
                if (string.Equals(ResolvedPath.Inside(resolvedRoot, audio), resolvedAudio, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
