/*
 * Describes one song purely as data: Create names the chord loops, grooves, melodies and bass
 * lines first, then arranges them into six sections. Patterns are strings with 16 steps to a bar,
 * four to a beat. Several of the named values go into more than one section, so editing one
 * changes the song wherever it recurs. Energy climbs from 0.75 in the intro to 1.05 in the
 * choruses and drops to 0.8 for the break.
 */
namespace Cadenzo.Content;

/// <summary>96 bpm, F major, a relaxed swung groove: the easy song.</summary>
internal static class AmberMorning
{
    public static Composition Create()
    {
        string[] verseChords = { "1", "5", "6", "4" };   // F  C  Dm Bb
        string[] chorusChords = { "6", "4", "1", "5" };  // Dm Bb F  C
        // Kick and snare spell two bars, split by a space, and vary the second; the closed hat
        // spells one.
        var groove = new DrumGroove
        {
            kick = "x.....x...x..... x.....x.x.......",
            snare = "....x.......x... ....x.......x..o",
            closedHat = "x.x.x.xxx.x.x.xx",
        };
        // The copy keeps kick, snare and closed hat, adds an open hat on step 15 and leaves the
        // verse groove unchanged.
        var chorusGroove = groove with { openHat = "..............x." };
        var hatsOnly = new DrumGroove { closedHat = "o.o.o.o.o.o.o.o." };
        string[] verseLead =
        {
            "3---5---6-5-3---", "5---2-------1-g-", "6---5---6-8-6---", "4-------3---2---",
            "3---5---6-5-3-5-", "5-------3-2-1---", "6---8---9-8-6---", "8-------7---5---",
        };
        string[] chorusLead =
        {
            "A---9-8-9---8-6-", "8-------9-8-6---", "5-6-8---8-9-A---", "9-------8---7---",
            "A---9-8-9---A-C-", "B-------A-9-8---", "8-9-A---9-8-6---", "5-------........",
        };
        // The last bar is dots from step 9 on, the same half in which the break's fill has its
        // strokes.
        string[] breakLead = { "8---------------", "9-------8-------", "6---------------", "5-------........" };
        const string verseBass = "R---..R.5-..O-..";
        const string chorusBass = "R-.R..R-5-.5O-R-";
        const string fill = "        s.s.h.ml";
        // The bars add up to 4 + 8 + 8 + 4 + 8 + 4 = 36, which is 144 beats or 90 seconds at 96
        // bpm. The two choruses differ just in focus, Lead and then Mixed.
        return new Composition
        {
            name = "Amber Morning",
            bpm = 96,
            key = new MusicalKey(53, Scale.Major),
            swing = 0.16f,
            seed = 96,
            sections = new[]
            {
                new Section { kind = SectionKind.Intro, bars = 4, chords = verseChords, drums = hatsOnly, pad = true,
                    focus = ChartFocus.Chords, energy = 0.75f },
                new Section { kind = SectionKind.Verse, bars = 8, chords = verseChords, drums = groove, bass = verseBass,
                    pad = true, lead = verseLead, fill = fill, focus = ChartFocus.Mixed },
                new Section { kind = SectionKind.Chorus, bars = 8, chords = chorusChords, drums = chorusGroove, bass = chorusBass,
                    pad = true, pluck = "0.1.2.1.0.1.2.3.", lead = chorusLead, crashAtStart = true, fill = fill,
                    focus = ChartFocus.Lead, energy = 1.05f },
                new Section { kind = SectionKind.Break, bars = 4, chords = verseChords, drums = hatsOnly, pad = true,
                    lead = breakLead, crashAtStart = true, fill = "        s.s.s.ss", focus = ChartFocus.Chords, energy = 0.8f },
                new Section { kind = SectionKind.Chorus, bars = 8, chords = chorusChords, drums = chorusGroove, bass = chorusBass,
                    pad = true, pluck = "0.1.2.1.0.1.2.3.", lead = chorusLead, crashAtStart = true, fill = fill,
                    focus = ChartFocus.Mixed, energy = 1.05f },
                new Section { kind = SectionKind.Outro, bars = 4, chords = new[] { "4", "5", "1", "1" },
                    drums = new DrumGroove { kick = "x...............", closedHat = "o.o.o.o.o.o.o.o." },
                    pad = true, crashAtStart = true, focus = ChartFocus.Chords, energy = 0.8f },
            },
        };
    }
}
