using Cadenzo.Content;
using Cadenzo.Engine;

namespace Cadenzo.Import;

/// <summary>
/// Songs already in this game's own format: a song asset ("*.song.json") with its audio beside it,
/// or a folder holding such assets. They are copied as they are into a new folder of my-songs; the
/// original files are left alone, and nothing is written when any asset cannot be played.
/// </summary>
public static class SongAssetImport
{
    public static bool Handles(string path) =>
        (File.Exists(path) && path.EndsWith(SongAssetFile.Extension, StringComparison.OrdinalIgnoreCase))
        || (Directory.Exists(path) && AssetsIn(path).Count > 0);

    public static ImportResult Import(string path, string mySongsDir, IProgress<float>? progress, CancellationToken cancel)
    {
        string source = Path.GetFullPath(path);
        string name = Path.GetFileName(Path.TrimEndingDirectorySeparator(source));
        var assets = File.Exists(source) ? new List<string> { source } : AssetsIn(source);
        if (assets.Count == 0) return ImportResult.Failed($"{name}: it holds no song asset (*{SongAssetFile.Extension}).");

        // Every asset is checked before anything is written: one bad asset refuses the whole drop.
        var files = new List<(string from, string relative)>();
        string sourceFolder = File.Exists(source) ? Path.GetDirectoryName(source)! : source;
        foreach (var asset in assets)
        {
            cancel.ThrowIfCancellationRequested();
            SongItem song;
            try { song = SongAssetFile.Load(asset, decodeAudio: false); }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException or ArgumentException)
            {
                return ImportResult.Failed($"{Path.GetFileName(asset)}: {e.Message}");
            }
            // Audio through a link is refused below with the reason; say so rather than call it missing.
            if (song.audioFile != null && !Path.IsPathRooted(song.audioFile)
                && Path.GetFullPath(Path.Combine(Path.GetDirectoryName(asset)!, song.audioFile)) is var named
                && named.StartsWith(sourceFolder, StringComparison.Ordinal) && IsLink(named, sourceFolder))
                return ImportResult.Failed($"{name}: {Path.GetRelativePath(sourceFolder, named)} is a link; put the file itself into the folder.");
            var problem = SongLibrary.WhyUnplayable(new OwnSong(asset, song));
            if (problem != null) return ImportResult.Failed($"{Path.GetFileName(asset)} cannot be played: {problem}");
            string audio = SongAssetFile.AudioPathOf(song, asset)!;
            // The asset's audio path is relative to the asset and stays inside its folder, so the copy keeps it.
            files.Add((asset, Path.GetRelativePath(sourceFolder, asset)));
            if (!files.Any(f => f.from == audio)) files.Add((audio, Path.GetRelativePath(sourceFolder, audio)));
        }
        if (files.Any(f => f.relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(f.relative)))
            return ImportResult.Failed($"{name}: its audio lies outside its folder; keep each asset's audio beside it.");
        // A link could make the copy read a file from anywhere; the song's own files are needed.
        var link = files.FirstOrDefault(f => IsLink(f.from, sourceFolder));
        if (link.from != null)
            return ImportResult.Failed($"{name}: {link.relative} is a link; put the file itself into the folder.");

        string stem = File.Exists(source) ? Path.GetFileName(source)[..^SongAssetFile.Extension.Length] : name;
        string target = FreeFolder(mySongsDir, stem);
        // Copied into a hidden folder first and renamed into place, so a song appears whole or not at all.
        using var folder = new StagingFolder(mySongsDir);
        string staging = folder.path;
        try
        {
            long total = files.Sum(f => new FileInfo(f.from).Length), copied = 0;
            foreach (var (from, relative) in files)
            {
                cancel.ThrowIfCancellationRequested();
                string to = Path.Combine(staging, relative);
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(from, to);
                copied += new FileInfo(from).Length;
                progress?.Report(total == 0 ? 1f : (float)copied / total);
            }
            folder.MoveTo(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OperationCanceledException)
        {
            return e is OperationCanceledException
                ? ImportResult.Failed($"{name}: the import was stopped.")
                : ImportResult.Failed($"{name}: it could not be copied into {mySongsDir} ({e.Message}).");
        }
        var written = assets.Select(a => Path.Combine(target, Path.GetRelativePath(sourceFolder, a))).ToList();
        return ImportResult.Wrote(written);
    }

    /// <summary>Whether the file, or a folder between it and <paramref name="root"/>, is a link.</summary>
    private static bool IsLink(string file, string root)
    {
        if (new FileInfo(file).LinkTarget != null) return true;
        for (string? dir = Path.GetDirectoryName(file); dir != null && dir.Length > root.Length; dir = Path.GetDirectoryName(dir))
            if (new DirectoryInfo(dir).LinkTarget != null) return true;
        return false;
    }

    private static List<string> AssetsIn(string folder)
    {
        try
        {
            var list = Directory.GetFiles(folder, "*" + SongAssetFile.Extension, SearchOption.TopDirectoryOnly).ToList();
            list.Sort(StringComparer.OrdinalIgnoreCase);
            return list;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new List<string>(); }
    }

    /// <summary>A folder name in my-songs not taken yet: "name", "name 2", "name 3"…</summary>
    private static string FreeFolder(string mySongsDir, string stem)
    {
        string safe = string.Concat(stem.Select(c => Path.GetInvalidFileNameChars().Contains(c) ? '_' : c)).Trim();
        if (safe.Length == 0 || safe == "." || safe == "..") safe = "song";
        return StagingFolder.FreePath(Path.GetFullPath(mySongsDir), safe, n => safe + " " + n);
    }
}
