/*
 * Feeds TagReader files made in memory and compares the title and artist it returns. The helpers
 * nest as the formats do: Frame goes into Id3v2, Comments into Page by way of Ogg, and Wav builds
 * its own chunks. Most cases pass a head and a tail straight to Parse; one goes through a
 * temporary file and Read, so that finding the tail on disk is covered too. The sizes written by
 * the helpers must stay exact, or a case would fail for a reason other than the one it tests.
 */
using System.Buffers.Binary;
using System.Text;
using Cadenzo.Import;

namespace Cadenzo.Tests.Import;

/// <summary>Tags of hand-made file heads: each fixture is built here, byte by byte.</summary>
public class TagReaderTests
{
    /// <summary>
    /// For cases that the head alone must decide: with no tail there is no ID3v1 tag to fall back
    /// on.
    /// </summary>
    private static readonly byte[] NoTail = Array.Empty<byte>();

    /// <summary>
    /// The size in the ten-byte header counts the frames alone, not the header itself or the 64
    /// zero bytes after them.
    /// </summary>
    private static byte[] Id3v2(int version, byte flags, params byte[][] frames)
    {
        var body = frames.SelectMany(f => f).ToArray();
        var header = new byte[] { (byte)'I', (byte)'D', (byte)'3', (byte)version, 0, flags, 0, 0, 0, 0 };
        SyncSafe(body.Length, header.AsSpan(6));
        return header.Concat(body).Concat(new byte[64]).ToArray(); // padding, then where audio would start
    }

    /// <summary>
    /// Writes seven bits a byte, lowest group last, so the top bit of each byte stays clear. 300
    /// becomes 0, 0, 2, 44, as 2 * 128 + 44 = 300.
    /// </summary>
    private static void SyncSafe(int value, Span<byte> into)
    {
        for (int i = 3; i >= 0; i--)
        {
            into[i] = (byte)(value & 0x7F);
            value >>= 7;
        }
    }

    /// <summary>
    /// Version 2 has a three-letter id, a three-byte size and no flags; the later ones have four
    /// letters, four size bytes and two flag bytes. The size includes the encoding byte: "Zoë" in
    /// Latin-1 is 3 bytes, so its frame says 4.
    /// </summary>
    private static byte[] Frame(int version, string id, byte encoding, byte[] text)
    {
        var content = new[] { encoding }.Concat(text).ToArray();
        if (version == 2)
            return Encoding.ASCII.GetBytes(id).Concat(new[] { (byte)(content.Length >> 16), (byte)(content.Length >> 8), (byte)content.Length }).Concat(content).ToArray();
        var size = new byte[4];
        // The two ways of writing a size agree up to 127 and differ from 128 on, so a long frame
        // needs the one of its version.
        if (version == 4) SyncSafe(content.Length, size);
        else BinaryPrimitives.WriteInt32BigEndian(size, content.Length);
        return Encoding.ASCII.GetBytes(id).Concat(size).Concat(new byte[2]).Concat(content).ToArray();
    }

    /// <summary>
    /// GetBytes writes no byte order mark, so the little-endian one is put in front by hand.
    /// </summary>
    private static byte[] Utf16Bom(string s) => new byte[] { 0xFF, 0xFE }.Concat(Encoding.Unicode.GetBytes(s + "\0")).ToArray();

    /// <summary>
    /// A fixed 128-byte block with the title at 3 and the artist at 33. A title over 30 bytes would
    /// reach into the artist's field, so keep the texts short.
    /// </summary>
    private static byte[] Id3v1(string title, string artist)
    {
        var tag = new byte[128];
        "TAG"u8.CopyTo(tag);
        Encoding.Latin1.GetBytes(title).CopyTo(tag, 3);
        Encoding.Latin1.GetBytes(artist).CopyTo(tag, 33);
        return tag;
    }

