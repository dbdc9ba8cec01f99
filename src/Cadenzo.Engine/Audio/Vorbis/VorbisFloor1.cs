/*
 * Parses a floor's layout once, then turns each packet's numbers into a spectral envelope. The
 * constructor reads the points' x positions and the codebooks that code their heights, and works
 * out each point's order and neighbours. Decode fills the caller's array with raw corrections, and
 * only a true result means that array is complete enough for Render, which adds the corrections to
 * predicted heights and draws lines between the points. The instance fields stay as the
 * constructor left them; what changes per packet lives in arrays the caller passes in, each
 * needing at least Values elements.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Cadenzo.Engine.Vorbis;

/// <summary>
/// A floor of type 1: the spectral envelope as a piecewise-linear curve in decibel steps, its points
/// read from the packet as corrections to what the neighbouring points predict.
/// </summary>
internal sealed class VorbisFloor1
{
    public const int MaxValues = 65;
    private static readonly int[] Ranges = { 256, 128, 86, 64 };
    /// <summary>The 256 amplitude steps of a floor curve: 0.546875 dB apart, the last one 1.</summary>
    private static readonly float[] InverseDecibels = BuildInverseDecibels();

    /// <summary>
    /// The class of each partition, a partition being a run of consecutive points that share one
    /// class's codebooks.
    /// </summary>
    private readonly int[] partitionClasses;
    private readonly int[] classDimensions;
    private readonly int[] classSubclasses;
    private readonly int[] classMasterbooks;
    /// <summary>
    /// Codebook indices by class, then by subclass; -1 means the point is not coded and its
    /// correction is 0.
    /// </summary>
    private readonly int[][] subclassBooks;
    private readonly int multiplier;
    private readonly int range;
    private readonly int[] xs;
    /// <summary>Point indices in ascending order of their x.</summary>
    private readonly int[] sorted;
    /// <summary>
    /// For point i, the nearest points to its left and right among those with a smaller index,
    /// which Render has already settled when it reaches i. With xs 0, 128, 32, 64, point 3 (x 64)
    /// has low 2 and high 1. Entries 0 and 1 stay unused.
    /// </summary>
    private readonly int[] lowNeighbour;
    private readonly int[] highNeighbour;

    public int Values => xs.Length;

    public VorbisFloor1(VorbisBitReader reader, int codebookCount)
    {
        int partitions = (int)reader.Read(5);
        partitionClasses = new int[partitions];
        // Starting at -1 leaves the class arrays empty when there are no partitions, so the floor
        // has just its two end points.
        int maximumClass = -1;
        for (int i = 0; i < partitions; i++)
        {
            partitionClasses[i] = (int)reader.Read(4);
            maximumClass = Math.Max(maximumClass, partitionClasses[i]);
        }
        classDimensions = new int[maximumClass + 1];
        classSubclasses = new int[maximumClass + 1];
        classMasterbooks = new int[maximumClass + 1];
        subclassBooks = new int[maximumClass + 1][];
        for (int c = 0; c <= maximumClass; c++)
        {
            classDimensions[c] = (int)reader.Read(3) + 1;
            classSubclasses[c] = (int)reader.Read(2);
            if (classSubclasses[c] != 0)
            {
                classMasterbooks[c] = (int)reader.Read(8);
                if (classMasterbooks[c] >= codebookCount) throw new VorbisFormatException("a Vorbis floor names a codebook that does not exist");
            }
            subclassBooks[c] = new int[1 << classSubclasses[c]];
            for (int j = 0; j < subclassBooks[c].Length; j++)
            {
                // The stored byte is one more than the book number, so 0 becomes -1, no book.
                subclassBooks[c][j] = (int)reader.Read(8) - 1;
                if (subclassBooks[c][j] >= codebookCount) throw new VorbisFormatException("a Vorbis floor names a codebook that does not exist");
            }
        }
        multiplier = (int)reader.Read(2) + 1;
        range = Ranges[multiplier - 1];
        int rangeBits = (int)reader.Read(4);
        int values = 2;
        foreach (int c in partitionClasses) values += classDimensions[c];
        if (values > MaxValues) throw new VorbisFormatException($"a Vorbis floor has {values} points, more than the {MaxValues} allowed");
        xs = new int[values];
        // The end points are implied: xs[0] stays 0 and xs[1] is 1 << rangeBits, above anything
        // the rangeBits-wide reads below can give.
        xs[1] = 1 << rangeBits;
        int k = 2;
        foreach (int c in partitionClasses)
            for (int j = 0; j < classDimensions[c]; j++) xs[k++] = (int)reader.Read(rangeBits);
        if (reader.EndOfPacket) throw new VorbisFormatException("the Vorbis setup header is truncated");

        sorted = Enumerable.Range(0, values).OrderBy(i => xs[i]).ToArray();
        // Distinct x values keep adx above zero in RenderPoint and RenderLine, which both divide
        // by it.
        for (int i = 1; i < values; i++)
            if (xs[sorted[i]] == xs[sorted[i - 1]]) throw new VorbisFormatException("a Vorbis floor repeats a point");
        lowNeighbour = new int[values];
        highNeighbour = new int[values];
        for (int i = 2; i < values; i++)
        {
            int low = 0, high = 1;
            for (int j = 0; j < i; j++)
            {
                if (xs[j] < xs[i] && xs[j] > xs[low]) low = j;
                if (xs[j] > xs[i] && xs[j] < xs[high]) high = j;
            }
            lowNeighbour[i] = low;
            highNeighbour[i] = high;
        }
    }

    /// <summary>
    /// Reads the floor's points into <paramref name="y"/>. False where the channel is silent in this
    /// packet, or the packet ends inside the floor (which the format also takes as silence).
    /// </summary>
    public bool Decode(VorbisBitReader reader, VorbisCodebook[] books, int[] y)
    {
        if (!reader.ReadFlag()) return false;
        // The width covers range - 1, but for range 86 that is 7 bits, so a height up to 127 can
        // arrive; Render clamps after multiplying.
        int bits = VorbisCodebook.Ilog(range - 1);
        y[0] = (int)reader.Read(bits);
        y[1] = (int)reader.Read(bits);
        int offset = 2;
        foreach (int c in partitionClasses)
        {
            int dimensions = classDimensions[c];
            int subclassBits = classSubclasses[c];
            int mask = (1 << subclassBits) - 1;
            int value = 0;
            if (subclassBits > 0)
            {
                // One master entry packs the subclass choices of the whole partition, lowest bits
                // first. With 2 subclass bits, entry 27 picks subclasses 3, 2, 1 and then 0. With
                // 0 bits the mask is 0 and every point uses subclass 0.
                value = books[classMasterbooks[c]].DecodeScalar(reader);
                if (value < 0) return false;
            }
            var booksOfClass = subclassBooks[c];
            for (int j = 0; j < dimensions; j++)
            {
                int book = booksOfClass[value & mask];
                value >>= subclassBits;
                if (book < 0) { y[offset + j] = 0; continue; }
                int entry = books[book].DecodeScalar(reader);
                if (entry < 0) return false;
                y[offset + j] = entry;
            }
            offset += dimensions;
        }
        // Catches a packet that ran out in the two end heights, where Read only returns zeros.
        return !reader.EndOfPacket;
    }

    /// <summary>Turns the points read by <see cref="Decode"/> into the curve's amplitude at each of the <paramref name="half"/> spectral lines.</summary>
    public void Render(int[] y, int[] finalY, bool[] used, Span<float> curve, int half)
    {
        int values = xs.Length;
        used[0] = used[1] = true;
        finalY[0] = y[0];
        finalY[1] = y[1];
        for (int i = 2; i < values; i++)
        {
            int low = lowNeighbour[i], high = highNeighbour[i];
            int predicted = RenderPoint(xs[low], finalY[low], xs[high], finalY[high], xs[i]);
            int value = y[i];
            int highRoom = range - predicted, lowRoom = predicted;
            // Corrections below room alternate around the prediction; from room on, only the wider
            // side has values left. With range 128 and a prediction of 100, room is 56: 5 gives
            // 97, 6 gives 103, 55 gives 72 and 56 continues down to 71.
            int room = highRoom < lowRoom ? highRoom * 2 : lowRoom * 2;
            if (value == 0)
            {
                // A zero correction leaves the point on its neighbours' line, so drawing skips it
                // unless a later point takes it as a neighbour. Its height is still stored for
                // later predictions.
                used[i] = false;
                finalY[i] = predicted;
                continue;
            }
            // A corrected point also turns both neighbours into corners, even ones cleared
            // earlier.
            used[low] = used[high] = used[i] = true;
            if (value >= room) finalY[i] = highRoom > lowRoom ? value - lowRoom + predicted : predicted - value + highRoom - 1;
            else finalY[i] = (value & 1) != 0 ? predicted - (value + 1) / 2 : predicted + value / 2;
        }

        int lx = 0, ly = Clamp(finalY[sorted[0]] * multiplier);
        int hx = 0, hy = ly;
        for (int i = 1; i < values; i++)
        {
            int point = sorted[i];
            if (!used[point]) continue;
            hx = xs[point];
            hy = Clamp(finalY[point] * multiplier);
            RenderLine(lx, ly, hx, hy, curve, half);
            lx = hx;
            ly = hy;
        }
        // Lines past the last point keep its height up to half.
        if (hx < half) RenderLine(hx, hy, half, hy, curve, half);
    }

    private static int Clamp(int y) => Math.Clamp(y, 0, 255);

    private static int RenderPoint(int x0, int y0, int x1, int y1, int x)
    {
        int dy = y1 - y0, adx = x1 - x0;
        // Dividing the absolute difference rounds towards y0 for rising and falling lines alike:
        // from 10 to 3 over 4 steps, x = 2 gives 10 - 14 / 4 = 7.
        int offset = Math.Abs(dy) * (x - x0) / adx;
        return dy < 0 ? y0 - offset : y0 + offset;
    }

    private static void RenderLine(int x0, int y0, int x1, int y1, Span<float> curve, int half)
    {
        if (x0 >= half) return;
        int dy = y1 - y0, adx = x1 - x0;
        int step = dy / adx;
        // Integer line stepping: each x adds step, or extra when the accumulated remainder reaches
        // adx. From (0, 10) to (4, 3), step is -1, extra -2 and ady 3, giving 10, 9, 7, 5. The end
        // x is left to the next line, which starts there.
        int extra = dy < 0 ? step - 1 : step + 1;
        int ady = Math.Abs(dy) - Math.Abs(step) * adx;
        int y = y0, error = 0;
        int stop = Math.Min(x1, half);
        // Both ends are clamped to the table's 256 steps and the line runs between them; the mask only keeps
        // every read inside the table. The slice checks the curve's end once.
        var line = curve.Slice(x0, Math.Max(1, stop - x0));
        ref float decibels = ref MemoryMarshal.GetArrayDataReference(InverseDecibels);
        ref float at = ref MemoryMarshal.GetReference(line);
        at = Unsafe.Add(ref decibels, y & 255);
        for (int x = 1; x < line.Length; x++)
        {
            error += ady;
            if (error >= adx)
            {
                error -= adx;
                y += extra;
            }
            else y += step;
            Unsafe.Add(ref at, x) = Unsafe.Add(ref decibels, y & 255);
        }
    }

    private static float[] BuildInverseDecibels()
    {
        var table = new float[256];
        for (int i = 0; i < 256; i++) table[i] = (float)Math.Pow(10.0, (i - 255) * 0.546875 / 20.0);
        return table;
    }
}
