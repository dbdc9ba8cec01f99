using System.Globalization;
using Cadenzo.Library;

/// <summary>
/// The lines of the song details panel, as text: the chart's facts, its rating, the song's offset and
/// one line per top play. Pure, so what the panel says is tested without a screen.
/// </summary>
public static class ChartDetailsText
{
    public const string NoPlays = "No plays yet: finish the song to see your scores here.";
    public const string PlaysLoading = "Reading your scores...";
    public const string ChooseASong = "Move to a song with the arrow keys to see its charts and your scores.";
    public const string MadeWhenPlayed = "The chart is made from the music when you play it.";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>"4 lanes  |  812 notes  |  3:05  |  120–150 bpm"; facts not known are left out.</summary>
    public static string Facts(ChartFacts chart, double? tempoMin, double? tempoMax)
    {
        var parts = new List<string>(4);
        if (chart.lanes is int lanes) parts.Add(lanes.ToString(Inv) + " lanes");
        parts.Add(chart.notes is int notes ? notes.ToString(Inv) + (notes == 1 ? " note" : " notes") : "notes made at play");
        if (chart.lengthSeconds is double length && length > 0) parts.Add(Length(length));
        if (Tempo(tempoMin ?? chart.bpm, tempoMax ?? chart.bpm) is { } tempo) parts.Add(tempo);
        return string.Join("  |  ", parts);
    }

    /// <summary>"m:ss" (or "h:mm:ss" for an hour or more).</summary>
    public static string Length(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Round(Math.Max(0, seconds)));
        return t.TotalHours >= 1 ? t.ToString(@"h\:mm\:ss", Inv) : ((int)t.TotalMinutes).ToString(Inv) + ":" + t.Seconds.ToString("00", Inv);
    }

    /// <summary>"128 bpm", or "120–150 bpm" when the tempo changes; null when not known.</summary>
    public static string? Tempo(double? min, double? max)
    {
        double lo = min ?? max ?? 0, hi = max ?? min ?? 0;
        if (hi < lo) (lo, hi) = (hi, lo);
        if (!(hi > 0) || !double.IsFinite(hi)) return null;
        int a = (int)Math.Round(Math.Max(lo, 0)), b = (int)Math.Round(hi);
        return a == b || a <= 0 ? b.ToString(Inv) + " bpm" : a.ToString(Inv) + "–" + b.ToString(Inv) + " bpm";
    }

    /// <summary>"Rating 4.2", or what stands in for it.</summary>
    public static string Rating(double? rating, bool generated) =>
        rating is double r ? "Rating " + r.ToString("0.0", Inv) : generated ? "Rated when the chart is made" : "Rating not made yet";

    /// <summary>"Song offset +12 ms" (0: "Song offset 0 ms, set it in the pause menu").</summary>
    public static string Offset(float milliseconds) =>
        milliseconds == 0 ? "Song offset 0 ms" : "Song offset " + milliseconds.ToString("+0;-0", Inv) + " ms";

    /// <summary>One top play: "1. 98 765  97.12 %  S  ×1.25  2027-01-02  Mirror"; the rate is shown
    /// only when not 1, the modifiers only when there are any. Dates are the player's local day.</summary>
    public static string Play(int place, PlayRecord play)
    {
        var line = place.ToString(Inv) + ".  " + play.score.ToString("N0", Inv) + "   " + play.accuracyPercent.ToString("0.00", Inv) + " %   " + (play.grade.Length > 0 ? play.grade : "-");
        if (Math.Abs(play.rate - 1) > 1e-6) line += "   ×" + play.rate.ToString("0.##", Inv);
        line += "   " + DateTimeOffset.FromUnixTimeMilliseconds(play.playedAtUnixMs).ToLocalTime().ToString("yyyy-MM-dd", Inv);
        if (!string.IsNullOrWhiteSpace(play.modifiers)) line += "   " + play.modifiers.Trim();
        return line;
    }
}
