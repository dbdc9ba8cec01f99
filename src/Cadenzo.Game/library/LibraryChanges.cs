namespace Cadenzo.Library;

/// <summary>What a rescan found against the index: songs to add, songs whose asset changed, and songs gone.</summary>
public sealed class LibraryChanges
{
    /// <summary>New playable assets, read in full on the scan's worker.</summary>
    public List<IndexedSong> added { get; } = new();
    /// <summary>Listed assets whose file changed, read again.</summary>
    public List<IndexedSong> changed { get; } = new();
    /// <summary>Listed assets that are gone from the disk, or can no longer be played.</summary>
    public List<string> removed { get; } = new();
    /// <summary>Asset files that cannot be played, remembered so an unchanged one is not read again.</summary>
    public List<(string path, FileFingerprint fingerprint)> skipped { get; } = new();
    public int unchanged { get; set; }
    public TimeSpan took { get; set; }

    public bool any => added.Count > 0 || changed.Count > 0 || removed.Count > 0;

    /// <summary>The same changes split so that no part holds more than <paramref name="size"/> songs of each kind.</summary>
    public IEnumerable<LibraryChanges> InParts(int size)
    {
        int parts = Math.Max(1, (Math.Max(added.Count, Math.Max(changed.Count, removed.Count)) + size - 1) / size);
        for (int p = 0; p < parts; p++)
        {
            var part = new LibraryChanges { unchanged = unchanged, took = took };
            part.added.AddRange(added.Skip(p * size).Take(size));
            part.changed.AddRange(changed.Skip(p * size).Take(size));
            part.removed.AddRange(removed.Skip(p * size).Take(size));
            yield return part;
        }
    }

    public string Describe() =>
        $"{added.Count} added, {changed.Count} changed, {removed.Count} removed, {unchanged} unchanged, {skipped.Count} not playable";
}
