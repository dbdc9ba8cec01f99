namespace Cadenzo.Engine;

/// <summary>The bytes given to <see cref="ImageCodec.Decode"/> are not an image that can be read.</summary>
public sealed class ImageDecodeException : Exception
{
    public ImageDecodeException(string message) : base(message) { }
    public ImageDecodeException(string message, Exception inner) : base(message, inner) { }
}
