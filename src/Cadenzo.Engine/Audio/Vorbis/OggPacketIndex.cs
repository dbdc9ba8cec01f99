namespace Cadenzo.Engine.Vorbis;

/// <summary>
/// The packets of an Ogg file's first logical stream, joined across page boundaries and laid end to
/// end in one buffer, so that any packet can be read at once by any number of decoders. Pages of other
/// streams are passed over; a page that would run past the file ends the walk.
/// </summary>
internal sealed class OggPacketIndex
{
    private const byte ContinuedFlag = 0x01;
    private readonly byte[] data;
    private readonly List<int> starts = new();

    /// <param name="file">The file, or its first part: a packet the part cuts off is left out.</param>
    public OggPacketIndex(ReadOnlySpan<byte> file)
    {
        data = new byte[file.Length];
        int length = 0;
        int offset = 0;
        bool open = false; // the last packet read runs on into the next page
        uint? serial = null;
        while (OggPage.TryMeasure(file, offset, out int headerLength, out int bodyLength))
        {
            int segments = headerLength - OggPage.HeaderLength;
            uint pageSerial = BitConverter.ToUInt32(file.Slice(offset + OggPage.SerialOffset, 4));
            serial ??= pageSerial;
            if (pageSerial == serial)
            {
                // A continued page whose start was never seen carries only a fragment: dropped. A packet
                // left open by a page that the next one does not continue is dropped too.
                bool continued = (file[offset + OggPage.FlagsOffset] & ContinuedFlag) != 0;
                bool dropping = continued && !open;
                if (!continued && open) DropOpenPacket();
                int position = offset + headerLength;
                for (int i = 0; i < segments; i++)
                {
                    int lace = file[offset + OggPage.HeaderLength + i];
                    if (!dropping)
                    {
                        if (!open)
                        {
                            starts.Add(length);
                            open = true;
                        }
                        file.Slice(position, lace).CopyTo(data.AsSpan(length));
                        length += lace;
                    }
                    position += lace;
                    if (lace < 255)
                    {
                        open = false;
                        dropping = false;
                    }
                }
            }
            offset += headerLength + bodyLength;
        }
        if (open) DropOpenPacket();
        starts.Add(length);
        Count = starts.Count - 1;

        void DropOpenPacket()
        {
            length = starts[^1];
            starts.RemoveAt(starts.Count - 1);
            open = false;
        }
    }

    /// <summary>Packets whole in the file.</summary>
    public int Count { get; }

    public int Length(int packet) => starts[packet + 1] - starts[packet];

    /// <summary>Points <paramref name="reader"/> at packet <paramref name="packet"/>.</summary>
    public void Open(int packet, VorbisBitReader reader) => reader.Reset(data, starts[packet], Length(packet));
}
