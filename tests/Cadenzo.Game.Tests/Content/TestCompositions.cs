/*
 * Builds a two-bar composition, and a DemoSong around it, for tests that need real audio quickly.
 * At 120 bpm its 8 beats last 4 seconds, plus a tail of half a second.
 */
using Cadenzo.Content;

namespace Cadenzo.Game.Tests.Content;

/// <summary>Short songs that use every voice, so synthesiser and cache tests render in a blink.</summary>
internal static class TestCompositions
{
    public static Composition Tiny(string name = "Tiny Test", int bpm = 120) => new()
    {
        name = name,
        bpm = bpm,
        key = new MusicalKey(57, Scale.Minor),
        swing = 0.2f,
        tailSeconds = 0.5,
        sections = new[]
        {
            new Section
            {
                // Each pattern string has 16 steps, one bar. The fill begins with eight spaces, so
                // the groove plays on for half a bar before it.
                kind = SectionKind.Verse, bars = 2, chords = new[] { "1", "5M" }, pad = true, bass = "R-.O..5-R-.3..O.",
                drums = new DrumGroove { kick = "x...x...x...x...", snare = "....x.......x..o", clap = "....x.......x...",
                    closedHat = "xxxxxxxxxxxxxxxx", openHat = "..x...x...x...x." },
                lead = new[] { "5-3-1-..8-------", "7---5---9-8-----" }, pluck = "0123012301230123",
                crashAtStart = true, fill = "        s.s.hhml", focus = ChartFocus.Mixed,
            },
        },
    };

    /// <summary>
    /// The chart grid and the smallest onset gap are both half a beat, 0.25 s at the default tempo.
    /// </summary>
    public static DemoSong TinySong(string name = "Tiny Test") =>
        new(Tiny(name), new ChartStyle { gridBeats = 0.5, minOnsetGapBeats = 0.5 }, "Test");
}
