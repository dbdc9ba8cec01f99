namespace Cadenzo.Import;

/// <summary>Charts made for other rhythm games, imported with their own timing.</summary>
public static class ChartImport
{
    public static ImportResult Import(string path, string mySongsDir, IProgress<float>? progress, CancellationToken cancel) =>
        ImportResult.Failed($"{Path.GetFileName(path)}: this kind of file cannot be imported yet.");
}
