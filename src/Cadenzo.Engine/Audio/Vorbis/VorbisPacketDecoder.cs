using System.Numerics.Tensors;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Cadenzo.Engine.Vorbis;

/// <summary>
/// Decodes audio packets one after another: floors, residues, channel decoupling, the inverse MDCT,
/// the window and the overlap with the previous block. Each packet's new frames are left in
/// <see cref="Output"/>. All its buffers are made once, for the longest block, so decoding allocates
/// nothing; one decoder serves one thread, and many may share one <see cref="VorbisSetup"/>.
/// </summary>
/// <remarks>
/// A block's output depends only on itself and the block before, so a decoder that starts one packet
/// before a run gives exactly the frames a decoder reading from the start would.
/// </remarks>
internal sealed class VorbisPacketDecoder
{
    private readonly VorbisSetup setup;
    private readonly OggPacketIndex packets;
    private readonly VorbisBitReader reader = new();
    private readonly int channels;
    private readonly VorbisImdct shortTransform, longTransform;
    private readonly float[] shortSlope, longSlope;
    /// <summary>The slopes reversed: the falling halves of the windows.</summary>
    private readonly float[] shortFall, longFall;

    private readonly float[][] spectrum;
    private readonly float[][] overlap;
    private readonly float[][] output;
    private readonly int[][] points;
    private readonly bool[] floorUnused;
    private readonly bool[] noResidue;
    private readonly float[][] submapVectors;
    private readonly bool[] submapSkip;
    private readonly int[][] classes;
    private readonly int[] finalY = new int[VorbisFloor1.MaxValues];
    private readonly bool[] pointUsed = new bool[VorbisFloor1.MaxValues];
    private readonly float[] curve;
    private readonly float[] block;
    private readonly float[] re, im, dct;

    /// <summary>Size of the last block decoded; 0 before the first.</summary>
    private int previousSize;

    public VorbisPacketDecoder(VorbisSetup setup, OggPacketIndex packets)
    {
        this.setup = setup;
        this.packets = packets;
        channels = setup.channels;
        shortTransform = new VorbisImdct(setup.shortBlock);
        longTransform = setup.longBlock == setup.shortBlock ? shortTransform : new VorbisImdct(setup.longBlock);
        shortSlope = Slope(setup.shortBlock / 2);
        longSlope = Slope(setup.longBlock / 2);
        shortFall = Enumerable.Reverse(shortSlope).ToArray();
        longFall = Enumerable.Reverse(longSlope).ToArray();

        int longHalf = setup.longBlock / 2;
        spectrum = Arrays(channels, longHalf);
        overlap = Arrays(channels, longHalf);
        output = Arrays(channels, longHalf);
        points = new int[channels][];
        for (int c = 0; c < channels; c++) points[c] = new int[VorbisFloor1.MaxValues];
        floorUnused = new bool[channels];
        noResidue = new bool[channels];
        submapVectors = new float[channels][];
        submapSkip = new bool[channels];
        int slots = 0;
        foreach (var residue in setup.residues) slots = Math.Max(slots, residue.ClassificationSlots(longHalf, channels));
        classes = new int[channels][];
        for (int c = 0; c < channels; c++) classes[c] = new int[slots];
        curve = new float[longHalf];
        block = new float[setup.longBlock];
        re = new float[setup.longBlock / 4];
        im = new float[setup.longBlock / 4];
        dct = new float[longHalf];
    }

    /// <summary>Each channel's frames from the last <see cref="Decode"/>; the first that many values count.</summary>
    public float[][] Output => output;

    /// <summary>Forgets the previous block, as before a stream's first audio packet.</summary>
    public void Restart() => previousSize = 0;

    /// <summary>
    /// Decodes packet <paramref name="packet"/>; returns the frames it completes, left in
    /// <see cref="Output"/>: none for the first block, or for a packet that is not audio.
    /// </summary>
    public int Decode(int packet)
    {
        packets.Open(packet, reader);
        int n = setup.ReadPacketHeader(reader, out int modeNumber, out bool previousLong, out bool nextLong);
        if (n == 0) return 0;
        var mode = setup.modes[modeNumber];
        var mapping = setup.mappings[mode.mapping];
        int half = n / 2;
        bool longBlock = mode.longBlock;

        for (int c = 0; c < channels; c++)
        {
            var floor = setup.floors[mapping.submapFloors[mapping.mux[c]]];
            floorUnused[c] = !floor.Decode(reader, setup.codebooks, points[c]);
            noResidue[c] = floorUnused[c];
            Array.Clear(spectrum[c], 0, half);
        }
        for (int i = 0; i < mapping.magnitudes.Length; i++)
        {
            int m = mapping.magnitudes[i], a = mapping.angles[i];
            if (!noResidue[m] || !noResidue[a]) noResidue[m] = noResidue[a] = false;
        }
        for (int s = 0; s < mapping.Submaps; s++)
        {
            int count = 0;
            for (int c = 0; c < channels; c++)
            {
                if (mapping.mux[c] != s) continue;
                submapVectors[count] = spectrum[c];
                submapSkip[count] = noResidue[c];
                count++;
            }
            setup.residues[mapping.submapResidues[s]].Decode(reader, submapVectors, submapSkip, count, half, classes);
        }
        for (int i = mapping.magnitudes.Length - 1; i >= 0; i--) Decouple(spectrum[mapping.magnitudes[i]], spectrum[mapping.angles[i]], half);

        var transform = longBlock ? longTransform : shortTransform;
        bool leftLong = longBlock && previousLong, rightLong = longBlock && nextLong;
        int frames = previousSize == 0 ? 0 : previousSize / 4 + n / 4;
        for (int c = 0; c < channels; c++)
        {
            var values = spectrum[c];
            if (floorUnused[c]) Array.Clear(values, 0, half);
            else
            {
                setup.floors[mapping.submapFloors[mapping.mux[c]]].Render(points[c], finalY, pointUsed, curve, half);
                TensorPrimitives.Multiply(values.AsSpan(0, half), curve.AsSpan(0, half), values.AsSpan(0, half));
            }
            transform.Inverse(values.AsSpan(0, half), block.AsSpan(0, n), re, im, dct);
            Window(block, n, leftLong ? longSlope : shortSlope, rightLong ? longFall : shortFall);
            if (previousSize != 0) Overlap(overlap[c], previousSize, block, n, output[c]);
            Array.Copy(block, half, overlap[c], 0, half);
        }
        previousSize = n;
        return frames;
    }

