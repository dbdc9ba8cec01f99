using System.Globalization;

namespace Cadenzo;

/// <summary>
/// The difficulty rating of one chart at one rate, as the song list and the library index keep it:
/// the number shown (<see cref="value"/>, one decimal, see docs/difficulty-rating.md for the scale),
/// the figures it came from, and the version of the model that made it, so a stored rating made by
/// an older model is known to be stale and made again.
/// </summary>
public sealed record ChartRating(double value, int noteCount, double lengthSeconds, double rate, int modelVersion)
{
    /// <summary>The rating of a chart with no notes.</summary>
    public static ChartRating Empty(double rate = 1) => new(0, 0, 0, rate, DifficultyRating.ModelVersion);

    /// <summary>Whether the current model made this rating (a stored one from an older model is made again).</summary>
    public bool isCurrent => modelVersion == DifficultyRating.ModelVersion;

    /// <summary>The number as shown: one decimal, "4.2".</summary>
    public string Text => value.ToString("0.0", CultureInfo.InvariantCulture);
}
