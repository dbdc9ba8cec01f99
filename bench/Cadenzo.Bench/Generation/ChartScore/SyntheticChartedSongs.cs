using Cadenzo.Testing;
using static Cadenzo.Bench.Generation.ChartScore.HumanChartFolder;

namespace Cadenzo.Bench.Generation.ChartScore;

/// <summary>
/// Seeded songs of drums and a melody whose notes are known, each with the four charts a human would
/// write for it: Expert every melody note, Hard the notes on eighths, Medium those on beats, Easy those on
/// every second beat, each keeping the held notes (a beat or longer) as holds; lanes from the note's pitch
/// among the song's pitches, so they follow the melody.
/// </summary>
public static class SyntheticChartedSongs
{
    public sealed record Song(string name, double seconds, Func<double, double> bpmAt, double offbeat, bool sixteenths, bool hats, double drumGain,
        double[][] bars, int seed);

    /// <summary>Rhythms of one bar, as (beat, length in beats) pairs.</summary>
    private static readonly double[][] Busy =
    {
        new double[] { 0, 0.5, 0.5, 0.5, 1, 0.5, 1.5, 0.5, 2, 1, 3, 0.5, 3.5, 0.5 },
        new double[] { 0, 1, 1, 0.5, 1.5, 0.5, 2, 0.5, 2.5, 0.5, 3, 1 },
        new double[] { 0, 2, 2, 0.5, 2.5, 0.5, 3, 0.5, 3.5, 0.5 },
    };
    private static readonly double[][] Slow =
    {
        new double[] { 0, 2, 2, 2 },
        new double[] { 0, 1, 1, 1, 2, 2 },
        new double[] { 0, 3, 3, 1 },
    };

    public static IReadOnlyList<Song> All => new Song[]
    {
        new("rock 124 to 132 drift", 90, t => 124 + 8 * t / 90, 0.5, false, true, 1, Busy, 11),
        new("ballad 70", 90, _ => 70, 0.5, false, false, 0.5, Slow, 12),
        new("swing 104", 90, _ => 104, 2.0 / 3, false, true, 1, Busy, 13),
        new("step 100 to 120", 90, t => t < 45 ? 100 : 120, 0.5, false, true, 1, Busy, 14),
        new("dense 150 sixteenths", 90, _ => 150, 0.5, true, true, 1, Busy, 15),
    };

    /// <summary>The song's audio, the seconds of its beats and its four charts.</summary>
    public static (Cadenzo.Engine.AudioClip clip, List<double> beats, Dictionary<string, List<BeatNote>> charts) Make(Song song)
    {
        var rng = new Random(song.seed);
        var beats = SyntheticRhythm.BeatsOf(song.bpmAt, song.seconds, firstBeat: 1.0);
        var drums = SyntheticRhythm.DrumsOnBeats(beats, song.seconds, song.offbeat, song.sixteenths, song.drumGain, song.seed, song.hats);
        int[] scale = { 0, 2, 4, 5, 7, 9, 11, 12, 14, 16 };
        int degree = 4;
        var melody = new List<(double beat, int pitch, double length)>();
        // Two bars of drums first, then the melody to the last two bars.
        for (int bar = 2; bar * 4 + 4 < beats.Count - 8; bar++)
        {
            var rhythm = song.bars[rng.Next(song.bars.Length)];
            for (int i = 0; i < rhythm.Length; i += 2)
            {
                double beat = bar * 4 + (rhythm[i] % 1 == 0.5 ? Math.Floor(rhythm[i]) + song.offbeat : rhythm[i]);
                degree = Math.Clamp(degree + rng.Next(-2, 3), 0, scale.Length - 1);
                melody.Add((beat, 57 + scale[degree], rhythm[i + 1]));
            }
        }
        double Seconds(double beat)
        {
            int b = Math.Clamp((int)Math.Floor(beat), 0, beats.Count - 2);
            return beats[b] + (beat - b) * (beats[b + 1] - beats[b]);
        }
        var played = melody.Select(m => new SyntheticRhythm.PlayedNote(Seconds(m.beat), m.pitch, Seconds(m.beat + m.length) - Seconds(m.beat) - 0.03)).ToList();
        var track = SyntheticRhythm.NotesOver(drums, song.seconds, played, gain: 0.3);

        var pitches = melody.Select(m => m.pitch).Distinct().OrderBy(p => p).ToList();
        int Lane(int pitch) => Math.Min(4, pitches.IndexOf(pitch) * 5 / pitches.Count);
        BeatNote Note((double beat, int pitch, double length) m) => new(Lane(m.pitch), m.beat, m.length >= 1 ? m.length - 0.25 : 0);
        bool OnEighth(double b) => Math.Abs(b * 2 - Math.Round(b * 2)) < 1e-6 || Math.Abs(b % 1 - song.offbeat) < 1e-6;
        var charts = new Dictionary<string, List<BeatNote>>
        {
            ["Expert"] = melody.Select(Note).ToList(),
            ["Hard"] = melody.Where(m => OnEighth(m.beat) || m.length >= 1).Select(Note).ToList(),
            ["Medium"] = melody.Where(m => m.beat % 1 == 0 || m.length >= 1).Select(Note).ToList(),
            ["Easy"] = melody.Where(m => m.beat % 2 == 0 || m.length >= 2).Select(Note).ToList(),
        };
        return (track.clip, beats, charts);
    }
}
