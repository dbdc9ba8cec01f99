namespace Cadenzo.Engine;

/// <summary>
/// An image held as RGBA bytes, rows from the top. The desktop program uploads it to the GPU the
/// first time it is drawn and again whenever <see cref="version"/> changes.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    public Texture2D(int width, int height, byte[] rgba) : this(width, height)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        pixels = rgba;
    }

    public string name { get; set; } = "";
    public int width { get; private set; }
    public int height { get; private set; }
    /// <summary>RGBA, 4 bytes per pixel, rows from the top.</summary>
    public byte[] pixels { get; private set; }
    /// <summary>Changes whenever the pixels change.</summary>
    public int version { get; private set; }

    public Color GetPixel(int px, int py)
    {
        int i = (py * width + px) * 4;
        return Color.FromRgb(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int px, int py, Color c)
    {
        int i = (py * width + px) * 4;
        pixels[i] = ToByte(c.r); pixels[i + 1] = ToByte(c.g); pixels[i + 2] = ToByte(c.b); pixels[i + 3] = ToByte(c.a);
    }

    /// <summary>Call after changing pixels so the drawn copy is refreshed.</summary>
    public void Apply() => version++;

    /// <summary>Replaces size and pixels at once (image decoding uses this).</summary>
    public void Replace(int newWidth, int newHeight, byte[] rgba)
    {
        if (newWidth <= 0 || newHeight <= 0 || rgba.Length != newWidth * newHeight * 4)
            throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        width = newWidth;
        height = newHeight;
        pixels = rgba;
        version++;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