    /// <summary>
    /// Square polar decoupling: from magnitude m and angle a back to the two channels. The sign pattern picks
    /// one of m ± a and m for each; it is chosen lane by lane without branches (the signs are as good as random,
    /// so branches would mostly be mispredicted), to the same values.
    /// </summary>
    private static void Decouple(float[] magnitude, float[] angle, int half)
    {
        var ms = magnitude.AsSpan(0, half);
        var angles = angle.AsSpan(0, half);
        ref float m0 = ref MemoryMarshal.GetReference(ms);
        ref float a0 = ref MemoryMarshal.GetReference(angles);
        int j = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            for (; j + Vector256<float>.Count <= half; j += Vector256<float>.Count)
            {
                var m = Vector256.LoadUnsafe(ref m0, (nuint)j);
                var a = Vector256.LoadUnsafe(ref a0, (nuint)j);
                var mPositive = Vector256.GreaterThan(m, Vector256<float>.Zero);
                var aPositive = Vector256.GreaterThan(a, Vector256<float>.Zero);
                var sum = m + a;
                var difference = m - a;
                Vector256.ConditionalSelect(aPositive, Vector256.ConditionalSelect(mPositive, difference, sum), m).StoreUnsafe(ref a0, (nuint)j);
                Vector256.ConditionalSelect(aPositive, m, Vector256.ConditionalSelect(mPositive, sum, difference)).StoreUnsafe(ref m0, (nuint)j);
            }
        }
        for (; j < half; j++)
        {
            float m = Unsafe.Add(ref m0, j), a = Unsafe.Add(ref a0, j);
            if (m > 0)
            {
                if (a > 0) { Unsafe.Add(ref a0, j) = m - a; }
                else { Unsafe.Add(ref a0, j) = m; Unsafe.Add(ref m0, j) = m + a; }
            }
            else
            {
                if (a > 0) { Unsafe.Add(ref a0, j) = m + a; }
                else { Unsafe.Add(ref a0, j) = m; Unsafe.Add(ref m0, j) = m - a; }
            }
        }
    }

    /// <summary>Shapes a block of <paramref name="n"/> samples: zero, rising slope, one, falling slope, zero.</summary>
    private static void Window(float[] samples, int n, float[] rise, float[] fall)
    {
        int leftStart = n / 4 - rise.Length / 2;
        int rightStart = 3 * n / 4 - fall.Length / 2;
        Array.Clear(samples, 0, leftStart);
        var left = samples.AsSpan(leftStart, rise.Length);
        TensorPrimitives.Multiply(left, rise, left);
        var right = samples.AsSpan(rightStart, fall.Length);
        TensorPrimitives.Multiply(right, fall, right);
        int rightEnd = rightStart + fall.Length;
        Array.Clear(samples, rightEnd, n - rightEnd);
    }

    /// <summary>
    /// Adds the previous block's right half to this block's left half where their windows overlap;
    /// the frames between the two blocks' centres are the output.
    /// </summary>
    private static void Overlap(float[] previous, int previousSize, float[] current, int n, float[] result)
    {
        if (previousSize == n)
        {
            TensorPrimitives.Add(previous.AsSpan(0, n / 2), current.AsSpan(0, n / 2), result);
        }
        else if (previousSize > n)
        {
            int lead = previousSize / 4 - n / 4;
            Array.Copy(previous, result, lead);
            TensorPrimitives.Add(previous.AsSpan(lead, n / 2), current.AsSpan(0, n / 2), result.AsSpan(lead));
        }
        else
        {
            int lead = n / 4 - previousSize / 4;
            int shared = previousSize / 2;
            TensorPrimitives.Add(previous.AsSpan(0, shared), current.AsSpan(lead, shared), result);
            Array.Copy(current, lead + shared, result, shared, lead);
        }
    }

    /// <summary>sin(π/2·sin²((i + 1/2)/length·π/2)) for i below <paramref name="length"/>: the rising half of a window.</summary>
    private static float[] Slope(int length)
    {
        var slope = new float[length];
        for (int i = 0; i < length; i++)
        {
            double s = Math.Sin((i + 0.5) / length * Math.PI / 2);
            slope[i] = (float)Math.Sin(Math.PI / 2 * s * s);
        }
        return slope;
    }

    private static float[][] Arrays(int count, int length)
    {
        var arrays = new float[count][];
        for (int i = 0; i < count; i++) arrays[i] = new float[length];
        return arrays;
    }
}
