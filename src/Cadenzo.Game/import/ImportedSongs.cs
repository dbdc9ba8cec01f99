using Cadenzo.Engine;

namespace Cadenzo.Import;

/// <summary>Removal of an imported song: the folder an import made in "my-songs", with all its difficulties and audio.</summary>
public static class ImportedSongs
{
    /// <summary>
    /// Deletes the import folder that holds <paramref name="assetPath"/>: the folder directly inside
    /// <paramref name="mySongsDir"/> on the asset's way. An asset lying loose in the folder itself is
    /// removed alone. Nothing outside <paramref name="mySongsDir"/> is touched, and links are refused
    /// rather than followed. Returns false with <paramref name="error"/> (one clear line) when nothing was removed.
    /// </summary>
    public static bool Remove(string assetPath, string mySongsDir, out string? error)
    {
        error = null;
        try
        {
            string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(mySongsDir));
            string asset = Path.GetFullPath(assetPath);
            if (!asset.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !asset.EndsWith(SongAssetFile.Extension, StringComparison.OrdinalIgnoreCase))
            {
                error = $"{Path.GetFileName(assetPath)} is not a song asset in {mySongsDir}; only imported songs can be removed.";
                return false;
            }
            string relative = Path.GetRelativePath(root, asset);
            var steps = relative.Split(Path.DirectorySeparatorChar);
            if (ImportPaths.Resolve(root, relative.Replace(Path.DirectorySeparatorChar, '/')) == null)
            {
                error = $"{relative} passes through a link; remove it by hand.";
                return false;
            }
            if (!File.Exists(asset))
            {
                error = $"{relative} does not exist any more.";
                return false;
            }
            if (steps.Length == 1)
            {
                File.Delete(asset);
            }
            else
            {
                string folder = Path.Combine(root, steps[0]);
                Directory.Delete(folder, recursive: true);
            }
            Log.Info($"Removed the imported song {relative}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{Path.GetFileName(assetPath)} could not be removed ({e.Message}).";
            return false;
        }
    }
}
