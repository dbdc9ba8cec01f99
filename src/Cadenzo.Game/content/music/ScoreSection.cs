namespace Cadenzo.Content;

/// <summary>Where a section of the score starts and how long it is, in beats.</summary>
internal readonly record struct ScoreSection(SectionKind kind, ChartFocus focus, double startBeat, double lengthBeats)
{
    public double endBeat => startBeat + lengthBeats;
}
