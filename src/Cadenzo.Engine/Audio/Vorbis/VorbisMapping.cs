/*
 * Reads one mapping from the setup header and checks each index against the counts passed in, so a
 * constructed mapping names only existing channels, floors and residues. The reader gives zeros
 * once the packet is exhausted, so truncation is tested once, after the last field.
 */
namespace Cadenzo.Engine.Vorbis;

/// <summary>
/// A mapping: which submap (floor and residue pair) each channel uses, and the channel pairs coded as
/// magnitude and angle.
/// </summary>
internal sealed class VorbisMapping
{
    /// <summary>
    /// Parallel arrays, one coupling step per index: magnitudes[i] and angles[i] are always two
    /// different channels.
    /// </summary>
    public readonly int[] magnitudes;
    public readonly int[] angles;
    /// <summary>The submap of each channel.</summary>
    public readonly int[] mux;
    /// <summary>
    /// Indexed by submap, so a channel c finds its floor at submapFloors[mux[c]] and its residue
    /// likewise.
    /// </summary>
    public readonly int[] submapFloors;
    public readonly int[] submapResidues;

    public int Submaps => submapFloors.Length;

    public VorbisMapping(VorbisBitReader reader, int channels, int floors, int residues)
    {
        if (reader.Read(16) != 0) throw new VorbisFormatException("a Vorbis mapping has an unknown type");
        int submaps = reader.ReadFlag() ? (int)reader.Read(4) + 1 : 1;
        int steps = reader.ReadFlag() ? (int)reader.Read(8) + 1 : 0;
        magnitudes = new int[steps];
        angles = new int[steps];
        // The width can hold more than the channel count: 6 channels take 3 bits, which reach 7,
        // hence the range checks below. One channel takes 0 bits, so both numbers read as 0 and
        // any coupling step is rejected.
        int channelBits = VorbisCodebook.Ilog(channels - 1);
        for (int i = 0; i < steps; i++)
        {
            magnitudes[i] = (int)reader.Read(channelBits);
            angles[i] = (int)reader.Read(channelBits);
            if (magnitudes[i] == angles[i] || magnitudes[i] >= channels || angles[i] >= channels)
                throw new VorbisFormatException("a Vorbis mapping couples channels that do not exist");
        }
        if (reader.Read(2) != 0) throw new VorbisFormatException("a Vorbis mapping's reserved field is set");
        mux = new int[channels];
        // With a single submap the stream carries no assignments, and the array's zeros already
        // point each channel to submap 0.
        if (submaps > 1)
        {
            for (int c = 0; c < channels; c++)
            {
                mux[c] = (int)reader.Read(4);
                if (mux[c] >= submaps) throw new VorbisFormatException("a Vorbis mapping names a submap that does not exist");
            }
        }
        submapFloors = new int[submaps];
        submapResidues = new int[submaps];
        for (int s = 0; s < submaps; s++)
        {
            // Must still be read, since it holds the two indices that follow at their right bit
            // positions.
            reader.Read(8); // unused time configuration
            submapFloors[s] = (int)reader.Read(8);
            submapResidues[s] = (int)reader.Read(8);
            if (submapFloors[s] >= floors || submapResidues[s] >= residues)
                throw new VorbisFormatException("a Vorbis mapping names a floor or residue that does not exist");
        }
        if (reader.EndOfPacket) throw new VorbisFormatException("the Vorbis setup header is truncated");
    }
}
