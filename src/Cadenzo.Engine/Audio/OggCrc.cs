namespace Cadenzo.Engine;

/// <summary>The Ogg page checksum (CRC-32, polynomial 0x04C11DB7, not reflected, starting at 0).</summary>
internal static class OggCrc
{
    private static readonly uint[] Table = BuildTable();

    /// <summary>Recomputes the checksum of the page at <paramref name="offset"/> after it was changed.</summary>
    public static void Rewrite(byte[] bytes, int offset)
    {
        int segments = bytes[offset + 26];
        int length = 27 + segments;
        for (int i = 0; i < segments; i++) length += bytes[offset + 27 + i];
        bytes.AsSpan(offset + 22, 4).Clear();
        BitConverter.TryWriteBytes(bytes.AsSpan(offset + 22, 4), Compute(bytes.AsSpan(offset, length)));
    }

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        uint crc = 0;
        foreach (byte b in data) crc = (crc << 8) ^ Table[((crc >> 24) ^ b) & 0xFF];
        return crc;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int j = 0; j < 8; j++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            table[i] = r;
        }
        return table;
    }
}
