namespace Cadenzo.Import;

/// <summary>
/// What one import did: the song assets it wrote (full paths, one per playable entry, e.g. one per
/// difficulty), or the one clear line that says why nothing was written.
/// </summary>
public sealed record ImportResult(IReadOnlyList<string> writtenAssets, string? error)
{
    public bool succeeded => error == null;

    public static ImportResult Failed(string error) => new(Array.Empty<string>(), error);

    public static ImportResult Wrote(IReadOnlyList<string> assets) => new(assets, null);
}
