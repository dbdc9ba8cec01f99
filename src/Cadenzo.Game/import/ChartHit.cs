namespace Cadenzo.Import;

/// <summary>One note of an imported chart: its lane and its times in seconds of the song's audio.
/// A tap has <see cref="endSeconds"/> equal to <see cref="timeSeconds"/>.</summary>
public readonly record struct ChartHit(int lane, double timeSeconds, double endSeconds)
{
    public bool isHold => endSeconds > timeSeconds;
}
