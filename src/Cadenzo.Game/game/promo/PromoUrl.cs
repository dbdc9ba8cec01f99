using Cadenzo.Engine;

/// <summary>
/// Opens web addresses from the promotion UI in the platform's browser. Only absolute http and https
/// addresses are handed on: the list of games comes from a remote server, and any other scheme
/// (file, javascript, custom app handlers) could start something on the player's machine.
/// </summary>
public static class PromoUrl
{
    /// <summary>Opens <paramref name="url"/>; returns false (with a warning) when it is refused or
    /// nothing can open it.</summary>
    public static bool Open(string? url)
    {
        if (!WebRequest.TryHttpUri(url, out var uri, out var refusal))
        {
            Log.Warning($"Not opening the link: {refusal}");
            return false;
        }
        var opener = Application.urlOpener;
        if (opener == null)
        {
            Log.Warning($"Cannot open {uri.AbsoluteUri}: this platform has no browser to open links with.");
            return false;
        }
        try
        {
            opener(uri.AbsoluteUri);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Opening {uri.AbsoluteUri} failed: {e.Message}");
            return false;
        }
    }
}
