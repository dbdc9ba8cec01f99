namespace Cadenzo;

/// <summary>One file of the replays folder as a list shows it: its header when it reads, else why not.</summary>
public sealed record ReplayListEntry(string path, string fileName, DateTime timeUtc, ReplayRecord? header, string problem)
{
    public bool IsDamaged => header == null;
}
