using Cadenzo.Engine;

namespace Cadenzo.Testing;

/// <summary>
/// Mono test tracks at a known tempo, made from seeded noise and sines, with the exact start of every
/// sound they contain: clicks on every beat, a drum kit, a melody of held notes, or noise without a beat.
/// </summary>
public static class SyntheticRhythm
{
    public const int SampleRate = 44100;

    /// <summary>A clip and the seconds at which each of its sounds starts, in order (with its pitch in Hz for a melody).</summary>
    public sealed record Track(AudioClip clip, IReadOnlyList<double> onsets, double bpm, double firstBeat)
    {
        public IReadOnlyList<double> pitches { get; init; } = Array.Empty<double>();
        /// <summary>Seconds of every beat, for the tracks made at a changing tempo.</summary>
        public IReadOnlyList<double> beats { get; init; } = Array.Empty<double>();
        /// <summary>The pitched notes played over the drums: start, MIDI pitch and seconds held.</summary>
        public IReadOnlyList<PlayedNote> notes { get; init; } = Array.Empty<PlayedNote>();
    }

    /// <summary>One pitched note of a synthetic song.</summary>
    public readonly record struct PlayedNote(double time, double midiPitch, double seconds);

    /// <summary>The beats of a tempo that moves with time (bpm at each moment), from <paramref name="firstBeat"/> to the end.</summary>
    public static List<double> BeatsOf(Func<double, double> bpmAt, double seconds, double firstBeat = 0.1)
    {
        var beats = new List<double>();
        for (double t = firstBeat; t < seconds - 0.3; t += 60.0 / bpmAt(t)) beats.Add(t);
        return beats;
    }

    /// <summary>
    /// A rock drum pattern on given beats: kick on 1 and 3, snare on 2 and 4, a closed hi-hat on every beat and
    /// between beats (at <paramref name="offbeat"/> of the gap: 0.5 straight, 2/3 swung), over a quiet noise bed.
    /// With <paramref name="sixteenths"/> the hats play four to the beat; <paramref name="gain"/> scales it all.
    /// </summary>
    public static Track DrumsOnBeats(IReadOnlyList<double> beats, double seconds, double offbeat = 0.5, bool sixteenths = false, double gain = 1, int seed = 6,
        bool hats = true)
    {
        var rng = new Random(seed);
        var data = new float[(int)(seconds * SampleRate)];
        for (int i = 0; i < data.Length; i++) data[i] = (float)((rng.NextDouble() * 2 - 1) * 0.005 * gain);
        var onsets = new List<double>();
        for (int b = 0; b < beats.Count; b++)
        {
            double t = beats[b], gap = b + 1 < beats.Count ? beats[b + 1] - t : beats[b] - beats[Math.Max(0, b - 1)];
            onsets.Add(t);
            if (b % 2 == 0) AddKick(data, t, 0.9 * gain);
            else AddNoiseBurst(data, t, 0.12, 0.6 * gain, rng, highPass: false);
            if (!hats) continue;
            AddNoiseBurst(data, t, 0.025, 0.25 * gain, rng, highPass: true);
            var between = sixteenths ? new[] { 0.25, 0.5, 0.75 } : new[] { offbeat };
            foreach (double f in between)
            {
                onsets.Add(t + f * gap);
                AddNoiseBurst(data, t + f * gap, 0.025, 0.16 * gain, rng, highPass: true);
            }
        }
        onsets.Sort();
        return new Track(Clip("drums on beats", data), onsets, beats.Count > 1 ? 60.0 * (beats.Count - 1) / (beats[^1] - beats[0]) : 0, beats.Count > 0 ? beats[0] : 0)
        {
            beats = beats,
        };
    }

    /// <summary>Every beat a short click, every <paramref name="accentEvery"/>th one twice as loud and lower.</summary>
    public static Track AccentedClicks(double bpm, double seconds, int accentEvery, int seed = 7)
    {
        var rng = new Random(seed);
        var data = new float[(int)(seconds * SampleRate)];
        var beats = BeatsOf(_ => bpm, seconds);
        for (int b = 0; b < beats.Count; b++)
        {
            if (b % accentEvery == 0) AddKick(data, beats[b], 0.9);
            AddNoiseBurst(data, beats[b], 0.03, b % accentEvery == 0 ? 0.6 : 0.3, rng, highPass: true);
        }
        return new Track(Clip("accented clicks", data), beats, bpm, beats[0]) { beats = beats };
    }

