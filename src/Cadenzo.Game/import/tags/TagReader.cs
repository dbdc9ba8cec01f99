using Cadenzo.Engine;

namespace Cadenzo.Import;

/// <summary>
/// Reads the title and artist of an audio file: ID3v2 and ID3v1 (MP3), Vorbis comments (Ogg) and the
/// RIFF INFO list (WAV). Only the head and tail of a file are read, with every length checked against
/// what is there, so a damaged or hostile file costs a few kilobytes and never an exception.
/// </summary>
public static class TagReader
{
    /// <summary>Bytes read from the start of a file; tags beyond them are not looked for.</summary>
    public const int HeadBytes = 1 << 20;

    /// <summary>The tags of the file at <paramref name="path"/>; <see cref="SongTags.None"/> when it has none or cannot be read.</summary>
    public static SongTags Read(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            var head = new byte[(int)Math.Min(HeadBytes, file.Length)];
            file.ReadExactly(head);
            var tail = Array.Empty<byte>();
            if (file.Length >= Id3v1Tag.Length)
            {
                file.Seek(-Id3v1Tag.Length, SeekOrigin.End);
                tail = new byte[Id3v1Tag.Length];
                file.ReadExactly(tail);
            }
            return Parse(head, tail);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot read the tags of \"{Path.GetFileName(path)}\" ({e.Message}); the file name is used as its title.");
            return SongTags.None;
        }
    }

    /// <summary>The tags found in a file's first bytes and its last 128.</summary>
    public static SongTags Parse(ReadOnlySpan<byte> head, ReadOnlySpan<byte> tail)
    {
        if (head.StartsWith("OggS"u8)) return VorbisCommentTag.Read(head);
        if (head.StartsWith("RIFF"u8)) return RiffInfoTag.Read(head);
        var tags = head.StartsWith("ID3"u8) ? Id3v2Tag.Read(head) : SongTags.None;
        return tags.Or(Id3v1Tag.Read(tail));
    }
}
