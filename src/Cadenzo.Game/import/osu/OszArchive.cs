/*
 * Opens a zip, vets its entry list once, then hands out single files from it by relative path.
 * Open builds the object and runs Check, which either throws or fills a lookup from normalized
 * path to zip entry; the listing, lookup and reading members all work from that lookup. ReadText
 * and CopyTo both go through Inflate, which enforces a bound per file and a bound shared by the
 * reads of one instance. That shared count and the open zip make an instance unfit for use from
 * several threads at once.
 */
using System.IO.Compression;
using System.Text;

namespace Cadenzo.Import.Osu;

/// <summary>
/// An ".osz" archive (a zip of an osu! song folder), read with System.IO.Compression. The whole
/// archive is checked before anything is read: an entry that would lead outside the song folder
/// ("..", a root, a drive) or is a link refuses the archive, and sizes are bounded against zip bombs
/// by counting the bytes actually inflated, not the sizes the archive claims.
/// </summary>
public sealed class OszArchive : IImportSource, IDisposable
{
    private const int UnixLinkMode = 0xA000;
    private const int UnixFileTypeMask = 0xF000;

    private readonly ZipArchive zip;
    /// <summary>
    /// Keyed by normalized path, ignoring case, so "Audio.mp3" finds "audio.mp3". Only Check adds
    /// to it, and folders are left out.
    /// </summary>
    private readonly Dictionary<string, ZipArchiveEntry> entries = new(StringComparer.OrdinalIgnoreCase);
    private readonly long entryLimit;
    private readonly long totalLimit;
    /// <summary>
    /// Grows over the life of the instance and is never reset, so reading the same file twice
    /// counts twice towards totalLimit.
    /// </summary>
    private long bytesTaken;

    private OszArchive(ZipArchive zip, string displayName, long entryLimit, long totalLimit)
    {
        this.zip = zip;
        this.displayName = displayName;
        this.entryLimit = entryLimit;
        this.totalLimit = totalLimit;
    }

    public string displayName { get; }

    /// <exception cref="ChartFormatException">the file is not a zip, or holds an unsafe entry.</exception>
    public static OszArchive Open(string path) => Open(path, ImportLimits.MaxEntryBytes, ImportLimits.MaxArchiveBytes);

    /// <summary>Opens with other size bounds (bytes per file taken out, bytes in all).</summary>
    internal static OszArchive Open(string path, long entryLimit, long totalLimit)
    {
        string name = Path.GetFileName(path);
        ZipArchive zip;
        try
        {
            // Only a malformed zip is turned into a ChartFormatException here; a missing or locked
            // file keeps its own exception.
            zip = ZipFile.OpenRead(path);
        }
        catch (InvalidDataException e)
        {
            throw new ChartFormatException($"{name} is not a readable zip archive ({e.Message}).");
        }
        var archive = new OszArchive(zip, name, entryLimit, totalLimit);
        try
        {
            archive.Check();
        }
        catch
        {
            // The caller never receives an archive that failed the check, so the zip file has to
            // be closed here.
            archive.Dispose();
            throw;
        }
        return archive;
    }

    private void Check()
    {
        IReadOnlyCollection<ZipArchiveEntry> list;
        try
        {
            list = zip.Entries; // the central directory is read here, on first use
        }
        catch (InvalidDataException e)
        {
            throw new ChartFormatException($"{displayName} is not a readable zip archive ({e.Message}).");
        }
        // Folder entries count towards this bound too.
        if (list.Count > ImportLimits.MaxArchiveEntries)
            throw new ChartFormatException($"{displayName} holds {list.Count} files, more than the {ImportLimits.MaxArchiveEntries} an import reads.");
        foreach (var entry in list)
        {
            var normal = ImportPaths.Normalize(entry.FullName);
            bool folder = entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\');
            // A null path refuses the archive, except for a folder entry made of nothing but
            // slashes, such as "/", which trims to length 0 and is skipped below.
            if (normal == null && !(folder && entry.FullName.Trim('/', '\\').Length == 0))
                throw new ChartFormatException($"{displayName} holds an entry \"{ChartNumbers.Shorten(entry.FullName)}\" that would lead outside its folder; the archive is not imported.");
            // The Unix mode sits in the upper 16 bits. For 0xA1FF0000 the shift extends the sign
            // to 0xFFFFA1FF, and the mask leaves 0xA000, a link.
            if (((entry.ExternalAttributes >> 16) & UnixFileTypeMask) == UnixLinkMode)
                throw new ChartFormatException($"{displayName} holds a link \"{ChartNumbers.Shorten(entry.FullName)}\"; archives with links are not imported.");
            // Folders drop out only after the path and link checks, so a bad folder entry still
            // refuses the archive.
            if (folder || normal == null) continue;
            if (!entries.TryAdd(normal, entry))
                throw new ChartFormatException($"{displayName} holds \"{ChartNumbers.Shorten(normal)}\" twice; the archive is not imported.");
        }
    }

    /// <summary>Names of the archive's files with <paramref name="extension"/>, in archive order.</summary>
    public IEnumerable<string> FilesWith(string extension) =>
        entries.Keys.Where(k => k.EndsWith(extension, StringComparison.OrdinalIgnoreCase));

    public bool Has(string relativePath)
    {
        var normal = ImportPaths.Normalize(relativePath);
        return normal != null && entries.ContainsKey(normal);
    }

    public string ReadText(string relativePath)
    {
        var buffer = new MemoryStream();
        Inflate(relativePath, buffer, Math.Min(entryLimit, ImportLimits.MaxChartBytes));
        // GetBuffer avoids a copy but may be longer than the content, hence the explicit length.
        // Invalid UTF-8 becomes replacement characters instead of an exception.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    public void CopyTo(string relativePath, string destination)
    {
        // CreateNew throws when the destination already exists, so nothing is overwritten.
        using var file = new FileStream(destination, FileMode.CreateNew, FileAccess.Write);
        Inflate(relativePath, file, entryLimit);
    }

    private void Inflate(string relativePath, Stream target, long limit)
    {
        var normal = ImportPaths.Normalize(relativePath);
        if (normal == null || !entries.TryGetValue(normal, out var entry))
            throw new ChartFormatException($"{displayName}: the file \"{ChartNumbers.Shorten(relativePath)}\" is not in the archive; it needs the chart's audio.");
        try
        {
            using var input = entry.Open();
            var chunk = new byte[81920];
            long total = 0;
            int read;
            while ((read = input.Read(chunk, 0, chunk.Length)) > 0)
            {
                total += read;
                bytesTaken += read;
                // Both bounds are tested before the write, so target never receives more than
                // limit bytes; exactly limit bytes still pass. With a limit of 100000 and two full
                // chunks, the second brings total to 163840 and throws, leaving 81920 written.
                if (total > limit) throw new ChartFormatException($"{displayName}: \"{normal}\" inflates to more than {limit / (1024 * 1024)} MB; the archive is not imported.");
                if (bytesTaken > totalLimit) throw new ChartFormatException($"{displayName} inflates to more than {totalLimit / (1024 * 1024)} MB; the archive is not imported.");
                target.Write(chunk, 0, read);
            }
        }
        catch (Exception e) when (e is InvalidDataException or NotSupportedException)
        {
            throw new ChartFormatException($"{displayName}: \"{normal}\" is damaged in the archive or packed in a way that cannot be read ({e.Message}).");
        }
    }

    public void Dispose() => zip.Dispose();
}
