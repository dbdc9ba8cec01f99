namespace Cadenzo.Import;

/// <summary>Where an import reads its files: a folder on disk, or the entries of an archive.</summary>
public interface IImportSource
{
    /// <summary>Name shown in messages (the file or folder the player gave).</summary>
    string displayName { get; }
    /// <summary>Whether the chart's relative path names a file the source holds (and may be read).</summary>
    bool Has(string relativePath);
    /// <summary>Copies the named file to <paramref name="destination"/>, within the size limits.</summary>
    /// <exception cref="ChartFormatException">the file is missing, unsafe or too large.</exception>
    void CopyTo(string relativePath, string destination);
}
