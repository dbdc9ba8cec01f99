namespace Cadenzo.Engine;

/// <summary>How a remote configuration fetch ended.</summary>
public enum RemoteConfigStatus
{
    /// <summary>The values came from the server.</summary>
    Fetched,
    /// <summary>No address is set; the shipped defaults apply.</summary>
    NoAddress,
    /// <summary>The fetch or its body failed; the shipped defaults apply.</summary>
    Failed,
}
