using System.Text;

namespace Cadenzo.Import;

/// <summary>The 128-byte ID3v1 tag at the end of an MP3: "TAG", title (30 bytes), artist (30), Latin-1.</summary>
internal static class Id3v1Tag
{
    public const int Length = 128;

    public static SongTags Read(ReadOnlySpan<byte> tail)
    {
        if (tail.Length != Length || !tail.StartsWith("TAG"u8)) return SongTags.None;
        return new SongTags(Text(tail.Slice(3, 30)), Text(tail.Slice(33, 30)));
    }

    private static string? Text(ReadOnlySpan<byte> field) => SongTags.Clean(Encoding.Latin1.GetString(field));
}
