namespace Cadenzo.Library;

/// <summary>
/// What the index keeps of one song asset: all the level list needs to show it without reading the
/// asset, and the fingerprint of the asset file (size, modification time) that tells a rescan
/// whether it changed. One asset holds one chart.
/// </summary>
public sealed record IndexedSong
{
    public required string assetPath { get; init; }
    public string? audioPath { get; init; }
    public required string title { get; init; }
    public string? artist { get; init; }
    public string? difficulty { get; init; }
    public int lanes { get; init; }
    public int noteCount { get; init; }
    public double lengthSeconds { get; init; }
    public double tempoMin { get; init; }
    public double tempoMax { get; init; }
    public bool roughChart { get; init; }
    public bool generatesChart { get; init; }
    /// <summary>The chart's difficulty rating, or null until the rating model has rated it.</summary>
    public double? rating { get; init; }
    /// <summary>Where a preview of the song starts, in seconds, or null until one is found.</summary>
    public double? previewSeconds { get; init; }
    public required FileFingerprint fingerprint { get; init; }
    /// <summary>When the song joined the index (Unix milliseconds).</summary>
    public long addedAtUnixMs { get; init; }
}

/// <summary>Size and last write time of a file: a changed file has a different one.</summary>
public readonly record struct FileFingerprint(long size, long modifiedTicks)
{
    /// <summary>The file's fingerprint now, or null when it cannot be read.</summary>
    public static FileFingerprint? Of(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            return new FileFingerprint(info.Length, info.LastWriteTimeUtc.Ticks);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
