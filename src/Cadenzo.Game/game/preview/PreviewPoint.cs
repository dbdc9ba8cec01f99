using System.Globalization;

namespace Cadenzo;

/// <summary>
/// Where a song's preview starts in its audio, in seconds, and how long it plays (0: the preview's
/// usual length). Read from the charts' own fields: osu! "PreviewTime" (milliseconds, -1 for none),
/// StepMania "#SAMPLESTART"/"#SAMPLELENGTH" (seconds), song.ini "preview_start_time" (milliseconds).
/// A missing, negative or unreadable value gives no point: the song's preview then starts where the
/// player would choose (<see cref="LoudestSection"/>).
/// </summary>
public readonly record struct PreviewPoint(double startSeconds, double lengthSeconds)
{
    /// <summary>Longest point accepted: a day, so a garbage number is no point rather than silence.</summary>
    private const double MaxSeconds = 86_400;

    public static PreviewPoint? FromOsu(string? previewTimeMs) =>
        Number(previewTimeMs) is double ms && ms >= 0 ? Make(ms / 1000.0, 0) : null;

    public static PreviewPoint? FromStepMania(string? sampleStart, string? sampleLength)
    {
        if (Number(sampleStart) is not double start || start < 0) return null;
        double length = Number(sampleLength) is double l && l > 0 ? l : 0;
        // A sample start of 0 with no length is what editors write when none was chosen.
        if (start == 0 && length == 0) return null;
        return Make(start, length);
    }

    public static PreviewPoint? FromSongIni(string? previewStartMs) =>
        Number(previewStartMs) is double ms && ms >= 0 ? Make(ms / 1000.0, 0) : null;

    private static PreviewPoint? Make(double start, double length) =>
        start <= MaxSeconds && length <= MaxSeconds ? new PreviewPoint(start, length) : null;

    private static double? Number(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        return double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && double.IsFinite(value) ? value : null;
    }
}
