/*
 * Parses the three header packets in the constructor and afterwards reads the opening fields of
 * audio packets. The setup sections must be read in stream order, and later ones are checked
 * against earlier ones: floors and residues against the codebooks, mappings against floors and
 * residues, modes against mappings. A bad header throws, while a bad audio packet only yields size
 * 0. VorbisStreamDecoder calls ReadPacketHeader to lay out the frames, and VorbisPacketDecoder
 * calls it again and goes on reading floors from where it stops.
 */
namespace Cadenzo.Engine.Vorbis;

/// <summary>
/// What a Vorbis stream's three header packets declare: the format, and the codebooks, floors,
/// residues, mappings and modes every audio packet is decoded with. Read-only once built, so any
/// number of decoders may share it.
/// </summary>
internal sealed class VorbisSetup
{
    public readonly int channels;
    public readonly int sampleRate;
    public readonly int shortBlock;
    public readonly int longBlock;
    public readonly VorbisCodebook[] codebooks;
    public readonly VorbisFloor1[] floors;
    public readonly VorbisResidue[] residues;
    public readonly VorbisMapping[] mappings;
    public readonly VorbisMode[] modes;
    public readonly int modeBits;

    /// <param name="packets">The stream's packets; the first three are its headers.</param>
    public VorbisSetup(OggPacketIndex packets)
    {
        if (packets.Count < 3) throw new VorbisFormatException("the Vorbis stream ends before its three header packets");
        var reader = new VorbisBitReader();

        packets.Open(0, reader);
        ExpectHeader(reader, 1, "identification");
        if (reader.Read(32) != 0) throw new VorbisFormatException("the Vorbis version is not 0");
        channels = (int)reader.Read(8);
        sampleRate = (int)reader.Read(32);
        reader.Read(32); // bit rates: upper, nominal, lower
        reader.Read(32);
        reader.Read(32);
        // The sizes are stored as exponents: 8 and 11 mean blocks of 256 and 2048. The limits
        // allow 64 to 8192, and equal sizes are accepted.
        int shortBits = (int)reader.Read(4), longBits = (int)reader.Read(4);
        if (shortBits < 6 || longBits > 13 || shortBits > longBits)
            throw new VorbisFormatException($"the Vorbis block sizes are invalid ({1 << shortBits} and {1 << longBits})");
        shortBlock = 1 << shortBits;
        longBlock = 1 << longBits;
        if (!reader.ReadFlag() || reader.EndOfPacket) throw new VorbisFormatException("the Vorbis identification header lacks its framing bit");
        if (channels == 0 || sampleRate == 0) throw new VorbisFormatException("the Vorbis header declares no channels or no sample rate");

        // Only the signature of the comment packet is checked; its contents are not read.
        packets.Open(1, reader);
        ExpectHeader(reader, 3, "comment");

        packets.Open(2, reader);
        ExpectHeader(reader, 5, "setup");
        // One budget is passed to all the codebooks, so its caps apply to their sum and not to
        // each book.
        var budget = new VorbisSetupBudget();
        codebooks = new VorbisCodebook[reader.Read(8) + 1];
        for (int i = 0; i < codebooks.Length; i++) codebooks[i] = new VorbisCodebook(reader, budget);

        // Nothing is kept from the time transforms, but their fields must be read to reach the
        // floors.
        int times = (int)reader.Read(6) + 1;
        for (int i = 0; i < times; i++)
            if (reader.Read(16) != 0) throw new VorbisFormatException("the Vorbis setup holds an unknown time transform");

        floors = new VorbisFloor1[reader.Read(6) + 1];
        for (int i = 0; i < floors.Length; i++)
        {
            uint type = reader.Read(16);
            if (type == 0) throw new VorbisFormatException("the Vorbis stream uses the LSP floor of early encoders", unsupported: true);
            if (type != 1) throw new VorbisFormatException($"the Vorbis setup holds the unknown floor type {type}");
            floors[i] = new VorbisFloor1(reader, codebooks.Length);
        }

        residues = new VorbisResidue[reader.Read(6) + 1];
        for (int i = 0; i < residues.Length; i++)
        {
            uint type = reader.Read(16);
            if (type > 2) throw new VorbisFormatException($"the Vorbis setup holds the unknown residue type {type}");
            // A residue gets the codebooks themselves because it keeps references to those it
            // uses; a floor gets only their number here and is handed the array at each decode.
            residues[i] = new VorbisResidue(reader, (int)type, codebooks);
        }

        mappings = new VorbisMapping[reader.Read(6) + 1];
        for (int i = 0; i < mappings.Length; i++) mappings[i] = new VorbisMapping(reader, channels, floors.Length, residues.Length);

        modes = new VorbisMode[reader.Read(6) + 1];
        for (int i = 0; i < modes.Length; i++)
        {
            bool longMode = reader.ReadFlag();
            if (reader.Read(16) != 0 || reader.Read(16) != 0) throw new VorbisFormatException("a Vorbis mode has an unknown window or transform type");
            int mapping = (int)reader.Read(8);
            // This check lets the packet decoder index the mappings by a mode's number without
            // testing it again.
            if (mapping >= mappings.Length) throw new VorbisFormatException("a Vorbis mode names a mapping that does not exist");
            modes[i] = new VorbisMode(longMode, mapping);
        }
        if (!reader.ReadFlag() || reader.EndOfPacket) throw new VorbisFormatException("the Vorbis setup header is truncated or lacks its framing bit");
        // The width of the mode number in each audio packet, just enough for the highest one.
        // Three modes need 2 bits, which can also express 3, so ReadPacketHeader still has to
        // check the range. A single mode takes no bits.
        modeBits = VorbisCodebook.Ilog(modes.Length - 1);
    }

    /// <summary>
    /// Reads the type byte and the six letters even after a mismatch, since &amp;= does not
    /// short-circuit. On success the reader stands at the packet's first own field.
    /// </summary>
    private static void ExpectHeader(VorbisBitReader reader, int type, string name)
    {
        bool matches = reader.Read(8) == type;
        foreach (byte letter in "vorbis"u8) matches &= reader.Read(8) == letter;
        if (!matches || reader.EndOfPacket) throw new VorbisFormatException($"the Vorbis {name} header is missing or damaged");
    }

    /// <summary>
    /// Reads an audio packet's opening fields: its mode and, for a long block, the shapes of the
    /// windows before and after it. Returns the block size, or 0 for a packet that is not audio or
    /// ends inside these fields (such packets are passed over).
    /// </summary>
    public int ReadPacketHeader(VorbisBitReader reader, out int mode, out bool previousLong, out bool nextLong)
    {
        previousLong = nextLong = false;
        mode = 0;
        if (reader.ReadFlag()) return 0;
        mode = (int)reader.Read(modeBits);
        // Must come before the lookup below, as the number read may lie past the last mode.
        if (reader.EndOfPacket || mode >= modes.Length) return 0;
        // A short block carries no window flags, so reading them here would eat the first bits of
        // its floors; both stay false.
        if (!modes[mode].longBlock) return shortBlock;
        previousLong = reader.ReadFlag();
        nextLong = reader.ReadFlag();
        return reader.EndOfPacket ? 0 : longBlock;
    }
}
