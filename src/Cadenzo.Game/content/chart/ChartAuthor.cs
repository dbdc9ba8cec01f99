namespace Cadenzo.Content;

/// <summary>
/// Writes a chart from a song's score: crashes and fills become swipes, held chords and long melody notes
/// long presses, melody notes, kicks and snares taps, each section after its <see cref="ChartFocus"/>.
/// Candidates are placed in order of importance (swipes, long presses, melody, beat) and each one is kept only
/// if it obeys <see cref="ChartRules"/> and the style's spacing; a blocked note may move to a free track.
/// </summary>
internal static class ChartAuthor
{
    private const double Epsilon = 1e-6;
    private const double BeatsPerBar = 4;

    private enum Tier { AccentSwipe, LongPress, FillSwipe, LeadTap, BeatTap }

    private readonly record struct Candidate(double beat, int track, ChartNoteKind kind, double lengthBeats, Tier tier);

    public static IReadOnlyList<ChartNote> Author(Score score, ChartStyle style, int keyRootMidi)
    {
        var candidates = new List<Candidate>();
        for (int si = 0; si < score.sections.Count; si++) Collect(score, si, style, keyRootMidi, candidates);
        var placer = new Placer(score.secondsPerBeat, style);
        foreach (var c in candidates.OrderBy(c => c.tier).ThenBy(c => c.beat).ThenBy(c => c.track)) placer.TryPlace(c);
        return placer.accepted.OrderBy(n => n.beat).ThenBy(n => n.track).ToList();
    }

    private static void Collect(Score score, int si, ChartStyle style, int keyRootMidi, List<Candidate> output)
    {
        var section = score.sections[si];
        var events = score.events.Where(e => e.sectionIndex == si).ToList();
        bool OnGrid(double beat)
        {
            double steps = (beat - section.startBeat) / style.gridBeats;
            return Math.Abs(steps - Math.Round(steps)) < Epsilon;
        }
        bool IsDownbeat(double beat)
        {
            double bars = (beat - section.startBeat) / BeatsPerBar;
            return Math.Abs(bars - Math.Round(bars)) < Epsilon;
        }

        // Accent swipes: the crash that opens a section.
        foreach (var e in events.Where(e => e.instrument == Instrument.Crash && !e.isFill))
        {
            var (kind, track) = section.kind switch
            {
                SectionKind.Chorus => (ChartNoteKind.SwipeUp, 1),
                SectionKind.Break or SectionKind.Outro => (ChartNoteKind.SwipeDown, 2),
                _ => (ChartNoteKind.SwipeRight, 3),
            };
            output.Add(new Candidate(e.beat, track, kind, 0, Tier.AccentSwipe));
        }

        // Fill swipes: the last hits of a fill, alternating left and right.
        if (style.fillSwipes > 0)
        {
            var fillHits = events.Where(e => e.isFill && OnGrid(e.beat)).Select(e => e.beat).Distinct().OrderBy(b => b).ToList();
            var chosen = new List<double>();
            for (int i = fillHits.Count - 1; i >= 0 && chosen.Count < style.fillSwipes; i--)
                if (chosen.Count == 0 || chosen[^1] - fillHits[i] >= style.minOnsetGapBeats * 2 - Epsilon) chosen.Add(fillHits[i]);
            chosen.Reverse();
            for (int i = 0; i < chosen.Count; i++)
            {
                bool left = i % 2 == 0;
                output.Add(new Candidate(chosen[i], left ? 0 : 3, left ? ChartNoteKind.SwipeLeft : ChartNoteKind.SwipeRight, 0, Tier.FillSwipe));
            }
        }

        bool followsLead = section.focus is ChartFocus.Lead or ChartFocus.Mixed;
        bool followsBeat = section.focus is ChartFocus.Drums or ChartFocus.Mixed;

        // Held chords.
        if (section.focus == ChartFocus.Chords)
        {
            foreach (var chord in events.Where(e => e.instrument == Instrument.Pad).GroupBy(e => e.beat))
            {
                // The chord's root (its first note) picks the track: the tonic on the left, higher degrees further right.
                var root = chord.First();
                int degreeSemitones = ((root.midi - keyRootMidi) % 12 + 12) % 12;
                int track = degreeSemitones * ChartRules.TrackCount / 12;
                // Let go a beat before the next chord so the hand is free for it.
                double length = Math.Min(root.lengthBeats - 1, style.maxLongBeats);
                if (length > 0) output.Add(new Candidate(root.beat, track, ChartNoteKind.LongPress, length, Tier.LongPress));
            }
        }

        // Melody: pitch picks the track (low notes left, high notes right); long notes are held.
        var lead = events.Where(e => e.instrument == Instrument.Lead && OnGrid(e.beat)).ToList();
        if (lead.Count > 0)
        {
            int low = lead.Min(e => e.midi), high = lead.Max(e => e.midi);
            foreach (var e in lead)
            {
                int track = Math.Clamp((e.midi - low) * ChartRules.TrackCount / (high - low + 1), 0, ChartRules.TrackCount - 1);
                double seconds = e.lengthBeats * score.secondsPerBeat;
                if (e.lengthBeats >= style.longFromLeadBeats - Epsilon && seconds >= ChartRules.MinLongPressSeconds)
                {
                    double length = Math.Min(Math.Floor(e.lengthBeats * 4) / 4, style.maxLongBeats);
                    output.Add(new Candidate(e.beat, track, ChartNoteKind.LongPress, length, Tier.LongPress));
                }
                else if (followsLead)
                {
                    output.Add(new Candidate(e.beat, track, ChartNoteKind.Tap, 0, Tier.LeadTap));
                }
            }
        }

        // The beat: kicks on one hand, snares and claps on the other, alternating tracks; the hands swap sides
        // every bar so all four tracks get played. Intros and outros only take every second beat, to ease in and out.
        int kicks = 0, snares = 0;
        bool sparse = section.kind is SectionKind.Intro or SectionKind.Outro;
        foreach (var e in events.Where(e => !e.isFill && OnGrid(e.beat)))
        {
            bool kick = e.instrument == Instrument.Kick;
            bool snare = e.instrument is Instrument.Snare or Instrument.Clap && e.velocity >= 0.5f;
            bool downbeat = IsDownbeat(e.beat);
            if (sparse && !OnBeatGrid(e.beat, section.startBeat, 2)) continue;
            bool mirrored = (int)Math.Floor((e.beat - section.startBeat) / BeatsPerBar) % 2 == 1;
            int kickTrack = kicks % 2, snareTrack = 3 - snares % 2;
            if (mirrored) { kickTrack = 3 - kickTrack; snareTrack = 3 - snareTrack; }
            if (kick && (followsBeat || (style.downbeatTaps && downbeat)))
            {
                output.Add(new Candidate(e.beat, kickTrack, ChartNoteKind.Tap, 0, Tier.BeatTap));
                kicks++;
            }
            else if (snare && followsBeat && style.snareTaps)
            {
                output.Add(new Candidate(e.beat, snareTrack, ChartNoteKind.Tap, 0, Tier.BeatTap));
                snares++;
            }
        }
    }

