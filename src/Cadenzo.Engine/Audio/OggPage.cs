namespace Cadenzo.Engine;

/// <summary>
/// The layout of an Ogg page: the capture pattern "OggS", flags at byte 5, granule position at 6,
/// stream serial at 14, checksum at 22, the segment count at 26, then that many lacing values and
/// the body they measure.
/// </summary>
public static class OggPage
{
    public const int HeaderLength = 27;
    public const int FlagsOffset = 5;
    public const int SerialOffset = 14;
    public const int ChecksumOffset = 22;
    public const int SegmentCountOffset = 26;

    /// <summary>
    /// Measures the page at <paramref name="offset"/>: false unless it starts with the capture
    /// pattern and lies whole in <paramref name="data"/>.
    /// </summary>
    /// <param name="headerLength">The fixed header and the lacing values.</param>
    public static bool TryMeasure(ReadOnlySpan<byte> data, int offset, out int headerLength, out int bodyLength)
    {
        headerLength = bodyLength = 0;
        if (offset < 0 || offset + HeaderLength > data.Length || !data.Slice(offset, 4).SequenceEqual("OggS"u8)) return false;
        int segments = data[offset + SegmentCountOffset];
        headerLength = HeaderLength + segments;
        if (offset + headerLength > data.Length) return false;
        foreach (byte lace in data.Slice(offset + HeaderLength, segments)) bodyLength += lace;
        return offset + headerLength + bodyLength <= data.Length;
    }
}
