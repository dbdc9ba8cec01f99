namespace Cadenzo.Engine;

/// <summary>The Ogg page checksum (CRC-32, polynomial 0x04C11DB7, not reflected, starting at 0).</summary>
internal static class OggCrc
{
    /// <summary>Eight tables: entry k·256 + i is the checksum of byte i followed by k zero bytes, for eight bytes a step.</summary>
    private static readonly uint[] Table = BuildTables();

    /// <summary>Recomputes the checksum of the whole page at <paramref name="offset"/> after it was changed.</summary>
    public static void Rewrite(byte[] bytes, int offset)
    {
        if (!OggPage.TryMeasure(bytes, offset, out int header, out int body)) throw new ArgumentException($"no whole Ogg page at {offset}", nameof(offset));
        var checksum = bytes.AsSpan(offset + OggPage.ChecksumOffset, 4);
        checksum.Clear();
        BitConverter.TryWriteBytes(checksum, Compute(bytes.AsSpan(offset, header + body)));
    }

    /// <summary>Whether the page of <paramref name="length"/> bytes at <paramref name="offset"/> carries its own checksum.</summary>
    public static bool Matches(byte[] bytes, int offset, int length)
    {
        var page = bytes.AsSpan(offset, length);
        uint crc = Continue(0, page[..OggPage.ChecksumOffset]);
        crc = Continue(crc, stackalloc byte[4]);
        crc = Continue(crc, page[(OggPage.ChecksumOffset + 4)..]);
        return crc == BitConverter.ToUInt32(page.Slice(OggPage.ChecksumOffset, 4));
    }

    /// <summary>Recomputes every page's checksum, as far as the pages are whole.</summary>
    public static void RewriteAll(byte[] bytes)
    {
        for (int offset = 0; OggPage.TryMeasure(bytes, offset, out int header, out int body); offset += header + body)
            Rewrite(bytes, offset);
    }

    public static uint Compute(ReadOnlySpan<byte> data) => Continue(0, data);

    private static uint Continue(uint crc, ReadOnlySpan<byte> data)
    {
        var t = Table;
        int i = 0;
        for (; i + 8 <= data.Length; i += 8)
        {
            uint high = crc ^ System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data.Slice(i, 4));
            uint low = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data.Slice(i + 4, 4));
            crc = t[7 * 256 + (high >> 24)] ^ t[6 * 256 + ((high >> 16) & 0xFF)] ^ t[5 * 256 + ((high >> 8) & 0xFF)] ^ t[4 * 256 + (high & 0xFF)]
                ^ t[3 * 256 + (low >> 24)] ^ t[2 * 256 + ((low >> 16) & 0xFF)] ^ t[256 + ((low >> 8) & 0xFF)] ^ t[low & 0xFF];
        }
        for (; i < data.Length; i++) crc = (crc << 8) ^ t[((crc >> 24) ^ data[i]) & 0xFF];
        return crc;
    }

    private static uint[] BuildTables()
    {
        var table = new uint[8 * 256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int j = 0; j < 8; j++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            table[i] = r;
        }
        for (int k = 1; k < 8; k++)
            for (int i = 0; i < 256; i++)
            {
                uint previous = table[(k - 1) * 256 + i];
                table[k * 256 + i] = (previous << 8) ^ table[previous >> 24];
            }
        return table;
    }
}
