/*
 * Turns the step strings of each section into timed, pitched events on one beat axis. Arrange
 * walks the sections in order and gives each a SectionContext holding its start beat and the
 * shared event list. The Add methods for drums, pad, bass, pluck and lead read their patterns and
 * write through SectionContext.Add, which applies swing and section energy. Pitched step patterns
 * are first laid out over the whole section, then split into notes by ForEachNote. The collected
 * events are sorted once at the end.
 */
namespace Cadenzo.Content;

/// <summary>Expands a <see cref="Composition"/> (sections of step patterns) into its <see cref="Score"/>.</summary>
internal static class Arranger
{
    /// <summary>
    /// The three grid constants must agree: 16 steps of 0.25 beats make the 4 beats of a bar.
    /// AddPad places chords by steps but measures their length by bars, so a mismatch would open
    /// gaps or overlaps.
    /// </summary>
    private const int StepsPerBar = 16;
    private const double BeatsPerStep = 0.25;
    private const double BeatsPerBar = 4;
    /// <summary>
    /// Position gives the degree, so the order matters: "1" is at index 3 and becomes degree 0, "e"
    /// becomes -3 and "8" becomes 7.
    /// </summary>
    private const string DegreeSymbols = "efg123456789ABC";
    private const int DegreeSymbolOffset = 3; // "e" is three degrees below the root

    // Toms of a fill, tuned a fourth apart like a small kit.
    private const int HighTomMidi = 52, MidTomMidi = 47, LowTomMidi = 43;

    public static Score Arrange(Composition song)
    {
        var events = new List<ScoreEvent>();
        var sections = new List<ScoreSection>();
        // One generator serves the whole song and goes by ref into AddDrums, so its state carries
        // on from bar to bar.
        var humanise = new NoiseGenerator(song.seed * 747796405u + 2891336453u);
        double sectionBeat = 0;
        for (int si = 0; si < song.sections.Length; si++)
        {
            var section = song.sections[si];
            var context = new SectionContext(song, section, si, sectionBeat, events);
            for (int bar = 0; bar < section.bars; bar++)
            {
                AddDrums(context, bar, ref humanise);
            }
            AddPad(context);
            AddBass(context);
            AddPluck(context);
            AddLead(context);
            sections.Add(new ScoreSection(section.kind, section.focus, sectionBeat, section.bars * BeatsPerBar));
            sectionBeat += section.bars * BeatsPerBar;
        }
        // Stable order: by start, then by voice, so rendering and charting never depend on insertion order.
        var ordered = events
            .Select((e, i) => (e, i))
            .OrderBy(p => p.e.beat).ThenBy(p => (int)p.e.instrument).ThenBy(p => p.i)
            .Select(p => p.e)
            .ToList();
        // By now sectionBeat has moved past the last section, so it is the length of the music:
        // sections of 4 and 8 bars give 48 beats.
        return new Score(song.bpm, sectionBeat, song.tailSeconds, ordered, sections);
    }

    private sealed record SectionContext(Composition song, Section section, int index, double startBeat, List<ScoreEvent> events)
    {
        /// <summary>
        /// Swing moves only the start of odd steps, not the length. In a section starting at beat
        /// 16 with swing 0.33, step 5 falls at 16 + 1.25 + 0.0825 = 17.3325.
        /// </summary>
        public double StepBeat(int stepInSection)
        {
            double beat = startBeat + stepInSection * BeatsPerStep;
            if (stepInSection % 2 == 1) beat += song.swing * BeatsPerStep;
            return beat;
        }

        /// <summary>
        /// The chord comes from the bar where the note starts, so a note held over a bar line keeps
        /// its first chord. With two tokens, step 37 is in bar 2 and takes token 0.
        /// </summary>
        public int[] ChordAtStep(int stepInSection)
        {
            int bar = stepInSection / StepsPerBar;
            var tokens = section.chords;
            return song.key.ChordPitchClasses(tokens[bar % tokens.Length]);
        }

        public void Add(Instrument instrument, int step, double lengthBeats, int midi, float velocity, bool fill = false) =>
            events.Add(new ScoreEvent(instrument, StepBeat(step), lengthBeats, midi, velocity * section.energy, index, fill));
    }

    /// <summary>
    /// Not for fills, where a space means that the groove plays on.
    /// </summary>
    private static string Clean(string pattern) => pattern.Replace(" ", "", StringComparison.Ordinal);

