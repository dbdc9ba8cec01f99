/*
 * Describes a song as data: Create sets up chords, beats, melodies and fills, then places them in
 * six sections. Verse and choruses run 16 bars on melodies of eight strings, so a melody covers
 * half its section when read once, at one string per bar. The drums go from hats alone to a full
 * breakbeat, drop to half time in the break and return for the last chorus.
 */
namespace Cadenzo.Content;

/// <summary>160 bpm, E minor, breakbeat drum and bass: the hard song.</summary>
internal static class Overdrive
{
    public static Composition Create()
    {
        string[] verseChords = { "1", "6", "3", "7" };    // Em C  G  D
        string[] chorusChords = { "1", "4", "6", "5M" };  // Em Am C  B
        // The kick spells two bars and the snare and hat one. Off-beat kicks on step 11 break up
        // the pulse, while the capital snare strokes on steps 5 and 13 hold the backbeat.
        var beat = new DrumGroove
        {
            kick = "X.........x..... X.x.......x.....",
            snare = "....X..o....X.o.",
            closedHat = "x.x.xxx.x.x.x.xx",
        };
        var chorusBeat = beat with { openHat = "..x.......x....." };
        // One snare on step 9 replaces the backbeats on 5 and 13, so the drums seem to move at
        // half speed though the tempo stays at 160.
        var halfTime = new DrumGroove { kick = "x...............", snare = "........x.......", closedHat = "x.x.x.x.x.x.x.x." };
        string[] verseLead =
        {
            "8---5---8-9-A---", "9-8-5-------3-5-", "7---5---7-8-9---", "A-------9-------",
            "8---5---8-9-A-C-", "B-A-9-------8-9-", "A---9---8---7---", "9---------------",
        };
        string[] chorusLead =
        {
            "C---C-B-A---8---", "B-------A-B-C---", "A---A-9-8---5---", "9-------C-------",
            "C---C-B-A---8-9-", "A-------8---5---", "8-9-A---9-8-5---", "9---------------",
        };
        string[] breakLead = { "8---------------", "6---------------", "5-------3-------", "9---------------" };
        const string fill = "        s.sshhml";
        // Four strokes in the first half and eight in the second: the doubling builds tension out
        // of the intro and the break.
        const string roll = "s.s.s.s.ssssssss";
        // The sections total 68 bars, so 272 beats or 102 seconds at 160 bpm. The bass limit of 28
        // is the E two octaves below the key note, 52.
        return new Composition
        {
            name = "Overdrive",
            bpm = 160,
            key = new MusicalKey(52, Scale.Minor),
            seed = 160,
            padLowMidi = 52,
            bassLowMidi = 28,
            sections = new[]
            {
                new Section { kind = SectionKind.Intro, bars = 8, chords = verseChords, drums = new DrumGroove { closedHat = "x.x.x.x.x.x.x.x." },
                    pad = true, pluck = "0123210301232103", fill = roll, focus = ChartFocus.Chords, energy = 0.85f },
                new Section { kind = SectionKind.Verse, bars = 16, chords = verseChords, drums = beat, bass = "R-----..R-..5-..",
                    lead = verseLead, crashAtStart = true, fill = fill, focus = ChartFocus.Mixed },
                new Section { kind = SectionKind.Chorus, bars = 16, chords = chorusChords, drums = chorusBeat, bass = "R-..R-O-..R-5-O-",
                    pad = true, pluck = "0123210301232103", lead = chorusLead, crashAtStart = true, fill = fill,
                    focus = ChartFocus.Lead, energy = 1.05f },
                new Section { kind = SectionKind.Break, bars = 8, chords = verseChords, drums = halfTime, pad = true,
                    lead = breakLead, crashAtStart = true, fill = roll, focus = ChartFocus.Chords, energy = 0.85f },
                new Section { kind = SectionKind.Chorus, bars = 16, chords = chorusChords, drums = chorusBeat, bass = "R-..R-O-..R-5-O-",
                    pad = true, pluck = "0123210301232103", lead = chorusLead, crashAtStart = true, fill = fill,
                    focus = ChartFocus.Mixed, energy = 1.05f },
                new Section { kind = SectionKind.Outro, bars = 4, chords = new[] { "1", "1", "1", "1" },
                    drums = new DrumGroove { kick = "x..............." }, pad = true, crashAtStart = true,
                    focus = ChartFocus.Chords, energy = 0.85f },
            },
        };
    }
}