    /// <summary>
    /// Pitched notes (sines with two overtones) of known start, pitch and length, mixed over
    /// <paramref name="under"/> (drums, or silence for null) of the same length.
    /// </summary>
    public static Track NotesOver(Track? under, double seconds, IReadOnlyList<PlayedNote> notes, double gain = 0.3)
    {
        var data = new float[(int)(seconds * SampleRate)];
        if (under != null)
        {
            var below = under.clip.Data;
            for (int i = 0; i < Math.Min(data.Length, below.Length); i++) data[i] = below[i];
        }
        foreach (var note in notes)
        {
            double hz = 440 * Math.Pow(2, (note.midiPitch - 69) / 12);
            AddTone(data, note.time, note.seconds, hz, gain);
            AddTone(data, note.time, note.seconds, 2 * hz, gain * 0.4);
            AddTone(data, note.time, note.seconds, 3 * hz, gain * 0.2);
        }
        var onsets = (under?.onsets ?? Array.Empty<double>()).Concat(notes.Select(n => n.time)).OrderBy(t => t).ToList();
        return new Track(Clip("notes", data), onsets, under?.bpm ?? 0, under?.firstBeat ?? 0)
        {
            beats = under?.beats ?? Array.Empty<double>(),
            notes = notes,
            pitches = notes.Select(n => 440 * Math.Pow(2, (n.midiPitch - 69) / 12)).ToList(),
        };
    }

    /// <summary>A short bright click on every beat, starting at <paramref name="firstBeat"/> seconds.</summary>
    public static Track Clicks(double bpm, double seconds, double firstBeat = 0.25, int seed = 1)
    {
        var rng = new Random(seed);
        var data = new float[(int)(seconds * SampleRate)];
        var onsets = new List<double>();
        for (double t = firstBeat; t < seconds - 0.1; t += 60.0 / bpm)
        {
            onsets.Add(t);
            AddNoiseBurst(data, t, 0.03, 0.8, rng, highPass: true);
        }
        return new Track(Clip("clicks", data), onsets, bpm, firstBeat);
    }

    /// <summary>
    /// Kick on beats 1 and 3, snare on 2 and 4, closed hi-hat on every eighth, over a quiet noise bed;
    /// <paramref name="quietFrom"/>..<paramref name="quietTo"/> (seconds) plays at a fifth of the level.
    /// </summary>
    public static Track Drums(double bpm, double seconds, double firstBeat = 0.1, int seed = 2, double quietFrom = -1, double quietTo = -1)
    {
        var rng = new Random(seed);
        var data = new float[(int)(seconds * SampleRate)];
        for (int i = 0; i < data.Length; i++) data[i] = (float)((rng.NextDouble() * 2 - 1) * 0.005);
        var onsets = new List<double>();
        double beat = 60.0 / bpm;
        int eighth = 0;
        for (double t = firstBeat; t < seconds - 0.3; t += beat / 2, eighth++)
        {
            double gain = t >= quietFrom && t < quietTo ? 0.2 : 1.0;
            onsets.Add(t);
            int inBar = eighth % 8;
            if (inBar is 0 or 4) AddKick(data, t, 0.9 * gain);
            if (inBar is 2 or 6) AddNoiseBurst(data, t, 0.12, 0.6 * gain, rng, highPass: false);
            AddNoiseBurst(data, t, 0.025, (inBar % 2 == 0 ? 0.25 : 0.18) * gain, rng, highPass: true);
        }
        return new Track(Clip("drums", data), onsets, bpm, firstBeat);
    }

    /// <summary>
    /// A melody of sine notes climbing and falling a scale, one every <paramref name="beatsPerNote"/> beats;
    /// every fourth note is held for two beats (or its own length, when longer).
    /// </summary>
    public static Track Melody(double bpm, double seconds, double beatsPerNote = 1, double firstBeat = 0.2)
    {
        var data = new float[(int)(seconds * SampleRate)];
        var onsets = new List<double>();
        var pitches = new List<double>();
        double[] scale = { 220, 247, 277, 294, 330, 370, 415, 440, 494, 554, 587, 659, 740, 831, 880 };
        double step = 60.0 / bpm * beatsPerNote;
        int index = 0;
        for (double t = firstBeat; t < seconds - 1.0; index++)
        {
            int position = index % (2 * scale.Length - 2);
            double frequency = scale[position < scale.Length ? position : 2 * scale.Length - 2 - position];
            bool held = index % 4 == 3;
            double advance = held ? Math.Max(step, 2 * 60.0 / bpm) : step;
            onsets.Add(t);
            pitches.Add(frequency);
            AddTone(data, t, held ? advance * 0.9 : step * 0.8, frequency, 0.4);
            t += advance;
        }
        return new Track(Clip("melody", data), onsets, bpm, firstBeat) { pitches = pitches };
    }

