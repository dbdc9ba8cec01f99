using System.Numerics;
using System.Runtime.CompilerServices;

namespace Cadenzo.Engine.Vorbis;

/// <summary>
/// One codebook of a Vorbis setup header: the Huffman code of its entries and, for vector books, each
/// entry's vector worked out once. Codes up to <see cref="FastBits"/> long are found in one table
/// look-up; longer ones by a binary search over the codewords in reading order.
/// </summary>
internal sealed class VorbisCodebook
{
    private const int FastBits = 10;
    private const uint SyncPattern = 0x564342;

    public readonly int dimensions;
    public readonly int entries;
    /// <summary>Each entry's vector, <see cref="dimensions"/> values per entry; empty for scalar-only books.</summary>
    private readonly float[] vectors;
    private readonly byte[] lengths;
    /// <summary>Entry index shl 5 | code length, for every <see cref="FastBits"/>-bit prefix a short code begins; -1 elsewhere.</summary>
    private readonly int[] fastTable;
    /// <summary>Codes longer than <see cref="FastBits"/>, most significant bit first, in ascending order.</summary>
    private readonly uint[] longCodes;
    private readonly int[] longEntries;
    /// <summary>The one entry of a book that has a single used entry (its code is read but says nothing); -1 otherwise.</summary>
    private readonly int singleEntry = -1;

    public bool HasVectors => vectors.Length > 0;

    public VorbisCodebook(VorbisBitReader reader, VorbisSetupBudget budget)
    {
        if (reader.Read(24) != SyncPattern) throw new VorbisFormatException("a Vorbis codebook lacks its sync pattern");
        dimensions = (int)reader.Read(16);
        entries = (int)reader.Read(24);
        if (reader.EndOfPacket) throw new VorbisFormatException("the Vorbis setup header is truncated");
        budget.TakeEntries(entries);
        lengths = ReadLengths(reader, entries);

        int lookupType = (int)reader.Read(4);
        if (lookupType > 2) throw new VorbisFormatException($"a Vorbis codebook has the unknown lookup type {lookupType}");
        vectors = lookupType == 0 ? Array.Empty<float>() : ReadVectors(reader, lookupType, budget);
        if (lookupType != 0 && dimensions == 0) throw new VorbisFormatException("a Vorbis vector codebook has no dimensions");
        if (reader.EndOfPacket) throw new VorbisFormatException("the Vorbis setup header is truncated");

        int used = 0, last = -1;
        for (int i = 0; i < entries; i++) if (lengths[i] > 0) { used++; last = i; }
        fastTable = new int[1 << FastBits];
        Array.Fill(fastTable, -1);
        if (used <= 1)
        {
            // Nothing to choose between: decoders take the code's bits and give that entry.
            singleEntry = last;
            longCodes = Array.Empty<uint>();
            longEntries = Array.Empty<int>();
            return;
        }
        (longCodes, longEntries) = BuildCodes();
    }

    private byte[] ReadLengths(VorbisBitReader reader, int count)
    {
        var result = new byte[count];
        if (!reader.ReadFlag())
        {
            bool sparse = reader.ReadFlag();
            if (reader.Remaining < (long)count * (sparse ? 1 : 5)) throw new VorbisFormatException("the Vorbis setup header is truncated");
            for (int i = 0; i < count; i++)
            {
                if (sparse && !reader.ReadFlag()) continue;
                result[i] = (byte)(reader.Read(5) + 1);
            }
            return result;
        }
        int current = 0;
        int length = (int)reader.Read(5) + 1;
        while (current < count)
        {
            int run = (int)reader.Read(Ilog(count - current));
            if (reader.EndOfPacket) throw new VorbisFormatException("the Vorbis setup header is truncated");
            if (run > count - current || length > 32) throw new VorbisFormatException("a Vorbis codebook's ordered lengths run past its entries");
            result.AsSpan(current, run).Fill((byte)length);
            current += run;
            length++;
        }
        return result;
    }

    private float[] ReadVectors(VorbisBitReader reader, int lookupType, VorbisSetupBudget budget)
    {
        float minimum = UnpackFloat(reader.Read(32));
        float delta = UnpackFloat(reader.Read(32));
        int valueBits = (int)reader.Read(4) + 1;
        bool sequence = reader.ReadFlag();
        long lookupValues = lookupType == 1 ? LookupValues(entries, dimensions) : (long)entries * dimensions;
        if (reader.Remaining < lookupValues * valueBits) throw new VorbisFormatException("the Vorbis setup header is truncated");
        var multiplicands = new uint[lookupValues];
        for (long i = 0; i < lookupValues; i++) multiplicands[i] = reader.Read(valueBits);

        budget.TakeValues((long)entries * dimensions);
        var result = new float[(long)entries * dimensions];
        for (int entry = 0; entry < entries; entry++)
        {
            float last = 0f;
            long divisor = 1;
            for (int d = 0; d < dimensions; d++)
            {
                long offset = lookupType == 1 ? entry / divisor % lookupValues : (long)entry * dimensions + d;
                float value = multiplicands[offset] * delta + minimum + last;
                result[(long)entry * dimensions + d] = value;
                if (sequence) last = value;
                if (lookupType == 1) divisor *= lookupValues;
                // Once the divisor passes the entry every later offset is 0; keep it from overflowing.
                if (divisor > entries) divisor = (long)entries + 1;
            }
        }
        return result;
    }

