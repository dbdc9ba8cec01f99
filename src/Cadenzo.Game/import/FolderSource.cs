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
        var full = ImportPaths.Resolve(folder, WithFileCase(relativePath));
        return full != null && File.Exists(full);
    }

    public void CopyTo(string relativePath, string destination)
    {
        var full = ImportPaths.Resolve(folder, WithFileCase(relativePath))
            ?? throw new ChartFormatException($"{displayName}: the file \"{ChartNumbers.Shorten(relativePath)}\" lies outside the chart's folder or is a link; it is not imported.");
        if (!File.Exists(full)) throw new ChartFormatException($"{displayName}: the audio file \"{relativePath}\" is missing; put it beside the chart.");
        File.Copy(full, destination, overwrite: false);
    }

    /// <summary>
    /// The path as the files are really named. Charts made on systems that ignore letter case often
    /// name "Audio.mp3" for "audio.mp3"; where the exact name is missing, a single file or folder whose
    /// name differs only in case stands in for it.
    /// </summary>
    private string WithFileCase(string relativePath)
    {
        var normal = ImportPaths.Normalize(relativePath);
        if (normal == null) return relativePath;
        string current = folder;
        var steps = normal.Split('/');
        for (int i = 0; i < steps.Length; i++)
        {
            string exact = Path.Combine(current, steps[i]);
            if (!File.Exists(exact) && !Directory.Exists(exact) && Directory.Exists(current))
            {
                var matches = Directory.EnumerateFileSystemEntries(current)
                    .Where(e => Path.GetFileName(e).Equals(steps[i], StringComparison.OrdinalIgnoreCase)).Take(2).ToList();
                if (matches.Count == 1) steps[i] = Path.GetFileName(matches[0]);
            }
            current = Path.Combine(current, steps[i]);
        }
        return string.Join('/', steps);
    }

    /// <summary>Reads a chart text file of the folder, refusing one too large to be a chart.</summary>
    public static string ReadChartText(string path)
    {
        var info = new FileInfo(path);
        if (info.Length > ImportLimits.MaxChartBytes)
            throw new ChartFormatException($"{info.Name} is {info.Length / (1024 * 1024)} MB, too large to be a chart.");
        return ChartText.Read(path);
    }

    public static byte[] ReadChartBytes(string path)
    {
        var info = new FileInfo(path);
        if (info.Length > ImportLimits.MaxChartBytes)
            throw new ChartFormatException($"{info.Name} is {info.Length / (1024 * 1024)} MB, too large to be a chart.");
        return File.ReadAllBytes(path);
    }
}
