namespace Cadenzo.Content;

/// <summary>
/// Settings of a subtractive voice: oscillators (saw, square, a sine one octave down, noise), unison spread,
/// a resonant low-pass swept by its own envelope, the amplitude envelope and a delayed vibrato.
/// </summary>
internal sealed record SynthPatch
{
    public float sawLevel { get; init; } = 1f;
    public float squareLevel { get; init; }
    public float subLevel { get; init; }
    public float noiseLevel { get; init; }
    /// <summary>Detuned copies of the saw/square, 1 to 4; spread over the stereo field.</summary>
    public int unison { get; init; } = 1;
    public float detuneCents { get; init; }
    public float stereoWidth { get; init; }
    public float cutoffHz { get; init; } = 2000f;
    /// <summary>Cutoff added at the filter envelope's peak.</summary>
    public float envelopeCutoffHz { get; init; }
    /// <summary>Fraction of the note's frequency added to the cutoff, so high notes stay as bright as low ones.</summary>
    public float keyTracking { get; init; }
    public float resonance { get; init; }
    public Adsr amp { get; init; } = new(0.005f, 0.1f, 0.8f, 0.1f);
    public Adsr filterEnvelope { get; init; } = new(0.002f, 0.2f, 0f, 0.1f);
    public float vibratoHz { get; init; }
    public float vibratoCents { get; init; }
    public float vibratoDelaySeconds { get; init; }
    /// <summary>Soft saturation before the filter; 0 keeps the signal clean.</summary>
    public float drive { get; init; }
    public float gain { get; init; } = 0.2f;
}
