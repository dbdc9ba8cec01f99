using Cadenzo.Engine;

namespace Cadenzo.Import.Midi;

/// <summary>
/// Which notes of a guitar chart are held: charting tools give every note some length, so a note
/// shorter than the threshold is a tap and one at least as long is a sustain. The threshold is
/// song.ini's sustain_cutoff_threshold (in ticks) when it gives one, otherwise a twelfth of a whole
/// note: a third of the chart's ticks per beat.
/// </summary>
internal readonly struct SustainThreshold
{
    /// <summary>The threshold in thirds of a tick, so that a third of the resolution stays exact.</summary>
    private readonly long thirds;

    private SustainThreshold(long thirds) => this.thirds = thirds;

    /// <summary>The threshold for a chart of <paramref name="ticksPerBeat"/>; a given value that is not a
    /// whole number of ticks, 0 or more, is passed over with a warning (a negative one means "not set").</summary>
    public static SustainThreshold Of(string? given, int ticksPerBeat, string folderName)
    {
        if (!string.IsNullOrWhiteSpace(given))
        {
            if (long.TryParse(given.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out long ticks)
                && ticks is >= 0 and <= int.MaxValue)
                return new SustainThreshold(3 * ticks);
            if (!(long.TryParse(given.Trim(), out long negative) && negative < 0))
                Log.Warning($"{folderName}/song.ini: {MidiChartParser.SustainThresholdKey} \"{ChartNumbers.Shorten(given)}\" is not a whole number of ticks; a third of a beat is used.");
        }
        return new SustainThreshold(ticksPerBeat);
    }

    public bool IsHeld(long lengthTicks) => lengthTicks > 0 && 3 * lengthTicks >= thirds;
}
