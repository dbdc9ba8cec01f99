namespace Cadenzo.Engine;

/// <summary>
/// A walk over a PNG's chunks before the decoder sees them: each chunk's declared length must lie
/// inside the data. The decoder reserves memory for the declared length first, so a 70-byte file
/// claiming a 2 GB chunk would otherwise allocate gigabytes before failing.
/// </summary>
internal static class PngStructure
{
    private static ReadOnlySpan<byte> Signature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>Why the chunks cannot be walked, or null when they can (or the data is not PNG).</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < Signature.Length || !data[..Signature.Length].SequenceEqual(Signature)) return null;
        int offset = Signature.Length;
        bool first = true;
        while (offset < data.Length)
        {
            if (data.Length - offset < 12) return "a chunk header is cut off";
            uint length = (uint)(data[offset] << 24 | data[offset + 1] << 16 | data[offset + 2] << 8 | data[offset + 3]);
            var type = data.Slice(offset + 4, 4);
            if (length > (uint)(data.Length - offset - 12)) return $"a chunk at byte {offset} claims {length} bytes, more than the file holds";
            if (first && !type.SequenceEqual("IHDR"u8)) return "the first chunk is not the image header";
            first = false;
            if (type.SequenceEqual("IEND"u8)) return null;
            offset += 12 + (int)length;
        }
        return "the image has no end chunk";
    }
}
