namespace Cadenzo.Engine.Vorbis;

/// <summary>
/// A Vorbis stream's headers cannot be decoded. <see cref="Unsupported"/> marks a valid feature this
/// decoder leaves to the general one (the LSP floor of the earliest encoders) rather than a fault.
/// </summary>
internal sealed class VorbisFormatException : Exception
{
    public VorbisFormatException(string reason, bool unsupported = false) : base(reason)
    {
        Unsupported = unsupported;
    }

    public bool Unsupported { get; }
}
