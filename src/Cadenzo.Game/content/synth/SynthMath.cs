namespace Cadenzo.Content;

/// <summary>Shared constants and conversions of the synthesiser.</summary>
internal static class SynthMath
{
    // The mixer's output rate, so the demo songs play without resampling.
    public const int SampleRate = 48000;
    public const int Channels = 2;

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    public static double CentsToRatio(double cents) => Math.Pow(2.0, cents / 1200.0);

    /// <summary>Constant-power pan: -1 left, 0 centre, 1 right.</summary>
    public static void PanGains(float pan, out float left, out float right)
    {
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * (MathF.PI / 4f);
        left = MathF.Cos(angle);
        right = MathF.Sin(angle);
    }

    /// <summary>Per-sample multiplier of an exponential fall with time constant <paramref name="seconds"/>.</summary>
    public static float DecayCoefficient(float seconds) =>
        seconds <= 0 ? 0f : MathF.Exp(-1f / (seconds * SampleRate));

    /// <summary>Cheap tanh-like saturation (a Padé fit, exact at ±3 where it reaches ±1).</summary>
    public static float SoftClip(float x)
    {
        if (x <= -3f) return -1f;
        if (x >= 3f) return 1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }
}
