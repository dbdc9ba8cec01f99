using System.Security.Cryptography;

namespace Cadenzo.Engine;

/// <summary>
/// Writes whole files so that a reader sees either the old file or the complete new one, never half a file:
/// the content goes to a temporary file in the same folder (same file system, so the rename is atomic),
/// is flushed to disk, and is renamed over the target. On any failure the temporary file is deleted and
/// the exception reaches the caller, which decides how to report it.
/// </summary>
public static class AtomicFile
{
    /// <summary>Every temporary file ends with this; listings of folders that hold saved files skip such names.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>, creating its folder if needed.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        byte[] copy = bytes.ToArray();
        Write(path, stream => stream.Write(copy));
    }

    /// <summary>Writes what <paramref name="writeContent"/> puts into the stream to <paramref name="path"/>,
    /// creating its folder if needed.</summary>
    public static void Write(string path, Action<Stream> writeContent)
    {
        ArgumentNullException.ThrowIfNull(writeContent);
        string fullPath = System.IO.Path.GetFullPath(path);
        string? folder = System.IO.Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temporary = TemporaryPathFor(fullPath);
        try
        {
            // CreateNew: the name is fresh, so an existing file (or a link planted under that name) is never written through.
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                writeContent(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, fullPath, overwrite: true);
        }
        catch
        {
            try { File.Delete(temporary); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>A temporary name beside <paramref name="path"/>: <c>&lt;name&gt;.&lt;process id&gt;-&lt;random&gt;.tmp</c>,
    /// unique across processes and across writers in one process.</summary>
    public static string TemporaryPathFor(string path) =>
        $"{path}.{Environment.ProcessId}-{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6))}{TemporarySuffix}";

    /// <summary>True for a name this writer uses for its temporary files (left behind only by a crash mid-write).</summary>
    public static bool IsTemporary(string fileName) => fileName.EndsWith(TemporarySuffix, StringComparison.Ordinal);
}
