/*
 * Parses one residue configuration from the setup header, then applies it to packets by adding
 * decoded codebook vectors into spectra the caller has zeroed. The constructor turns each
 * classification's bit pattern into a table of books by pass. For each packet, Decode chooses the
 * layout and DecodePartitions walks the passes, handing partitions to one of three layout readers;
 * a false from any of them ends the whole decode. The object does not change after construction:
 * class numbers live in the caller's array, whose rows need ClassificationSlots entries.
 */
namespace Cadenzo.Engine.Vorbis;

/// <summary>
/// A residue: the fine spectral detail under the floor, coded in partitions that a classification
/// assigns up to eight passes of vector codebooks. Type 0 interleaves each vector's values across its
/// partition, type 1 lays them one after another, and type 2 codes every channel as one interleaved
/// vector in the manner of type 1.
/// </summary>
internal sealed class VorbisResidue
{
    private readonly int type;
    private readonly int begin;
    private readonly int end;
    private readonly int partitionSize;
    private readonly int classifications;
    private readonly VorbisCodebook classBook;
    /// <summary>The book of each classification in each pass, or null where that pass leaves it alone.</summary>
    private readonly VorbisCodebook?[,] books;

    public VorbisResidue(VorbisBitReader reader, int type, VorbisCodebook[] codebooks)
    {
        this.type = type;
        begin = (int)reader.Read(24);
        end = (int)reader.Read(24);
        partitionSize = (int)reader.Read(24) + 1;
        classifications = (int)reader.Read(6) + 1;
        int classBookIndex = (int)reader.Read(8);
        if (classBookIndex >= codebooks.Length) throw new VorbisFormatException("a Vorbis residue names a codebook that does not exist");
        classBook = codebooks[classBookIndex];
        if (classBook.dimensions == 0) throw new VorbisFormatException("a Vorbis residue's classification book has no dimensions");
        // The bits of a classification's value say which of the eight passes have a book. All the
        // values come before the first book number, hence two loops. Low 5 with high 2 gives 2 * 8
        // + 5 = 21, binary 10101: books for passes 0, 2 and 4.
        var cascade = new int[classifications];
        for (int i = 0; i < classifications; i++)
        {
            int low = (int)reader.Read(3);
            int high = reader.ReadFlag() ? (int)reader.Read(5) : 0;
            cascade[i] = high * 8 + low;
        }
        books = new VorbisCodebook?[classifications, 8];
        for (int i = 0; i < classifications; i++)
        {
            for (int pass = 0; pass < 8; pass++)
            {
                if ((cascade[i] & (1 << pass)) == 0) continue;
                int book = (int)reader.Read(8);
                if (book >= codebooks.Length) throw new VorbisFormatException("a Vorbis residue names a codebook that does not exist");
                if (!codebooks[book].HasVectors) throw new VorbisFormatException("a Vorbis residue uses a codebook that holds no vectors");
                // Type 0 spreads a vector over the partition in strides of partitionSize /
                // dimensions, which must divide evenly or the tail would get no values. The other
                // types cut the last vector short instead.
                if (type == 0 && partitionSize % codebooks[book].dimensions != 0)
                    throw new VorbisFormatException("a Vorbis residue's partitions do not fit its codebook's vectors");
                books[i, pass] = codebooks[book];
            }
        }
        if (reader.EndOfPacket) throw new VorbisFormatException("the Vorbis setup header is truncated");
    }

    /// <summary>Classification slots one decode needs per channel for vectors of <paramref name="half"/> values each and <paramref name="channels"/> channels.</summary>
    public int ClassificationSlots(int half, int channels)
    {
        int size = type == 2 ? half * channels : half;
        // Both bounds are clamped, since the declared range may reach past the vector. A full
        // class word is added to the partition count because its digits are stored even beyond the
        // last partition: 2000 values in partitions of 32 make 62 partitions, and with 4
        // dimensions the last word fills slots 60 to 63 of 66.
        int span = Math.Min(end, size) - Math.Min(begin, size);
        return Math.Max(0, span / partitionSize) + classBook.dimensions;
    }

    /// <summary>
    /// Adds the residue to the <paramref name="count"/> vectors of <paramref name="half"/> values in
    /// <paramref name="vectors"/>, skipping those <paramref name="skip"/> marks. Stops where the packet ends.
    /// </summary>
    public void Decode(VorbisBitReader reader, float[][] vectors, bool[] skip, int count, int half, int[][] classes)
    {
        if (type == 2)
        {
            // One wanted channel is enough for all to be decoded, because they share a single
            // vector; hence the null skip list below. This return also covers a count of 0, by
            // which DecodeInterleaved would divide.
            bool any = false;
            for (int c = 0; c < count; c++) any |= !skip[c];
            if (!any) return;
            DecodePartitions(reader, vectors, null, count, half * count, classes, interleaved: true, half);
            return;
        }
        DecodePartitions(reader, vectors, skip, count, half, classes, interleaved: false, half);
    }

