using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Bench.Generation;

/// <summary>
/// The dense song the analysis is timed on: 180 s of rock drums with sixteenth hats at 128 bpm under a
/// melody of eighths and held notes, 44.1 kHz mono. "dense-song OUT.wav" writes it, for timing the
/// published tool as a whole process (bench/scripts/analysis-vs-aubio.sh).
/// </summary>
public static class DenseSong
{
    public const string Command = "dense-song";

    public static AudioClip Make(double seconds = 180)
    {
        var beats = SyntheticRhythm.BeatsOf(_ => 128, seconds);
        var drums = SyntheticRhythm.DrumsOnBeats(beats, seconds, sixteenths: true);
        var notes = new List<SyntheticRhythm.PlayedNote>();
        for (int i = 0; i + 1 < beats.Count; i++)
        {
            double gap = beats[i + 1] - beats[i];
            if (i % 4 == 3) notes.Add(new(beats[i], 60 + i % 7, 0.95 * gap));
            else
            {
                notes.Add(new(beats[i], 62 + i % 5, 0.45 * gap));
                notes.Add(new(beats[i] + gap / 2, 64 + i % 3, 0.45 * gap));
            }
        }
        return SyntheticRhythm.NotesOver(drums, seconds, notes).clip;
    }

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count != 1 || !args[0].EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            output.WriteLine($"usage: {Command} OUT.wav");
            return 2;
        }
        WavWriter.Write(args[0], Make());
        output.WriteLine($"wrote {args[0]}");
        return 0;
    }
}
