namespace Cadenzo.Content;

/// <summary>Attack, decay, sustain and release of a voice. Times in seconds; sustain is a level 0–1.</summary>
internal readonly record struct Adsr(float attackSeconds, float decaySeconds, float sustainLevel, float releaseSeconds);

/// <summary>
/// Runs an <see cref="Adsr"/> sample by sample: linear attack, exponential decay towards the sustain level, and an
/// exponential release after <see cref="Release"/>. The release time is the time to fall to about 1 %.
/// </summary>
internal struct AdsrEnvelope
{
    private const float SilentLevel = 1e-4f;
    private readonly float attackStep, decayCoef, sustain, releaseCoef;
    private float level;
    private int stage; // 0 attack, 1 decay/sustain, 2 release, 3 done

    public AdsrEnvelope(Adsr shape)
    {
        attackStep = shape.attackSeconds <= 0 ? 1f : 1f / (shape.attackSeconds * SynthMath.SampleRate);
        decayCoef = SynthMath.DecayCoefficient(shape.decaySeconds / 4.6f);
        sustain = Math.Clamp(shape.sustainLevel, 0f, 1f);
        releaseCoef = SynthMath.DecayCoefficient(Math.Max(shape.releaseSeconds, 0.002f) / 4.6f);
        level = 0;
        stage = 0;
    }

    public readonly bool Finished => stage == 3;

    public void Release()
    {
        if (stage < 2) stage = 2;
    }

    public float Next()
    {
        switch (stage)
        {
            case 0:
                level += attackStep;
                if (level >= 1f) { level = 1f; stage = 1; }
                break;
            case 1:
                level = sustain + (level - sustain) * decayCoef;
                break;
            case 2:
                level *= releaseCoef;
                if (level < SilentLevel) { level = 0; stage = 3; }
                break;
        }
        return level;
    }

    /// <summary>Frames a note of <paramref name="gateFrames"/> sounds for, release tail included.</summary>
    public static int TotalFrames(Adsr shape, int gateFrames) =>
        gateFrames + (int)(Math.Max(shape.releaseSeconds, 0.002f) * 2f * SynthMath.SampleRate) + 1;
}
