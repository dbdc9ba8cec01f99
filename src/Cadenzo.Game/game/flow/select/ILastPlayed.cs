/// <summary>When a chart was last played (UTC), or null when never; filled from the play history.</summary>
public interface ILastPlayed
{
    DateTime? LastPlayedUtc(ChartFacts chart);
}

/// <summary>No play is known: the default until a play history is plugged in.</summary>
public sealed class NoLastPlayed : ILastPlayed
{
    public static readonly NoLastPlayed Instance = new();
    public DateTime? LastPlayedUtc(ChartFacts chart) => null;
}
