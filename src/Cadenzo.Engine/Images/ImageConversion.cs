namespace Cadenzo.Engine;

/// <summary>Texture helpers in the shape the game's download and cache code expects.</summary>
public static class ImageConversion
{
    /// <summary>Replaces the texture's size and pixels with the decoded image. Bytes that are not an
    /// image leave the texture unchanged, log a warning and return false.</summary>
    public static bool LoadImage(this Texture2D texture, byte[]? data)
    {
        try
        {
            var (width, height, rgba) = ImageCodec.DecodePixels(data);
            texture.Replace(width, height, rgba);
            return true;
        }
        catch (ImageDecodeException e)
        {
            Log.Warning($"Texture '{texture.name}' was not loaded: {e.Message}");
            return false;
        }
    }

    /// <summary>The texture as PNG file bytes.</summary>
    public static byte[] EncodeToPNG(this Texture2D texture) => ImageCodec.EncodePng(texture);
}