    /// <summary>
    /// Expects a cleaned pattern. Each drum cycles over its own length, so a one-bar kick can run
    /// under a two-bar snare: in a 32-step pattern, bar 3 step 2 reads index 50 % 32 = 18.
    /// </summary>
    private static char StepOf(string cleanPattern, int bar, int step)
    {
        if (cleanPattern.Length == 0) return '.';
        return cleanPattern[(bar * StepsPerBar + step) % cleanPattern.Length];
    }

    private static float Velocity(char symbol) => symbol switch
    {
        'X' => 1f,
        'x' => 0.8f,
        'o' => 0.4f,
        _ => 0f,
    };

    private static void AddDrums(SectionContext c, int bar, ref NoiseGenerator humanise)
    {
        var section = c.section;
        bool fillBar = section.fill != null && bar == section.bars - 1;
        // A short fill is padded with spaces, so the groove continues through the rest of the bar;
        // symbols past step 16 are not read.
        string fill = fillBar ? section.fill!.PadRight(StepsPerBar) : "";
        int barStep = bar * StepsPerBar;
        if (section.crashAtStart && bar == 0) c.Add(Instrument.Crash, 0, 4, 0, 0.9f);
        if (section.drums is { } groove)
        {
            string kick = Clean(groove.kick), snare = Clean(groove.snare), clap = Clean(groove.clap);
            string closed = Clean(groove.closedHat), open = Clean(groove.openHat);
            for (int step = 0; step < StepsPerBar; step++)
            {
                // Anything but a space takes the step from the groove, so "." in a fill silences
                // it. The skip comes before the jitter draw and therefore also shifts which values
                // later steps get.
                if (fillBar && fill[step] != ' ') continue;
                int s = barStep + step;
                float jitter = 1f + humanise.Next() * 0.06f;
                // Hats lean on the beat: on-beat steps loudest, off-beat sixteenths softest.
                float hatAccent = step % 4 == 0 ? 1f : step % 2 == 0 ? 0.85f : 0.65f;
                AddHit(c, Instrument.Kick, StepOf(kick, bar, step), s, 1f);
                AddHit(c, Instrument.Snare, StepOf(snare, bar, step), s, jitter);
                AddHit(c, Instrument.Clap, StepOf(clap, bar, step), s, jitter);
                AddHit(c, Instrument.ClosedHat, StepOf(closed, bar, step), s, jitter * hatAccent);
                AddHit(c, Instrument.OpenHat, StepOf(open, bar, step), s, jitter);
            }
        }
        if (!fillBar) return;
        for (int step = 0; step < StepsPerBar; step++)
        {
            int s = barStep + step;
            // Rises from 0.7 at step 0 through 0.85 at step 8 to about 0.98 at step 15.
            float v = 0.7f + 0.3f * step / StepsPerBar; // fills swell into the next section
            switch (fill[step])
            {
                case 's': c.Add(Instrument.Snare, s, 0.25, 0, v, fill: true); break;
                case 'h': c.Add(Instrument.Tom, s, 0.25, HighTomMidi, v, fill: true); break;
                case 'm': c.Add(Instrument.Tom, s, 0.25, MidTomMidi, v, fill: true); break;
                case 'l': c.Add(Instrument.Tom, s, 0.25, LowTomMidi, v, fill: true); break;
                case 'k': c.Add(Instrument.Kick, s, 0.25, 0, v, fill: true); break;
            }
        }
    }

    private static void AddHit(SectionContext c, Instrument drum, char symbol, int step, float scale)
    {
        float v = Velocity(symbol);
        if (v > 0) c.Add(drum, step, 0.25, 0, v * scale);
    }

    /// <summary>Walks a step string, reporting each note with its start step, length in steps and symbol.</summary>
    private static void ForEachNote(string steps, Action<int, int, char> note)
    {
        // Expects the whole section as one string, which lets a hold cross bar lines. "1--.2"
        // reports (0, 3, '1') and (4, 1, '2'); a "-" with no note before it counts as a rest.
        int i = 0;
        while (i < steps.Length)
        {
            char symbol = steps[i];
            if (symbol == '.' || symbol == '-') { i++; continue; }
            int length = 1;
            while (i + length < steps.Length && steps[i + length] == '-') length++;
            note(i, length, symbol);
            i += length;
        }
    }

    /// <summary>
    /// Each entry is padded with rests or cut to exactly 16 steps, so an index into the result is
    /// also the step in the section. The array needs at least one entry.
    /// </summary>
    private static string Cycle(string[] bars, int count)
    {
        var text = new System.Text.StringBuilder();
        for (int b = 0; b < count; b++) text.Append(Clean(bars[b % bars.Length]).PadRight(StepsPerBar, '.')[..StepsPerBar]);
        return text.ToString();
    }

