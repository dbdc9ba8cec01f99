namespace Cadenzo.Import;

/// <summary>
/// The one way a file or folder from outside becomes songs in "my-songs": a dropped file, a file put
/// into the folder, or <c>cadenzo-tools import PATH</c>. Charts from other games go to the chart
/// importers; plain audio goes to the own-music analysis, which writes a generated chart.
/// </summary>
public static class SongImport
{
    /// <summary>Imports <paramref name="path"/> into <paramref name="mySongsDir"/>; never throws for bad input.</summary>
    public static ImportResult Import(string path, string mySongsDir, IProgress<float>? progress = null, CancellationToken cancel = default)
    {
        if (SongAssetImport.Handles(path)) return SongAssetImport.Import(path, mySongsDir, progress, cancel);
        if (AudioSongImport.Handles(path)) return AudioSongImport.Import(path, mySongsDir, progress, cancel);
        return ChartImport.Import(path, mySongsDir, progress, cancel);
    }
}
