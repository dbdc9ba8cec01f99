namespace Cadenzo.Content;

/// <summary>
/// A key (root pitch and scale) and the chords built in it. A chord token is a scale degree 1–7, optionally
/// followed by "M" (force a major triad, e.g. the major dominant of a minor key), "m" (force minor),
/// "7" (add the diatonic seventh) or "s" (suspended fourth).
/// </summary>
internal sealed class MusicalKey
{
    public MusicalKey(int rootMidi, Scale scale)
    {
        RootMidi = rootMidi;
        Scale = scale;
    }

    public int RootMidi { get; }
    public Scale Scale { get; }

    /// <summary>MIDI pitch of a 0-based scale degree, <paramref name="octave"/> octaves above the key root.</summary>
    public int Pitch(int degree, int octave = 0) => RootMidi + Scale.Semitones(degree) + 12 * octave;

    /// <summary>Pitch classes (0–11, root first) of a chord token.</summary>
    public int[] ChordPitchClasses(string token)
    {
        if (string.IsNullOrEmpty(token) || token[0] < '1' || token[0] > '7')
            throw new ArgumentException($"Chord token \"{token}\" must start with a scale degree 1 to 7.", nameof(token));
        int degree = token[0] - '1';
        int root = Pitch(degree);
        int third = Pitch(degree + 2) - root;
        int fifth = Pitch(degree + 4) - root;
        var tones = new List<int>();
        string suffix = token[1..];
        if (suffix.Contains('M')) { third = 4; fifth = 7; }
        if (suffix.Contains('m')) { third = 3; fifth = 7; }
        if (suffix.Contains('s')) third = 5;
        tones.Add(0);
        tones.Add(third);
        tones.Add(fifth);
        if (suffix.Contains('7')) tones.Add(Pitch(degree + 6) - root);
        var classes = new int[tones.Count];
        for (int i = 0; i < tones.Count; i++) classes[i] = ((root + tones[i]) % 12 + 12) % 12;
        return classes;
    }

    /// <summary>Places each chord tone in the octave window starting at <paramref name="lowMidi"/> (a close, voice-led voicing), sorted.</summary>
    public static int[] Voice(int[] pitchClasses, int lowMidi)
    {
        var notes = new int[pitchClasses.Length];
        for (int i = 0; i < pitchClasses.Length; i++)
        {
            int pc = pitchClasses[i];
            int n = lowMidi + ((pc - lowMidi) % 12 + 12) % 12;
            notes[i] = n;
        }
        Array.Sort(notes);
        return notes;
    }

    /// <summary>The lowest pitch of pitch class <paramref name="pitchClass"/> at or above <paramref name="lowMidi"/>.</summary>
    public static int AtOrAbove(int pitchClass, int lowMidi) => lowMidi + ((pitchClass - lowMidi) % 12 + 12) % 12;
}
