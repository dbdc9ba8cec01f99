/*
 * Describes a song as data: Create prepares chords, grooves and melodies as locals, then hands
 * them to six sections in playing order. The arrangement grows by layers: the intro has drums and
 * pluck, the verse adds bass and lead, the chorus adds the pad, and the break drops bass and pluck
 * again. Grooves and melodies used by both choruses are shared, so one edit reaches both.
 */
namespace Cadenzo.Content;

/// <summary>128 bpm, A minor, four-on-the-floor synthwave: the medium song.</summary>
internal static class NeonRunner
{
    public static Composition Create()
    {
        string[] verseChords = { "1", "6", "3", "7" };    // Am F  C  G
        // The minor scale's own fifth chord would be E minor; the M asks for E major, whose G
        // sharp pulls back to A minor.
        string[] chorusChords = { "6", "7", "1", "5M" };  // F  G  Am E
        var intro = new DrumGroove { kick = "x...x...x...x...", closedHat = "x.x.x.x.x.x.x.x." };
        var verse = new DrumGroove
        {
            kick = "x...x...x...x...",
            clap = "....x.......x...",
            closedHat = "x.x.x.x.x.x.x.x.",
            openHat = "..x...x...x...x.",
        };
        // Kick, clap and open hat carry over from the verse. The closed hat doubles from 8 to 16
        // strokes a bar, and the snare adds two late strokes on steps 13 and 16.
        var chorus = verse with { closedHat = "xxxxxxxxxxxxxxxx", snare = "............o..o" };
        var breakBeat = new DrumGroove { closedHat = "..x...x...x...x." };
        string[] verseLead =
        {
            "5-..5-3-5-..6-5-", "3-------1-2-3---", "5-..5-3-5-..8-7-", "5-------........",
            "5-..5-3-5-..6-5-", "3-------1-2-3---", "5-..5-3-5-..8-9-", "A-------9---7---",
        };
        string[] chorusLead =
        {
            "8---8-9-A---9-8-", "7---7-8-9---8-7-", "8-------A-9-8-5-", "9-------5-------",
            "8---8-9-A---C-A-", "B---A-9-A---9-7-", "8-------........", "9---------------",
        };
        // Four strings stand against the break's eight bars, whereas the verse and chorus melodies
        // have one string per bar.
        string[] breakLead = { "5---------------", "6-------5-------", "3---------------", "2-------........" };
        const string fill = "        s.s.hhml";
        // The sections total 44 bars, so 176 beats or 82.5 seconds at 128 bpm. In the verse the
        // bass enters on steps 3, 7, 11 and 15, between the kicks on 1, 5, 9 and 13.
        return new Composition
        {
            name = "Neon Runner",
            bpm = 128,
            key = new MusicalKey(57, Scale.Minor),
            seed = 128,
            padLowMidi = 52,
            sections = new[]
            {
                new Section { kind = SectionKind.Intro, bars = 8, chords = verseChords, drums = intro, pluck = "0.1.2.0.1.2.0.1.",
                    fill = fill, focus = ChartFocus.Drums, energy = 0.85f },
                new Section { kind = SectionKind.Verse, bars = 8, chords = verseChords, drums = verse, bass = "..R-..R-..R-..O-",
                    pluck = "0.1.2.0.1.2.0.1.", lead = verseLead, crashAtStart = true, fill = fill, focus = ChartFocus.Mixed },
                new Section { kind = SectionKind.Chorus, bars = 8, chords = chorusChords, drums = chorus, bass = "R.O.R.O.R.O.5.O.",
                    pad = true, pluck = "0213021302130213", lead = chorusLead, crashAtStart = true, fill = fill,
                    focus = ChartFocus.Lead, energy = 1.05f },
                new Section { kind = SectionKind.Break, bars = 8, chords = verseChords, drums = breakBeat, pad = true,
                    lead = breakLead, crashAtStart = true, fill = "s.s.s.s.ssssssss", focus = ChartFocus.Chords, energy = 0.85f },
                new Section { kind = SectionKind.Chorus, bars = 8, chords = chorusChords, drums = chorus, bass = "R.O.R.O.R.O.5.O.",
                    pad = true, pluck = "0213021302130213", lead = chorusLead, crashAtStart = true, fill = fill,
                    focus = ChartFocus.Mixed, energy = 1.05f },
                new Section { kind = SectionKind.Outro, bars = 4, chords = new[] { "6", "7", "1", "1" },
                    drums = new DrumGroove { kick = "x...x...x...x...", closedHat = "..x...x...x...x." },
                    pad = true, crashAtStart = true, focus = ChartFocus.Chords, energy = 0.85f },
            },
        };
    }
}
