using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Cadenzo.Engine;

/// <summary>
/// Image files to and from textures: decodes PNG, JPEG, BMP, TGA, GIF (first frame) and PSD into RGBA
/// pixels, and encodes a texture as PNG. Both keep the texture's row order (top row first).
/// </summary>
public static class ImageCodec
{
    /// <summary>Largest width or height accepted, so a hostile download cannot exhaust memory.</summary>
    public const int MaxDimension = 16384;

    /// <summary>Decodes image file bytes into a new texture. Throws <see cref="ImageDecodeException"/> for
    /// bytes that are not a readable image or describe one too large.</summary>
    public static Texture2D Decode(byte[]? data) => Decode(data, MaxDimension);

    /// <summary>Like <see cref="Decode(byte[])"/>, refusing images wider or taller than <paramref name="maxDimension"/>
    /// before their pixels are decoded.</summary>
    public static Texture2D Decode(byte[]? data, int maxDimension)
    {
        var (width, height, rgba) = DecodePixels(data, maxDimension);
        return new Texture2D(width, height, rgba);
    }

    internal static (int width, int height, byte[] rgba) DecodePixels(byte[]? data, int maxDimension = MaxDimension)
    {
        if (data == null || data.Length == 0) throw new ImageDecodeException("No image data: the file or download is empty.");
        maxDimension = Math.Clamp(maxDimension, 1, MaxDimension);
        if (JpegStructure.Problem(data) is string jpegProblem)
            throw new ImageDecodeException($"The JPEG data is damaged: {jpegProblem}.");
        if (PngStructure.Problem(data) is string pngProblem)
            throw new ImageDecodeException($"The PNG data is damaged: {pngProblem}.");
        ImageInfo? info;
        try
        {
            using var probe = new MemoryStream(data, writable: false);
            info = ImageInfo.FromStream(probe);
        }
        catch (Exception e)
        {
            throw new ImageDecodeException($"The {data.Length} bytes are not an image that can be read (PNG, JPEG, BMP, TGA, GIF or PSD).", e);
        }
        if (info == null)
            throw new ImageDecodeException($"The {data.Length} bytes are not an image that can be read (PNG, JPEG, BMP, TGA, GIF or PSD).");
        var header = info.Value;
        if (header.Width <= 0 || header.Height <= 0 || header.Width > maxDimension || header.Height > maxDimension)
            throw new ImageDecodeException($"The image is {header.Width}×{header.Height} pixels; sizes from 1 to {maxDimension} are accepted.");

        ImageResult result;
        try { result = ImageResult.FromMemory(data, ReadComponents.RedGreenBlueAlpha); }
        catch (Exception e) { throw new ImageDecodeException($"The image data is damaged and cannot be decoded: {e.Message}", e); }
        if (result?.Data == null || result.Width > maxDimension || result.Height > maxDimension || result.Data.Length != result.Width * result.Height * 4)
            throw new ImageDecodeException("The image data is damaged and cannot be decoded.");
        return (result.Width, result.Height, result.Data);
    }

    /// <summary>Encodes the texture's pixels as a PNG file with alpha.</summary>
    public static byte[] EncodePng(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        using var output = new MemoryStream();
        new ImageWriter().WritePng(texture.pixels, texture.width, texture.height, WriteComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }
}
