using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Cadenzo.Engine;

/// <summary>
/// What a decoded audio file must keep to be played: docs/limits.md lists the same bounds.
/// Checked on the header before anything is allocated, and on the samples after decoding.
/// </summary>
public static class AudioLimits
{
    public const int MinSampleRate = 8_000;
    public const int MaxSampleRate = 192_000;
    public const int MinChannels = 1;
    public const int MaxChannels = 8;
    /// <summary>Largest sample magnitude accepted. Float audio is meant to lie within ±1; a little
    /// beyond is kept (it is clipped on output), values this far off are damage.</summary>
    public const float MaxSampleMagnitude = 64f;

    /// <summary>The reason a header's rate or channel count is refused, or null when both fit.</summary>
    public static string? FormatProblem(int channels, long sampleRate)
    {
        if (channels < MinChannels || channels > MaxChannels)
            return $"it declares {channels} channels; {MinChannels} to {MaxChannels} are supported";
        if (sampleRate < MinSampleRate || sampleRate > MaxSampleRate)
            return $"it declares a sample rate of {sampleRate} Hz; {MinSampleRate} to {MaxSampleRate} Hz are supported";
        return null;
    }

    /// <summary>Throws naming the file when the header's rate or channel count is outside the limits.</summary>
    public static void CheckFormat(string path, int channels, long sampleRate)
    {
        if (FormatProblem(channels, sampleRate) is string problem) throw new AudioLoadException(path, problem);
    }

    /// <summary>Throws naming the first sample that is not finite or lies beyond <see cref="MaxSampleMagnitude"/>.</summary>
    public static void CheckSamples(string path, ReadOnlySpan<float> samples, int channels) => CheckSamples(path, samples, channels, 0);

    /// <summary>Like <see cref="CheckSamples(string, ReadOnlySpan{float}, int)"/> for a stretch of a clip that starts at frame <paramref name="firstFrame"/>.</summary>
    public static void CheckSamples(string path, ReadOnlySpan<float> samples, int channels, long firstFrame)
    {
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            // |s| ≤ the bound is false for NaN and both infinities, so one compare checks a whole vector; the
            // first vector that fails is searched one by one below, for the sample to name.
            var bound = Vector256.Create(MaxSampleMagnitude);
            ref float s0 = ref MemoryMarshal.GetReference(samples);
            for (; i + 8 <= samples.Length; i += 8)
                if (!Vector256.LessThanOrEqualAll(Vector256.Abs(Vector256.LoadUnsafe(ref s0, (nuint)i)), bound))
                    break;
        }
        for (; i < samples.Length; i++)
        {
            float s = samples[i];
            if (float.IsFinite(s) && MathF.Abs(s) <= MaxSampleMagnitude) continue;
            throw BadSample(path, firstFrame + i / channels, i % channels, s);
        }
    }

    /// <summary>The error for a sample that is not finite or lies beyond <see cref="MaxSampleMagnitude"/>.</summary>
    public static AudioLoadException BadSample(string path, long frame, int channel, float value) =>
        new(path, $"sample {frame} (channel {channel + 1}) is {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}, not a finite value within ±{MaxSampleMagnitude}; the file is damaged");
}
