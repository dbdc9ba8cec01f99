namespace Cadenzo.Content;

/// <summary>
/// Trapezoidal state-variable filter (stable under fast cutoff changes, so envelopes can sweep it).
/// <see cref="Process"/> returns the low-pass output and leaves band and high pass in <see cref="Band"/>/<see cref="High"/>.
/// </summary>
internal struct StateVariableFilter
{
    private float ic1, ic2, a1, a2, a3, k;

    public float Band;
    public float High;

    /// <param name="cutoffHz">corner frequency, clamped below Nyquist</param>
    /// <param name="resonance">0 (flat, Q 0.5) to about 0.95 (sharp peak)</param>
    public void Set(float cutoffHz, float resonance, float sampleRate = SynthMath.SampleRate)
    {
        float fc = Math.Clamp(cutoffHz, 20f, sampleRate * 0.45f);
        float g = MathF.Tan(MathF.PI * fc / sampleRate);
        k = 2f - 2f * Math.Clamp(resonance, 0f, 0.97f);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Process(float input)
    {
        float v3 = input - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        Band = v1;
        High = input - k * v1 - v2;
        return v2;
    }
}
