namespace Cadenzo.Engine;

/// <summary>
/// Files the game ships inside itself and names by address, "builtin://NAME", wherever a web address is
/// expected (the shipped default configuration names its icons this way, so the menu looks complete
/// offline). Only names registered by the game resolve: an address cannot reach any other file.
/// </summary>
public static class BuiltInResources
{
    public const string Prefix = "builtin://";
    private static readonly Dictionary<string, Func<byte[]?>> resources = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    /// <summary>Registers (or replaces) the resource NAME, read by <paramref name="read"/> on demand.</summary>
    public static void Register(string name, Func<byte[]?> read)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(read);
        lock (gate) resources[name] = read;
    }

    public static bool IsBuiltInUrl(string? url) => url != null && url.StartsWith(Prefix, StringComparison.OrdinalIgnoreCase);

    /// <summary>The bytes of a registered resource, or null when the address names none.</summary>
    public static byte[]? Read(string url)
    {
        if (!IsBuiltInUrl(url)) return null;
        Func<byte[]?>? read;
        lock (gate) resources.TryGetValue(url[Prefix.Length..], out read);
        if (read == null) return null;
        try { return read(); }
        catch (IOException) { return null; }
    }
}
