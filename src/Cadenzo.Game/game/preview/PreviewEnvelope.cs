namespace Cadenzo;

/// <summary>The loudness of a preview over its play: faded in, held, faded out, then it starts again.</summary>
public static class PreviewEnvelope
{
    public const double FadeInSeconds = 0.3, FadeOutSeconds = 1.0;
    /// <summary>A preview cut short (a new selection, a level starting) fades out this fast: no click, and
    /// gone well before the next preview may start (<see cref="PreviewController.DebounceSeconds"/>).</summary>
    public const double StopFadeSeconds = 0.12;
    public const double DefaultLengthSeconds = 15;

    /// <summary>Gain at <paramref name="seconds"/> into a preview of <paramref name="lengthSeconds"/> (before its fade-out).</summary>
    public static float Gain(double seconds, double lengthSeconds)
    {
        if (!(seconds > 0)) return 0f;
        double gain = Math.Min(1, seconds / FadeInSeconds);
        if (seconds > lengthSeconds) gain *= Math.Max(0, 1 - (seconds - lengthSeconds) / FadeOutSeconds);
        return (float)gain;
    }
}
