namespace Cadenzo.Content;

/// <summary>The sounds of the demo band's melodic voices.</summary>
internal static class Patches
{
    /// <summary>Round, punchy bass: saw plus a sine sub, a low-pass that snaps shut after each note.</summary>
    public static readonly SynthPatch Bass = new()
    {
        sawLevel = 0.7f, squareLevel = 0.2f, subLevel = 0.8f, unison = 1,
        cutoffHz = 220f, envelopeCutoffHz = 1400f, resonance = 0.35f, keyTracking = 1f,
        amp = new Adsr(0.003f, 0.25f, 0.75f, 0.06f), filterEnvelope = new Adsr(0.002f, 0.18f, 0.1f, 0.08f),
        drive = 0.3f, gain = 0.45f,
    };

    /// <summary>Singing lead: two detuned saws and a square, a little vibrato after the attack.</summary>
    public static readonly SynthPatch Lead = new()
    {
        sawLevel = 0.7f, squareLevel = 0.3f, unison = 2, detuneCents = 9f, stereoWidth = 0.3f,
        cutoffHz = 1400f, envelopeCutoffHz = 3000f, keyTracking = 2f, resonance = 0.2f,
        amp = new Adsr(0.008f, 0.3f, 0.7f, 0.18f), filterEnvelope = new Adsr(0.005f, 0.35f, 0.35f, 0.2f),
        vibratoHz = 5.5f, vibratoCents = 14f, vibratoDelaySeconds = 0.18f, gain = 0.95f,
    };

    /// <summary>Warm pad: three wide saws, slow swell, dark filter.</summary>
    public static readonly SynthPatch Pad = new()
    {
        sawLevel = 1f, unison = 3, detuneCents = 12f, stereoWidth = 0.8f,
        cutoffHz = 700f, envelopeCutoffHz = 900f, keyTracking = 0.5f, resonance = 0.1f,
        amp = new Adsr(0.35f, 1.2f, 0.75f, 0.9f), filterEnvelope = new Adsr(0.6f, 2f, 0.4f, 0.9f),
        gain = 0.12f,
    };

    /// <summary>Short bright pluck for arpeggios.</summary>
    public static readonly SynthPatch Pluck = new()
    {
        sawLevel = 0.5f, squareLevel = 0.5f, unison = 2, detuneCents = 6f, stereoWidth = 0.5f,
        cutoffHz = 400f, envelopeCutoffHz = 3800f, keyTracking = 1f, resonance = 0.3f,
        amp = new Adsr(0.002f, 0.22f, 0.0f, 0.12f), filterEnvelope = new Adsr(0.001f, 0.12f, 0f, 0.1f),
        gain = 0.5f,
    };
}
