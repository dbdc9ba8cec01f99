namespace Cadenzo.Content;

/// <summary>A seven-note scale as semitone steps from its root.</summary>
internal sealed class Scale
{
    public static readonly Scale Major = new(0, 2, 4, 5, 7, 9, 11);
    public static readonly Scale Minor = new(0, 2, 3, 5, 7, 8, 10);

    private readonly int[] semitones;

    private Scale(params int[] semitones) => this.semitones = semitones;

    /// <summary>Semitones above the root of a scale degree counted from 0; negative and high degrees wrap octaves.</summary>
    public int Semitones(int degree)
    {
        int octave = (int)Math.Floor(degree / 7.0);
        int index = degree - octave * 7;
        return octave * 12 + semitones[index];
    }
}
