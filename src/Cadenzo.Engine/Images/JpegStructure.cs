namespace Cadenzo.Engine;

/// <summary>
/// A bounded walk over a JPEG's header segments, up to the start of the scan, before the decoder
/// sees the data: every segment must have a length of at least 2 that stays inside the data, and
/// a frame header must come before the scan. A damaged header makes some decoders loop.
/// </summary>
internal static class JpegStructure
{
    /// <summary>Why the header cannot be walked, or null when it can (or the data is not JPEG).</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 2 || data[0] != 0xFF || data[1] != 0xD8) return null;
        int offset = 2;
        bool frame = false;
        while (true)
        {
            // Markers may be preceded by any number of fill bytes (0xFF).
            if (offset >= data.Length || data[offset] != 0xFF) return $"no marker at byte {offset}";
            while (offset < data.Length && data[offset] == 0xFF) offset++;
            if (offset >= data.Length) return "the header ends inside a marker";
            byte marker = data[offset++];
            if (marker == 0xD9) return "the image ends before its scan";
            if (marker == 0x01 || (marker >= 0xD0 && marker <= 0xD7)) continue; // markers without a length
            if (marker == 0x00 || marker == 0xD8) return $"an unexpected marker 0x{marker:X2} at byte {offset - 1}";
            if (offset + 2 > data.Length) return "the header is truncated";
            int length = (data[offset] << 8) | data[offset + 1];
            if (length < 2 || offset + length > data.Length) return $"a segment at byte {offset - 2} claims {length} bytes";
            if (marker is >= 0xC0 and <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC)
            {
                if (length < 8) return "the frame header is too short";
                frame = true;
            }
            if (marker == 0xDA) return frame ? null : "the scan comes before any frame header";
            offset += length;
        }
    }
}
