using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Cadenzo.Engine;

/// <summary>Mixing interleaved audio down to one channel, the same way wherever it is done.</summary>
public static class AudioDownmix
{
    /// <summary>The mean of <paramref name="channels"/> interleaved channels (<see cref="Mean"/>), in a new array.</summary>
    /// <summary>A clip's channels mixed down as <see cref="ToMono(ReadOnlySpan{float}, int)"/> does; a
    /// 16-bit clip is read a block at a time, so no float copy of all its channels is made.</summary>
    public static float[] ToMono(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!clip.isPcm16) return ToMono(clip.Data, clip.channels);
        const int BlockFrames = 4096;
        int channels = clip.channels;
        var mono = new float[clip.samples];
        var block = new float[BlockFrames * channels];
        for (int at = 0; at < mono.Length; at += BlockFrames)
        {
            int n = clip.ReadFrames(at, block);
            Mean(block.AsSpan(0, n * channels), channels, mono.AsSpan(at, n));
        }
        return mono;
    }

    public static float[] ToMono(ReadOnlySpan<float> interleaved, int channels)
    {
        var mono = new float[interleaved.Length / channels];
        Mean(interleaved, channels, mono);
        return mono;
    }

    /// <summary>
    /// Each frame's channel values added in order in single precision, divided by the channel count.
    /// </summary>
    public static void Mean(ReadOnlySpan<float> interleaved, int channels, Span<float> mono)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), "audio has at least one channel");
        int frames = mono.Length;
        if (interleaved.Length < (long)frames * channels)
            throw new ArgumentException($"{interleaved.Length} samples do not make {frames} frames of {channels} channels", nameof(interleaved));
        ref float src = ref MemoryMarshal.GetReference(interleaved);
        ref float dst = ref MemoryMarshal.GetReference(mono);
        if (channels == 1)
        {
            // x / 1 is x exactly.
            interleaved[..frames].CopyTo(mono);
            return;
        }
        float divisor = channels;
        if (channels == 2)
        {
            int i = 0;
            if (Avx.IsSupported)
            {
                // Pairwise sums of 8 frames: hadd gives l+r for frames 0,1,4,5 | 2,3,6,7 ... restored by the 64-bit permute.
                var two = Vector256.Create(divisor);
                for (; i + 8 <= frames; i += 8)
                {
                    var a = Vector256.LoadUnsafe(ref src, (nuint)(2 * i));
                    var b = Vector256.LoadUnsafe(ref src, (nuint)(2 * i + 8));
                    var sums = Avx.HorizontalAdd(a, b).AsDouble();
                    var ordered = Avx2.Permute4x64(sums, 0b11_01_10_00).AsSingle();
                    (ordered / two).StoreUnsafe(ref dst, (nuint)i);
                }
            }
            for (; i < frames; i++)
                Unsafe.Add(ref dst, i) = (Unsafe.Add(ref src, 2 * i) + Unsafe.Add(ref src, 2 * i + 1)) / divisor;
            return;
        }
        for (int i = 0; i < frames; i++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++) sum += Unsafe.Add(ref src, i * channels + c);
            Unsafe.Add(ref dst, i) = sum / divisor;
        }
    }

    /// <summary>
    /// The same mean (<see cref="Mean"/>) of channels held apart: frame i of <paramref name="mono"/> is
    /// the channels' values at i added in order and divided by their count.
    /// </summary>
    public static void MeanOfChannels(float[][] channels, Span<float> mono)
    {
        if (channels.Length < 1) throw new ArgumentOutOfRangeException(nameof(channels), "audio has at least one channel");
        int frames = mono.Length;
        if (channels.Length == 1)
        {
            channels[0].AsSpan(0, frames).CopyTo(mono);
            return;
        }
        float divisor = channels.Length;
        if (channels.Length == 2)
        {
            var left = channels[0].AsSpan(0, frames);
            var right = channels[1].AsSpan(0, frames);
            int i = 0;
            if (Vector256.IsHardwareAccelerated)
            {
                // The sum and the division round alike in vector lanes and one by one.
                var two = Vector256.Create(divisor);
                ref float l = ref MemoryMarshal.GetReference(left);
                ref float r = ref MemoryMarshal.GetReference(right);
                ref float dst = ref MemoryMarshal.GetReference(mono);
                for (; i + Vector256<float>.Count <= frames; i += Vector256<float>.Count)
                    ((Vector256.LoadUnsafe(ref l, (nuint)i) + Vector256.LoadUnsafe(ref r, (nuint)i)) / two).StoreUnsafe(ref dst, (nuint)i);
            }
            for (; i < frames; i++) mono[i] = (left[i] + right[i]) / divisor;
            return;
        }
        for (int i = 0; i < frames; i++)
        {
            float sum = 0f;
            for (int c = 0; c < channels.Length; c++) sum += channels[c][i];
            mono[i] = sum / divisor;
        }
    }
}
