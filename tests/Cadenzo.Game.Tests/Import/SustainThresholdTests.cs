using Cadenzo.Import.Midi;
using NAudio.Midi;

namespace Cadenzo.Tests.Import;

/// <summary>
/// Guitar charts: a note shorter than the sustain threshold is a tap, one at least as long a hold. At
/// 480 ticks a beat and 120 bpm (500 ms a beat) the default threshold is 160 ticks.
/// </summary>
public class SustainThresholdTests
{
    private static byte[] OneNote(int ticksPerBeat, long lengthTicks)
    {
        var events = new MidiEventCollection(1, ticksPerBeat);
        events.AddTrack();
        events.AddEvent(new TempoEvent(500_000, 0), 0);
        events.AddTrack();
        events.AddEvent(new TextEvent("PART GUITAR", MetaEventType.SequenceTrackName, 0), 1);
        var on = new NoteOnEvent(ticksPerBeat, 1, 96, 100, (int)lengthTicks);
        events.AddEvent(on, 1);
        events.AddEvent(on.OffEvent!, 1);
        return ChartFixtures.Export(events);
    }

    public static TheoryData<int, long, string, double> Notes() => new()
    {
        // ticks a beat; note length in ticks; song.ini's sustain_cutoff_threshold line; hold length in s (0: a tap)
        { 480, 159, "", 0 },
        { 480, 160, "", 160 / 480.0 * 0.5 },
        { 480, 240, "", 0.25 },
        { 192, 63, "", 0 },
        { 192, 64, "", 64 / 192.0 * 0.5 },
        { 100, 33, "", 0 },                                           // a third of 100 is 33.3 ticks
        { 100, 34, "", 34 / 100.0 * 0.5 },
        { 480, 240, "sustain_cutoff_threshold = 300", 0 },            // the chart's own threshold
        { 480, 300, "sustain_cutoff_threshold = 300", 300 / 480.0 * 0.5 },
        { 480, 10, "sustain_cutoff_threshold = 0", 10 / 480.0 * 0.5 }, // every note with a length is held
        { 480, 159, "sustain_cutoff_threshold = -1", 0 },             // not set: the default
        { 480, 160, "sustain_cutoff_threshold = lots", 160 / 480.0 * 0.5 }, // unreadable: the default, with a warning
    };

    [Theory]
    [MemberData(nameof(Notes))]
    public void Notes_below_the_threshold_are_taps(int ticksPerBeat, long lengthTicks, string iniLine, double holdSeconds)
    {
        string ini = "[song]\nname = T\n" + iniLine + "\n";
        var chart = Assert.Single(MidiChartParser.Parse(ini, OneNote(ticksPerBeat, lengthTicks), new[] { "song.ogg" }, "t"));
        var note = Assert.Single(chart.notes);

        Assert.Equal(0.5, note.timeSeconds, 9);
        Assert.Equal(holdSeconds, note.endSeconds - note.timeSeconds, 9);
    }
}