    /// <summary>Noise bursts at random gaps of 0.15 to 1.3 s: sounds to chart, but no pulse.</summary>
    public static Track Unsteady(double seconds, int seed = 3)
    {
        var rng = new Random(seed);
        var data = new float[(int)(seconds * SampleRate)];
        var onsets = new List<double>();
        for (double t = 0.3; t < seconds - 0.3; t += 0.15 + rng.NextDouble() * 1.15)
        {
            onsets.Add(t);
            AddNoiseBurst(data, t, 0.06, 0.3 + 0.5 * rng.NextDouble(), rng, highPass: rng.Next(2) == 0);
        }
        return new Track(Clip("unsteady", data), onsets, 0, 0);
    }

    /// <summary>Steady white noise at <paramref name="gain"/>: sound everywhere, onsets and pulse nowhere.</summary>
    public static Track Noise(double seconds, double gain = 0.3, int seed = 4)
    {
        var rng = new Random(seed);
        var data = new float[(int)(seconds * SampleRate)];
        for (int i = 0; i < data.Length; i++) data[i] = (float)((rng.NextDouble() * 2 - 1) * gain);
        return new Track(Clip("noise", data), Array.Empty<double>(), 0, 0);
    }

    /// <summary>
    /// <paramref name="music"/> after <paramref name="introSeconds"/> and before <paramref name="outroSeconds"/>
    /// of white noise at <paramref name="floorGain"/> (0: digital silence), the noise also running under the
    /// music; its first <paramref name="fadeInSeconds"/> rise linearly from nothing. Onsets move with the music.
    /// </summary>
    public static Track Framed(Track music, double introSeconds, double outroSeconds, double floorGain = 0, double fadeInSeconds = 0, int seed = 5)
    {
        var rng = new Random(seed);
        var inner = music.clip.Data;
        int intro = (int)(introSeconds * SampleRate), fade = (int)(fadeInSeconds * SampleRate);
        var data = new float[intro + inner.Length + (int)(outroSeconds * SampleRate)];
        for (int i = 0; i < data.Length; i++) data[i] = (float)((rng.NextDouble() * 2 - 1) * floorGain);
        for (int i = 0; i < inner.Length; i++) data[intro + i] += inner[i] * (i < fade ? (float)i / fade : 1f);
        var onsets = music.onsets.Select(t => t + introSeconds).ToList();
        return new Track(Clip(music.clip.name + " framed", data), onsets, music.bpm, music.firstBeat + introSeconds) { pitches = music.pitches };
    }

    private static AudioClip Clip(string name, float[] data)
    {
        for (int i = 0; i < data.Length; i++) data[i] = Math.Clamp(data[i], -1f, 1f);
        return new AudioClip(name, data, 1, SampleRate);
    }

    private static void AddNoiseBurst(float[] data, double start, double length, double gain, Random rng, bool highPass)
    {
        int from = (int)(start * SampleRate), count = (int)(length * SampleRate);
        double previous = 0;
        for (int i = 0; i < count && from + i < data.Length; i++)
        {
            double noise = rng.NextDouble() * 2 - 1;
            double sample = highPass ? noise - previous : noise;
            previous = noise;
            data[from + i] += (float)(sample * gain * Math.Exp(-5.0 * i / count));
        }
    }

    private static void AddKick(float[] data, double start, double gain)
    {
        int from = (int)(start * SampleRate), count = (int)(0.25 * SampleRate);
        double phase = 0;
        for (int i = 0; i < count && from + i < data.Length; i++)
        {
            double t = (double)i / SampleRate;
            phase += 2 * Math.PI * (50 + 100 * Math.Exp(-t * 30)) / SampleRate;
            data[from + i] += (float)(Math.Sin(phase) * gain * Math.Exp(-t * 12));
        }
    }

    private static void AddTone(float[] data, double start, double length, double frequency, double gain)
    {
        int from = (int)(start * SampleRate), count = (int)(length * SampleRate);
        for (int i = 0; i < count && from + i < data.Length; i++)
        {
            double t = (double)i / SampleRate;
            double envelope = Math.Min(1.0, t / 0.005) * Math.Min(1.0, (length - t) / 0.02);
            data[from + i] += (float)(Math.Sin(2 * Math.PI * frequency * t) * gain * envelope);
        }
    }
}