    private static bool OnBeatGrid(double beat, double origin, double gridBeats)
    {
        double steps = (beat - origin) / gridBeats;
        return Math.Abs(steps - Math.Round(steps)) < Epsilon;
    }

    private sealed class Placer
    {
        private readonly double secondsPerBeat;
        private readonly ChartStyle style;
        public readonly List<ChartNote> accepted = new();

        public Placer(double secondsPerBeat, ChartStyle style)
        {
            this.secondsPerBeat = secondsPerBeat;
            this.style = style;
        }

        public void TryPlace(Candidate c)
        {
            if (c.beat * secondsPerBeat < ChartRules.LeadInSeconds - Epsilon) return;
            if (c.kind == ChartNoteKind.LongPress && c.lengthBeats * secondsPerBeat < ChartRules.MinLongPressSeconds - Epsilon) return;
            int together = 0;
            foreach (var a in accepted)
            {
                double d = Math.Abs(a.beat - c.beat);
                if (d < Epsilon) together++;
                else if (d < style.minOnsetGapBeats - Epsilon) return;
            }
            if (together + 1 > style.maxPerOnset) return;
            // Doubles only land on accents: the first beat of a bar, or together with a crash swipe.
            if (together > 0 && c.tier != Tier.AccentSwipe && !OnBeatGrid(c.beat, 0, BeatsPerBar)) return;
            // The preferred track first, then the others nearest first.
            for (int distance = 0; distance < ChartRules.TrackCount; distance++)
            {
                foreach (int track in new[] { c.track - distance, c.track + distance }.Distinct())
                {
                    if (track < 0 || track >= ChartRules.TrackCount) continue;
                    var note = new ChartNote(c.beat, track, c.kind, c.kind == ChartNoteKind.LongPress ? c.lengthBeats : 0);
                    if (!TrackFree(note) || !HandsFree(note)) continue;
                    accepted.Add(note);
                    return;
                }
            }
        }

        private bool TrackFree(ChartNote note)
        {
            foreach (var a in accepted)
            {
                if (a.track != note.track) continue;
                bool after = note.beat * secondsPerBeat >= a.endBeat * secondsPerBeat + ChartRules.GapAfterSeconds(a) - Epsilon;
                bool before = a.beat * secondsPerBeat >= note.endBeat * secondsPerBeat + ChartRules.GapAfterSeconds(note) - Epsilon;
                if (!after && !before) return false;
            }
            return true;
        }

        /// <summary>At the note's start, and at every onset while it is held, no more than two notes are played.</summary>
        private bool HandsFree(ChartNote note)
        {
            if (Active(note.beat) + 1 > ChartRules.MaxSimultaneous) return false;
            if (!note.isLong) return true;
            foreach (var a in accepted)
                if (a.beat > note.beat + Epsilon && a.beat <= note.endBeat + Epsilon && Active(a.beat) + 1 > ChartRules.MaxSimultaneous)
                    return false;
            return true;
        }

        private int Active(double beat)
        {
            int count = 0;
            foreach (var a in accepted)
                if (a.beat <= beat + Epsilon && a.endBeat >= beat - Epsilon) count++;
            return count;
        }
    }
}
