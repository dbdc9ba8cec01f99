using System.Buffers.Binary;
using System.Text;
using Cadenzo.Engine;

namespace Cadenzo.Import;

/// <summary>
/// The Vorbis comment header of an Ogg Vorbis file: the second packet of the first logical stream,
/// put together from its pages, holding "TITLE=…" and "ARTIST=…" among its UTF-8 comments.
/// </summary>
internal static class VorbisCommentTag
{
    public static SongTags Read(ReadOnlySpan<byte> head)
    {
        byte[]? packet = SecondPacket(head);
        if (packet == null || packet.Length < 7 || packet[0] != 3 || !packet.AsSpan(1, 6).SequenceEqual("vorbis"u8)) return SongTags.None;
        ReadOnlySpan<byte> rest = packet.AsSpan(7);
        if (!Skip(ref rest, out _)) return SongTags.None; // vendor string
        if (rest.Length < 4) return SongTags.None;
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(rest);
        rest = rest[4..];
        string? title = null, artist = null;
        for (uint i = 0; i < count; i++)
        {
            if (!Skip(ref rest, out var comment)) break;
            string text = Encoding.UTF8.GetString(comment);
            int equals = text.IndexOf('=');
            if (equals <= 0) continue;
            string key = text[..equals];
            if (title == null && key.Equals("TITLE", StringComparison.OrdinalIgnoreCase)) title = SongTags.Clean(text[(equals + 1)..]);
            else if (artist == null && key.Equals("ARTIST", StringComparison.OrdinalIgnoreCase)) artist = SongTags.Clean(text[(equals + 1)..]);
        }
        return new SongTags(title, artist);
    }

    /// <summary>A 32-bit little-endian length and that many bytes; false when the bytes are not all there.</summary>
    private static bool Skip(ref ReadOnlySpan<byte> rest, out ReadOnlySpan<byte> value)
    {
        value = default;
        if (rest.Length < 4) return false;
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(rest);
        if (length > rest.Length - 4) return false;
        value = rest.Slice(4, (int)length);
        rest = rest[(4 + (int)length)..];
        return true;
    }

    /// <summary>The first stream's second packet from the pages in <paramref name="head"/>, or null when it is not all there.</summary>
    private static byte[]? SecondPacket(ReadOnlySpan<byte> head)
    {
        int at = 0, packetIndex = 0;
        uint? serial = null;
        var packet = new List<byte>();
        // Pages are joined by their lacing alone (a packet ending in a 255-byte segment runs on), so a
        // comment split over pages is found even where the continuation flag was left unset.
        while (OggPage.TryMeasure(head, at, out int headerLength, out int pageLength))
        {
            uint pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(head.Slice(at + OggPage.SerialOffset, 4));
            var table = head.Slice(at + OggPage.HeaderLength, headerLength - OggPage.HeaderLength);
            int dataAt = at + headerLength;
            serial ??= pageSerial;
            if (pageSerial == serial)
            {
                int offset = dataAt;
                foreach (byte s in table)
                {
                    if (packetIndex == 1) packet.AddRange(head.Slice(offset, s).ToArray());
                    offset += s;
                    if (s < 255)
                    {
                        if (packetIndex == 1) return packet.ToArray();
                        packetIndex++;
                    }
                }
            }
            at = dataAt + pageLength;
        }
        return null;
    }
}