    /// <summary>
    /// Runs the passes over the whole range in turn, each adding to the sums the earlier ones left.
    /// Only pass 0 reads class words, mixed in with its own values; later passes rely on the
    /// classes it stored. Values past the last full partition get nothing.
    /// </summary>
    private void DecodePartitions(VorbisBitReader reader, float[][] vectors, bool[]? skip, int count, int size, int[][] classes, bool interleaved, int half)
    {
        int limitBegin = Math.Min(begin, size), limitEnd = Math.Min(end, size);
        int partitions = (limitEnd - limitBegin) / partitionSize;
        if (partitions <= 0) return;
        int perWord = classBook.dimensions;
        int channels = interleaved ? 1 : count;
        for (int pass = 0; pass < 8; pass++)
        {
            int partition = 0;
            while (partition < partitions)
            {
                if (pass == 0)
                {
                    for (int c = 0; c < channels; c++)
                    {
                        if (skip != null && skip[c]) continue;
                        int word = classBook.DecodeScalar(reader);
                        if (word < 0) return;
                        var slots = classes[c];
                        // The word is a number in base classifications whose most significant
                        // digit belongs to the first partition, so it is unpacked from the back.
                        // With 3 classifications and 2 dimensions, word 7 gives the second
                        // partition class 1 and the first class 2.
                        for (int i = perWord - 1; i >= 0; i--)
                        {
                            slots[partition + i] = word % classifications;
                            word /= classifications;
                        }
                    }
                }
                // The partition counter advances here, and the last group may be shorter than its
                // word.
                for (int i = 0; i < perWord && partition < partitions; i++, partition++)
                {
                    for (int c = 0; c < channels; c++)
                    {
                        if (skip != null && skip[c]) continue;
                        var book = books[classes[c][partition], pass];
                        if (book == null) continue;
                        int offset = limitBegin + partition * partitionSize;
                        bool whole = interleaved
                            ? DecodeInterleaved(reader, book, vectors, count, offset)
                            : type == 0 ? DecodeType0(reader, book, vectors[c], offset) : DecodeType1(reader, book, vectors[c], offset);
                        if (!whole) return;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Value j of vector i goes to offset + i + j * step. With a partition of 8 and 2 dimensions
    /// the step is 4, so vector 1 lands on positions 1 and 5.
    /// </summary>
    private bool DecodeType0(VorbisBitReader reader, VorbisCodebook book, float[] vector, int offset)
    {
        int dimensions = book.dimensions;
        int step = partitionSize / dimensions;
        for (int i = 0; i < step; i++)
        {
            int entry = book.DecodeScalar(reader);
            if (entry < 0) return false;
            var values = book.Vector(entry);
            for (int j = 0; j < dimensions; j++) vector[offset + i + j * step] += values[j];
        }
        return true;
    }

    /// <summary>
    /// Fills the partition front to back, dropping any surplus of the last vector: a partition of 8
    /// with 3 dimensions takes three vectors, and the third gives only two values.
    /// </summary>
    private bool DecodeType1(VorbisBitReader reader, VorbisCodebook book, float[] vector, int offset)
    {
        int stop = offset + partitionSize;
        for (int i = offset; i < stop;)
        {
            int entry = book.DecodeScalar(reader);
            if (entry < 0) return false;
            var values = book.Vector(entry);
            for (int j = 0; j < values.Length && i < stop; j++) vector[i++] += values[j];
        }
        return true;
    }

    /// <summary>Type 2: position p of the one long vector is value p / count of channel p % count.</summary>
    private bool DecodeInterleaved(VorbisBitReader reader, VorbisCodebook book, float[][] vectors, int count, int offset)
    {
        int stop = offset + partitionSize;
        // With two channels, position 5 is channel 1, index 2. Both variables then carry over from
        // one vector to the next.
        int channel = offset % count, index = offset / count;
        if (count == 2)
        {
            float[] left = vectors[0], right = vectors[1];
            for (int p = offset; p < stop;)
            {
                int entry = book.DecodeScalar(reader);
                if (entry < 0) return false;
                var values = book.Vector(entry);
                int take = Math.Min(values.Length, stop - p);
                int j = 0;
                // From the left channel on, the values come in (left, right) pairs of one frame.
                if (channel == 0)
                    for (; j + 1 < take; j += 2, index++)
                    {
                        left[index] += values[j];
                        right[index] += values[j + 1];
                    }
                // Takes what the pairs could not: a whole vector when it starts on the right
                // channel, or the odd value left at the end.
                for (; j < take; j++)
                {
                    if (channel == 0) left[index] += values[j];
                    else right[index] += values[j];
                    channel ^= 1;
                    // Adds 1 only when the flip has come back to the left channel, so both values
                    // of a frame share one index.
                    index += channel ^ 1;
                }
                p += take;
            }
            return true;
        }
        for (int p = offset; p < stop;)
        {
            int entry = book.DecodeScalar(reader);
            if (entry < 0) return false;
            var values = book.Vector(entry);
            for (int j = 0; j < values.Length && p < stop; j++, p++)
            {
                vectors[channel][index] += values[j];
                if (++channel == count)
                {
                    channel = 0;
                    index++;
                }
            }
        }
        return true;
    }
}
