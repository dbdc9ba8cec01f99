/*
 * Walks the chunks of a WAV head until it meets a LIST chunk of type INFO, then hands that list's
 * content to Info, which walks the entries inside for title and artist. Both loops step over the
 * same layout: a four-byte id, a little-endian size, then the data.
 */
using System.Buffers.Binary;
using System.Text;

namespace Cadenzo.Import;

/// <summary>The INFO list of a WAV file: INAM (title) and IART (artist).</summary>
internal static class RiffInfoTag
{
    public static SongTags Read(ReadOnlySpan<byte> head)
    {
        if (head.Length < 12 || !head.Slice(8, 4).SequenceEqual("WAVE"u8)) return SongTags.None;
        int at = 12;
        while (at + 8 <= head.Length)
        {
            var id = head.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(head.Slice(at + 4, 4));
            // Also keeps the int casts below in range, as size cannot exceed the head's length.
            if (size > head.Length - at - 8) return SongTags.None;
            if (id.SequenceEqual("LIST"u8) && size >= 4 && head.Slice(at + 8, 4).SequenceEqual("INFO"u8))
                return Info(head.Slice(at + 12, (int)size - 4));
            // Data is padded to an even length: a size of 5 advances 8 + 5 + 1 = 14.
            at += 8 + (int)size + (int)(size & 1);
        }
        return SongTags.None;
    }

    private static SongTags Info(ReadOnlySpan<byte> list)
    {
        string? title = null, artist = null;
        int at = 0;
        while (at + 8 <= list.Length)
        {
            var id = list.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(list.Slice(at + 4, 4));
            // Unlike in Read, a cut entry keeps the values found before it.
            if (size > list.Length - at - 8) break;
            var text = list.Slice(at + 8, (int)size);
            if (id.SequenceEqual("INAM"u8)) title ??= SongTags.Clean(Encoding.UTF8.GetString(text));
            else if (id.SequenceEqual("IART"u8)) artist ??= SongTags.Clean(Encoding.UTF8.GetString(text));
            at += 8 + (int)size + (int)(size & 1);
        }
        return new SongTags(title, artist);
    }
}
