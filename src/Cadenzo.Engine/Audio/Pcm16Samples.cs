using System.Numerics.Tensors;

namespace Cadenzo.Engine;

/// <summary>
/// Conversions between float samples and 16-bit ones on the scale the WAV decoder uses: v / 32768 one
/// way, rounding to the nearest step the other, with values beyond ±1 clipped (as every output clips
/// them) and NaN as silence.
/// </summary>
public static class Pcm16Samples
{
    private const float Scale = 1f / 32768f;

    /// <summary>v / 32768 for every value; the scale is a power of two, so the floats are exact.</summary>
    public static void ToFloat(ReadOnlySpan<short> source, Span<float> destination)
    {
        if (destination.Length < source.Length) throw new ArgumentException("the destination is shorter than the source", nameof(destination));
        var target = destination[..source.Length];
        TensorPrimitives.ConvertTruncating<short, float>(source, target);
        TensorPrimitives.Multiply(target, Scale, target);
    }

    /// <summary>A new float array holding <paramref name="source"/> converted.</summary>
    public static float[] ToFloat(ReadOnlySpan<short> source)
    {
        var result = new float[source.Length];
        ToFloat(source, result);
        return result;
    }

    /// <summary>Each float rounded to the nearest 16-bit step, clipped at ±1 (32767 at the top), NaN as 0.</summary>
    public static void FromFloat(ReadOnlySpan<float> source, Span<short> destination)
    {
        if (destination.Length < source.Length) throw new ArgumentException("the destination is shorter than the source", nameof(destination));
        for (int i = 0; i < source.Length; i++) destination[i] = ToPcm16(source[i]);
    }

    /// <summary>One float rounded to the nearest 16-bit step, clipped, NaN as 0.</summary>
    public static short ToPcm16(float sample)
    {
        float scaled = MathF.Round(sample * 32768f);
        return (short)Math.Clamp(float.IsNaN(scaled) ? 0f : scaled, -32768f, 32767f);
    }
}
