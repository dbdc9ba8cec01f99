/*
 * Finds the title and artist by walking the frames of a tag held in memory. Read checks the
 * header, undoes unsynchronisation, skips the extended header and then steps from frame to frame;
 * the order matters because each step changes where the next one's bytes lie. TextFrame decodes
 * the content of a matching frame. Damage gives either no tags or those found before it.
 */
using System.Buffers.Binary;
using System.Text;

namespace Cadenzo.Import;

/// <summary>
/// The ID3v2 tag at the start of an MP3 (versions 2.2, 2.3 and 2.4): the title frame (TIT2, TT2) and
/// the artist frame (TPE1, TP1), in any of the four text encodings.
/// </summary>
internal static class Id3v2Tag
{
    private const int HeaderLength = 10;
    private const byte Unsynchronised = 0x80, ExtendedHeader = 0x40;

    public static SongTags Read(ReadOnlySpan<byte> head)
    {
        if (head.Length < HeaderLength || !head.StartsWith("ID3"u8)) return SongTags.None;
        int version = head[3];
        if (version is < 2 or > 4) return SongTags.None;
        byte flags = head[5];
        int size = SyncSafe(head.Slice(6, 4));
        if (size < 0) return SongTags.None;
        // A tag longer than the bytes given is cut to what is there, so frames ahead of the cut
        // can still be read.
        ReadOnlySpan<byte> body = head.Slice(HeaderLength, Math.Min(size, head.Length - HeaderLength));
        byte[]? undone = null;
        if ((flags & Unsynchronised) != 0 && version < 4)
        {
            undone = RemoveUnsynchronisation(body);
            body = undone;
        }
        if ((flags & ExtendedHeader) != 0 && version >= 3)
        {
            if (body.Length < 4) return SongTags.None;
            // Version 2.4 counts these four size bytes in the size and 2.3 does not, so a 2.3 size
            // of 6 skips 10 bytes.
            int extended = version == 4 ? SyncSafe(body[..4]) : (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body) + 4u, int.MaxValue);
            if (extended < 0 || extended > body.Length) return SongTags.None;
            body = body[extended..];
        }

        string? title = null, artist = null;
        int idLength = version == 2 ? 3 : 4, frameHeader = version == 2 ? 6 : 10;
        int at = 0;
        while (at + frameHeader <= body.Length && body[at] != 0)
        {
            var id = Encoding.ASCII.GetString(body.Slice(at, idLength));
            long frameSize = version switch
            {
                2 => (body[at + 3] << 16) | (body[at + 4] << 8) | body[at + 5],
                3 => BinaryPrimitives.ReadUInt32BigEndian(body.Slice(at + 4, 4)),
                _ => SyncSafe(body.Slice(at + 4, 4)),
            };
            // Compared as a long, so a 2.3 size above int.MaxValue is caught before the casts
            // below; the -1 of SyncSafe ends the walk too.
            if (frameSize < 0 || frameSize > body.Length - at - frameHeader) break;
            var content = body.Slice(at + frameHeader, (int)frameSize);
            // The first frame that yields text wins; one cleaned to null leaves the place open for
            // a later frame.
            if (id is "TIT2" or "TT2") title ??= TextFrame(content);
            else if (id is "TPE1" or "TP1") artist ??= TextFrame(content);
            at += frameHeader + (int)frameSize;
        }
        return new SongTags(title, artist);
    }

    /// <summary>A text frame: an encoding byte, then the text (only its first value is used).</summary>
    private static string? TextFrame(ReadOnlySpan<byte> content)
    {
        if (content.Length < 2) return null;
        var text = content[1..];
        string decoded = content[0] switch
        {
            0 => Encoding.Latin1.GetString(text),
            1 => Utf16WithBom(text),
            2 => Encoding.BigEndianUnicode.GetString(text[..(text.Length & ~1)]),
            3 => Encoding.UTF8.GetString(text),
            _ => "",
        };
        return SongTags.Clean(decoded);
    }

    /// <summary>
    /// Without a byte order mark the text is read as little-endian; an odd last byte is dropped,
    /// since UTF-16 units take two.
    /// </summary>
    private static string Utf16WithBom(ReadOnlySpan<byte> text)
    {
        bool bigEndian = text.Length >= 2 && text[0] == 0xFE && text[1] == 0xFF;
        bool bom = text.Length >= 2 && ((text[0] == 0xFF && text[1] == 0xFE) || bigEndian);
        if (bom) text = text[2..];
        text = text[..(text.Length & ~1)];
        return (bigEndian ? Encoding.BigEndianUnicode : Encoding.Unicode).GetString(text);
    }

    /// <summary>Four 7-bit bytes, most significant first; -1 when a byte has its top bit set.</summary>
    private static int SyncSafe(ReadOnlySpan<byte> bytes)
    {
        int value = 0;
        foreach (byte b in bytes)
        {
            if ((b & 0x80) != 0) return -1;
            // Seven bits a byte: 00 00 02 01 gives 2 * 128 + 1 = 257.
            value = (value << 7) | b;
        }
        return value;
    }

    /// <summary>Undoes the 0xFF 0x00 stuffing of an unsynchronised tag.</summary>
    private static byte[] RemoveUnsynchronisation(ReadOnlySpan<byte> body)
    {
        var result = new List<byte>(body.Length);
        for (int i = 0; i < body.Length; i++)
        {
            result.Add(body[i]);
            // Drops just one zero after 0xFF: FF 00 00 becomes FF 00.
            if (body[i] == 0xFF && i + 1 < body.Length && body[i + 1] == 0x00) i++;
        }
        return result.ToArray();
    }
}