    /// <summary>Assigns each used entry the lowest free codeword of its length, in entry order, as the format defines.</summary>
    private (uint[] codes, int[] codeEntries) BuildCodes()
    {
        var available = new uint[33];
        var codes = new uint[entries];
        bool first = true;
        int longCount = 0;
        for (int i = 0; i < entries; i++)
        {
            int length = lengths[i];
            if (length == 0) continue;
            uint code;
            if (first)
            {
                code = 0;
                for (int depth = 1; depth <= length; depth++) available[depth] = 1u << (32 - depth);
                first = false;
            }
            else
            {
                int z = length;
                while (z > 0 && available[z] == 0) z--;
                if (z == 0) throw new VorbisFormatException("a Vorbis codebook's code lengths are overspecified");
                code = available[z];
                available[z] = 0;
                // Descending from the free node at depth z to the entry's own depth frees each right branch passed.
                for (int depth = length; depth > z; depth--) available[depth] = code + (1u << (32 - depth));
            }
            codes[i] = code;
            if (length <= FastBits)
            {
                uint reversed = BitReversal.Reverse(code);
                for (uint fill = reversed; fill < (1u << FastBits); fill += 1u << length) fastTable[fill] = i << 5 | length;
            }
            else longCount++;
        }

        var longCodeList = new uint[longCount];
        var longEntryList = new int[longCount];
        int k = 0;
        for (int i = 0; i < entries; i++)
        {
            if (lengths[i] <= FastBits) continue;
            longCodeList[k] = codes[i];
            longEntryList[k] = i;
            k++;
        }
        Array.Sort(longCodeList, longEntryList);
        return (longCodeList, longEntryList);
    }

    /// <summary>Reads one entry number; -1 (and the packet marked ended) where no code matches.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int DecodeScalar(VorbisBitReader reader)
    {
        uint peek = reader.Peek32();
        int fast = fastTable[peek & ((1 << FastBits) - 1)];
        if (fast >= 0)
        {
            reader.Skip(fast & 31);
            return reader.EndOfPacket ? -1 : fast >> 5;
        }
        return DecodeSlow(reader, peek);
    }

    private int DecodeSlow(VorbisBitReader reader, uint peek)
    {
        if (singleEntry >= 0)
        {
            reader.Skip(lengths[singleEntry]);
            return reader.EndOfPacket ? -1 : singleEntry;
        }
        uint code = BitReversal.Reverse(peek);
        int low = 0, high = longCodes.Length - 1, found = -1;
        while (low <= high)
        {
            int mid = (low + high) >>> 1;
            if (longCodes[mid] <= code) { found = mid; low = mid + 1; }
            else high = mid - 1;
        }
        if (found >= 0)
        {
            int entry = longEntries[found];
            int length = lengths[entry];
            if (((code ^ longCodes[found]) >> (32 - length)) == 0)
            {
                reader.Skip(length);
                return reader.EndOfPacket ? -1 : entry;
            }
        }
        reader.MarkEnd();
        return -1;
    }

    /// <summary>The vector of <paramref name="entry"/> (a value from <see cref="DecodeScalar"/>, not -1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ReadOnlySpan<float> Vector(int entry) => vectors.AsSpan(entry * dimensions, dimensions);

    /// <summary>The float32 format of codebook headers: 21-bit mantissa, sign, 10-bit exponent biased by 788.</summary>
    private static float UnpackFloat(uint x)
    {
        double mantissa = x & 0x1fffff;
        if ((x & 0x80000000) != 0) mantissa = -mantissa;
        int exponent = (int)((x & 0x7fe00000) >> 21);
        return (float)Math.ScaleB(mantissa, exponent - 788);
    }

    /// <summary>The largest r with r^dimensions ≤ entries.</summary>
    private static long LookupValues(int entries, int dimensions)
    {
        if (dimensions == 0) return 0;
        long r = (long)Math.Floor(Math.Exp(Math.Log(Math.Max(entries, 1)) / dimensions));
        while (r > 0 && Power(r, dimensions) > entries) r--;
        while (Power(r + 1, dimensions) <= entries) r++;
        return r;
    }

    private static long Power(long value, int exponent)
    {
        long result = 1;
        for (int i = 0; i < exponent; i++)
        {
            result *= value;
            if (result > int.MaxValue) return long.MaxValue;
        }
        return result;
    }

    public static int Ilog(int value) => value <= 0 ? 0 : 32 - BitOperations.LeadingZeroCount((uint)value);
}