    /// <summary>
    /// A null means that the field must come back unset. Title and artist are settled separately: a
    /// front title wins over the tail's, while an artist missing in front is taken from the tail.
    /// The oversized frame claims 0x7FFFFFFF bytes in an 11-byte body. The cut Ogg packet keeps 30
    /// bytes, which end just after an entry length of 10, and only four bytes follow.
    /// </summary>
    public static TheoryData<string, byte[], byte[], string?, string?> Fixtures => new()
    {
        { "ID3v2.3 Latin-1", Id3v2(3, 0, Frame(3, "TIT2", 0, Encoding.Latin1.GetBytes("Café Nights")), Frame(3, "TPE1", 0, Encoding.Latin1.GetBytes("Zoë"))), NoTail, "Café Nights", "Zoë" },
        { "ID3v2.3 UTF-16", Id3v2(3, 0, Frame(3, "TPE1", 1, Utf16Bom("Mañana Band")), Frame(3, "TIT2", 1, Utf16Bom("Über Alles"))), NoTail, "Über Alles", "Mañana Band" },
        { "ID3v2.4 UTF-8", Id3v2(4, 0, Frame(4, "TIT2", 3, Encoding.UTF8.GetBytes("夜の歌")), Frame(4, "TPE1", 3, Encoding.UTF8.GetBytes("Sora"))), NoTail, "夜の歌", "Sora" },
        { "ID3v2.2", Id3v2(2, 0, Frame(2, "TT2", 0, "Old Tag"u8.ToArray()), Frame(2, "TP1", 0, "Someone"u8.ToArray())), NoTail, "Old Tag", "Someone" },
        { "ID3v1 only", new byte[200], Id3v1("Tail Title", "Tail Artist"), "Tail Title", "Tail Artist" },
        { "ID3v2 title, ID3v1 artist", Id3v2(3, 0, Frame(3, "TIT2", 0, "Front"u8.ToArray())), Id3v1("Back", "Back Artist"), "Front", "Back Artist" },
        { "frame larger than the tag", Id3v2(3, 0, new byte[] { (byte)'T', (byte)'I', (byte)'T', (byte)'2', 0x7F, 0xFF, 0xFF, 0xFF, 0, 0, 0 }), NoTail, null, null },
        { "control characters and blanks", Id3v2(3, 0, Frame(3, "TIT2", 0, "  Line\u0001Break \0garbage"u8.ToArray())), NoTail, "LineBreak", null },
        { "no tags", new byte[300], new byte[128], null, null },
        { "Ogg, comments over two pages", Ogg(Comments("ARTIST=Orchestra", "title=Ode", "DESCRIPTION=" + new string('d', 300)), overTwoPages: true), NoTail, "Ode", "Orchestra" },
        { "Ogg, comment count beyond the packet", Ogg(Comments("TITLE=Fine").Take(30).Concat(BitConverter.GetBytes(int.MaxValue)).ToArray(), overTwoPages: false), NoTail, null, null },
        { "WAV INFO", Wav(("INAM", "Field Recording"), ("IART", "Me")), NoTail, "Field Recording", "Me" },
        { "WAV without INFO", Wav(), NoTail, null, null },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Reads_title_and_artist(string fixture, byte[] head, byte[] tail, string? title, string? artist)
    {
        var tags = TagReader.Parse(head, tail);
        // Assert.True is used for its message, which names the fixture that failed and shows the
        // tags read.
        Assert.True(tags == new SongTags(title, artist), $"{fixture}: got {tags}");
    }

    [Fact]
    public void A_tag_is_cut_at_its_longest_length()
    {
        var tags = TagReader.Parse(Id3v2(3, 0, Frame(3, "TIT2", 3, Encoding.UTF8.GetBytes(new string('x', 5000)))), NoTail);
        Assert.Equal(SongTags.MaxLength, tags.title!.Length);
    }

    [Fact]
    public void A_file_is_read_from_disk_with_its_tail()
    {
        string path = Path.Combine(Path.GetTempPath(), $"cadenzo-tags-{Guid.NewGuid():N}.mp3");
        try
        {
            // The tag has to be the last 128 bytes of the file; the 5000 zero bytes before it hold
            // no tag.
            File.WriteAllBytes(path, new byte[5000].Concat(Id3v1("On Disk", "Writer")).ToArray());
            Assert.Equal(new SongTags("On Disk", "Writer"), TagReader.Read(path));
            Assert.Equal(SongTags.None, TagReader.Read(path + ".missing"));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>A Vorbis comment packet: vendor, count, then "KEY=value" entries.</summary>
    private static byte[] Comments(params string[] entries)
    {
        // Packet type 3 marks the comments; the identification packet in Ogg has type 1.
        var packet = new List<byte> { 3 };
        packet.AddRange("vorbis"u8.ToArray());
        var vendor = "test vendor"u8.ToArray();
        packet.AddRange(BitConverter.GetBytes(vendor.Length));
        packet.AddRange(vendor);
        packet.AddRange(BitConverter.GetBytes(entries.Length));
        foreach (var e in entries)
        {
            var bytes = Encoding.UTF8.GetBytes(e);
            // Lengths count UTF-8 bytes, not characters, and are written in the machine's byte
            // order, which must be little-endian to match the format.
            packet.AddRange(BitConverter.GetBytes(bytes.Length));
            packet.AddRange(bytes);
        }
        return packet.ToArray();
    }

    /// <summary>An identification packet on page 1, then the comment packet on page 2 (and 3, when it is over 255 bytes and asked to).</summary>
    private static byte[] Ogg(byte[] comment, bool overTwoPages)
    {
        var identification = new byte[30];
        identification[0] = 1;
        "vorbis"u8.CopyTo(identification.AsSpan(1));
        var pages = new List<byte>();
        pages.AddRange(Page(identification, complete: true));
        // The two-page fixture's packet is 375 bytes: 255 go on page 2 and 120 on page 3. The
        // reader has to join them to get past the long description.
        if (overTwoPages && comment.Length > 255)
        {
            // A packet continues across a page when its last segment is 255 bytes long; pad the split to that.
            var first = comment.Take(255).ToArray();
            pages.AddRange(Page(first, complete: false));
            pages.AddRange(Page(comment.Skip(255).ToArray(), complete: true));
        }
        else
        {
            pages.AddRange(Page(comment, complete: true));
        }
        return pages.ToArray();
    }

    /// <summary>
    /// A packet is listed as segments of 255 and ends with a shorter one: 375 bytes give 255 and
    /// 120, and exactly 255 give 255 and 0. An incomplete page leaves that end out, so its data
    /// must be a multiple of 255 bytes long.
    /// </summary>
    private static byte[] Page(byte[] data, bool complete)
    {
        var segments = new List<byte>();
        int left = data.Length;
        while (left >= 255) { segments.Add(255); left -= 255; }
        if (complete) segments.Add((byte)left);
        var header = new byte[27];
        "OggS"u8.CopyTo(header);
        // The stream's serial number, the same on each page so that they belong together.
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(14), 0x1234);
        header[26] = (byte)segments.Count;
        return header.Concat(segments).Concat(data).ToArray();
    }

    private static byte[] Wav(params (string id, string text)[] info)
    {
        var list = new List<byte>();
        foreach (var (id, text) in info)
        {
            var bytes = Encoding.UTF8.GetBytes(text + "\0");
            list.AddRange(Encoding.ASCII.GetBytes(id));
            list.AddRange(BitConverter.GetBytes(bytes.Length));
            list.AddRange(bytes);
            // Chunks start at even offsets. "Me" with its zero byte has a size of 3, and the
            // padding byte is not counted in it.
            if (bytes.Length % 2 == 1) list.Add(0);
        }
        var chunks = new List<byte>();
        chunks.AddRange("fmt "u8.ToArray());
        chunks.AddRange(BitConverter.GetBytes(16));
        chunks.AddRange(new byte[16]);
        if (info.Length > 0)
        {
            chunks.AddRange("LIST"u8.ToArray());
            // The extra 4 is the "INFO" that precedes the entries; the RIFF size below adds 4 for
            // "WAVE" likewise.
            chunks.AddRange(BitConverter.GetBytes(list.Count + 4));
            chunks.AddRange("INFO"u8.ToArray());
            chunks.AddRange(list);
        }
        chunks.AddRange("data"u8.ToArray());
        chunks.AddRange(BitConverter.GetBytes(4));
        chunks.AddRange(new byte[4]);
        return "RIFF"u8.ToArray().Concat(BitConverter.GetBytes(chunks.Count + 4)).Concat("WAVE"u8.ToArray()).Concat(chunks).ToArray();
    }
}
