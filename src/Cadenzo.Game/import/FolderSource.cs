namespace Cadenzo.Import;

/// <summary>Files of a folder on disk, named relative to it; paths that leave it or pass a link are refused.</summary>
public sealed class FolderSource : IImportSource
{
    private readonly string folder;

    public FolderSource(string folder, string displayName)
    {
        this.folder = folder;
        this.displayName = displayName;
    }

    public string displayName { get; }

    public bool Has(string relativePath)
    {
        var full = ImportPaths.Resolve(folder, relativePath);
        return full != null && File.Exists(full);
    }

    public void CopyTo(string relativePath, string destination)
    {
        var full = ImportPaths.Resolve(folder, relativePath)
            ?? throw new ChartFormatException($"{displayName}: the file \"{ChartNumbers.Shorten(relativePath)}\" lies outside the chart's folder or is a link; it is not imported.");
        if (!File.Exists(full)) throw new ChartFormatException($"{displayName}: the audio file \"{relativePath}\" is missing; put it beside the chart.");
        File.Copy(full, destination, overwrite: false);
    }

    /// <summary>Reads a chart text file of the folder, refusing one too large to be a chart.</summary>
    public static string ReadChartText(string path)
    {
        var info = new FileInfo(path);
        if (info.Length > ImportLimits.MaxChartBytes)
            throw new ChartFormatException($"{info.Name} is {info.Length / (1024 * 1024)} MB, too large to be a chart.");
        return File.ReadAllText(path);
    }

    public static byte[] ReadChartBytes(string path)
    {
        var info = new FileInfo(path);
        if (info.Length > ImportLimits.MaxChartBytes)
            throw new ChartFormatException($"{info.Name} is {info.Length / (1024 * 1024)} MB, too large to be a chart.");
        return File.ReadAllBytes(path);
    }
}
