namespace Cadenzo.Engine;

/// <summary>What a completed remote configuration fetch reports to its listeners.</summary>
public sealed record RemoteConfigResponse(RemoteConfigStatus status, string address, string error)
{
    /// <summary>True when the values now in force came from the server rather than the shipped defaults.</summary>
    public bool fromServer => status == RemoteConfigStatus.Fetched;
}
