namespace Cadenzo.Import.Osu;

/// <summary>
/// Where osu!mania ends the hold it plays for a slider: after
/// length × repeats ÷ (SliderMultiplier × 100 × velocity) × beat length milliseconds, cut down to a
/// whole millisecond, with the beat length of the uninherited point in force and the velocity of the
/// inherited point in force (−100 ÷ its beat length, held to 0.1–10 as osu! holds it; 1 after an
/// uninherited point). Before the first point, the first tempo and velocity 1 hold.
/// </summary>
internal sealed class OsuHoldEnds
{
    /// <summary>SliderMultiplier when [Difficulty] does not give one.</summary>
    public const double DefaultSliderMultiplier = 1.4;
    public const double MinVelocity = 0.1, MaxVelocity = 10;

    private readonly List<(double ms, double beatLength, double velocity)> states = new();
    private readonly string? multiplierText;
    private readonly string fileName;
    private double multiplier = double.NaN;

    public OsuHoldEnds(IReadOnlyList<OsuTimingPoint> points, string? sliderMultiplier, string fileName)
    {
        multiplierText = sliderMultiplier;
        this.fileName = fileName;
        // On one time, the tempo comes first and the velocity after it.
        var ordered = points.Select((p, i) => (p, i)).OrderBy(x => x.p.ms).ThenBy(x => x.p.uninherited ? 0 : 1).ThenBy(x => x.i).Select(x => x.p);
        double beatLength = points.Where(p => p.uninherited).OrderBy(p => p.ms).Select(p => p.beatLength).FirstOrDefault(), velocity = 1;
        states.Add((double.MinValue, beatLength, 1));
        foreach (var point in ordered)
        {
            if (point.uninherited)
            {
                beatLength = point.beatLength;
                velocity = 1;
            }
            else
            {
                velocity = point.beatLength < 0 ? Math.Clamp(-100 / point.beatLength, MinVelocity, MaxVelocity) : 1;
            }
            states.Add((point.ms, beatLength, velocity));
        }
    }

    /// <summary>The end in milliseconds of a slider starting at <paramref name="startMs"/>.</summary>
    /// <exception cref="ChartFormatException">SliderMultiplier is not a positive number, or the end is not a finite time.</exception>
    public double SliderEnd(double startMs, double length, int spans, string at)
    {
        var (_, beatLength, velocity) = StateAt(startMs);
        double duration = Math.Floor(length * spans / (Multiplier() * 100 * velocity) * beatLength);
        double end = startMs + duration;
        if (!double.IsFinite(end)) throw new ChartFormatException($"{at}: the slider is too long to be a hold ({length} long, {spans} times).");
        return end;
    }

    private double Multiplier()
    {
        if (!double.IsNaN(multiplier)) return multiplier;
        double value = DefaultSliderMultiplier;
        if (multiplierText != null && multiplierText.Length > 0)
            value = ChartNumbers.Double(multiplierText, $"{fileName}: SliderMultiplier");
        if (value <= 0) throw new ChartFormatException($"{fileName}: SliderMultiplier is {multiplierText}; it must be a positive number for sliders to be read.");
        return multiplier = value;
    }

    /// <summary>The last state at or before the time.</summary>
    private (double ms, double beatLength, double velocity) StateAt(double ms)
    {
        int lo = 0, hi = states.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (states[mid].ms <= ms) lo = mid;
            else hi = mid - 1;
        }
        return states[lo];
    }
}