    private static void AddPad(SectionContext c)
    {
        if (!c.section.pad) return;
        // Consecutive bars with the same chord are one held chord, not a re-struck one.
        var tokens = c.section.chords;
        int bar = 0;
        while (bar < c.section.bars)
        {
            string token = tokens[bar % tokens.Length];
            int length = 1;
            while (bar + length < c.section.bars && tokens[(bar + length) % tokens.Length] == token) length++;
            var classes = c.song.key.ChordPitchClasses(token);
            var voiced = MusicalKey.Voice(classes, c.song.padLowMidi);
            // The root goes first: the chart reads a held chord's track from its first note.
            int root = Array.Find(voiced, m => m % 12 == classes[0]);
            // Arrange breaks ties by insertion order, so adding the root before the other tones
            // keeps it first among pad events on the same beat.
            c.Add(Instrument.Pad, bar * StepsPerBar, length * BeatsPerBar, root, 0.8f);
            foreach (int midi in voiced)
                if (midi != root) c.Add(Instrument.Pad, bar * StepsPerBar, length * BeatsPerBar, midi, 0.8f);
            bar += length;
        }
    }

    private static void AddBass(SectionContext c)
    {
        if (c.section.bass is not { } pattern) return;
        string steps = Cycle(new[] { pattern }, c.section.bars);
        // A two-bar bass pattern written as one string is cycled bar by bar over its own length.
        string clean = Clean(pattern);
        // Cycle has cut the pattern to its first 16 steps, so a longer one is laid out again in
        // full: with 32 steps, bar 2 starts at index 0 again.
        if (clean.Length > StepsPerBar)
        {
            var text = new System.Text.StringBuilder();
            for (int s = 0; s < c.section.bars * StepsPerBar; s++) text.Append(clean[s % clean.Length]);
            steps = text.ToString();
        }
        ForEachNote(steps, (start, length, symbol) =>
        {
            var chord = c.ChordAtStep(start);
            int root = MusicalKey.AtOrAbove(chord[0], c.song.bassLowMidi);
            // Intervals are wrapped to 0–11 because pitch classes may wrap: root 9 and fifth 4
            // give -5, then 7 semitones up. Symbols without a case play the root.
            int midi = symbol switch
            {
                'O' => root + 12,
                '5' => root + ((chord[2] - chord[0]) % 12 + 12) % 12,
                '3' => root + ((chord[1] - chord[0]) % 12 + 12) % 12,
                _ => root,
            };
            float v = start % 4 == 0 ? 0.9f : 0.75f;
            c.Add(Instrument.Bass, start, length * BeatsPerStep, midi, v);
        });
    }

    private static void AddPluck(SectionContext c)
    {
        if (c.section.pluck is not { } pattern) return;
        string steps = Cycle(new[] { pattern }, c.section.bars);
        ForEachNote(steps, (start, length, symbol) =>
        {
            // Other symbols are dropped together with their hold, without an error.
            if (symbol < '0' || symbol > '3') return;
            var voiced = MusicalKey.Voice(c.ChordAtStep(start), c.song.padLowMidi + 12);
            int index = symbol - '0';
            // Digits count up from the lowest voiced pitch, whichever chord tone that is. With
            // padLowMidi 53, classes 0, 4, 7 are voiced as 67, 72, 76, so "3" goes past the triad
            // and gives 67 + 12 = 79; a seventh chord has a fourth pitch of its own.
            int midi = index < voiced.Length ? voiced[index] : voiced[0] + 12;
            c.Add(Instrument.Pluck, start, length * BeatsPerStep, midi, start % 4 == 0 ? 0.85f : 0.7f);
        });
    }

    private static void AddLead(SectionContext c)
    {
        if (c.section.lead is not { } bars) return;
        string steps = Cycle(bars, c.section.bars);
        ForEachNote(steps, (start, length, symbol) =>
        {
            int index = DegreeSymbols.IndexOf(symbol);
            // Unlike in the bass and pluck patterns, an unknown symbol stops the arrangement here.
            if (index < 0) throw new ArgumentException($"Unknown melody symbol '{symbol}' in a section of \"{c.song.name}\".");
            // In a major key "e" is degree -3, which is 5 semitones below the root; the added
            // octave makes it RootMidi + 7.
            int midi = c.song.key.Pitch(index - DegreeSymbolOffset, octave: 1);
            c.Add(Instrument.Lead, start, length * BeatsPerStep, midi, start % 4 == 0 ? 0.9f : 0.8f);
        });
    }
}
