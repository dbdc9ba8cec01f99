namespace Cadenzo.Engine;

/// <summary>Container formats the decoder recognises from a file's first bytes.</summary>
public enum AudioFileFormat
{
    Unknown,
    Wav,
    OggVorbis,
    Mp3,
}
