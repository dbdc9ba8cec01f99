/*
 * Checks PNG encoding and the decoding of PNG, JPEG and junk bytes. There are two ways in, with
 * different failure rules: ImageCodec.Decode throws ImageDecodeException, while
 * Texture2D.LoadImage returns false, logs a warning and leaves the texture's size alone. Sample
 * supplies a small picture whose pixels all differ.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Images;

public class ImageCodecTests : EngineTest
{
    /// <summary>3×2 pixels, each different, one half transparent, so row order and channels show.</summary>
    private static Texture2D Sample()
    {
        var t = new Texture2D(3, 2) { name = "icon" };
        t.SetPixel(0, 0, Color.FromRgb(255, 0, 0));
        t.SetPixel(1, 0, Color.FromRgb(0, 255, 0));
        t.SetPixel(2, 0, Color.FromRgb(0, 0, 255));
        t.SetPixel(0, 1, Color.FromRgb(10, 20, 30, 128));
        t.SetPixel(1, 1, Color.FromRgb(255, 255, 255));
        t.SetPixel(2, 1, Color.FromRgb(0, 0, 0, 0));
        return t;
    }

    [Fact]
    public void Png_encode_then_decode_gives_back_the_same_pixels()
    {
        var original = Sample();
        byte[] png = ImageCodec.EncodePng(original);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        var decoded = ImageCodec.Decode(png);
        Assert.Equal(3, decoded.width);
        Assert.Equal(2, decoded.height);
        // As no two pixels are alike, a flipped row order or swapped channels would break this
        // comparison.
        Assert.Equal(original.pixels, decoded.pixels);
    }

    [Fact]
    public void LoadImage_resizes_a_placeholder_texture_to_the_image()
    {
        var png = Sample().EncodeToPNG();
        var placeholder = new Texture2D(2, 2);
        // Taken before the load, because a changed version is how a holder of the texture can tell
        // that its content is new.
        int version = placeholder.version;
        Assert.True(placeholder.LoadImage(png));
        Assert.Equal((3, 2), (placeholder.width, placeholder.height));
        // Column 2 lies outside the old 2×2 size, so this pixel can only come from the loaded
        // image.
        Assert.Equal(Color.FromRgb(0, 0, 255), placeholder.GetPixel(2, 0));
        Assert.NotEqual(version, placeholder.version);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(new byte[] { (byte)'<', (byte)'h', (byte)'t', (byte)'m', (byte)'l', (byte)'>', 0, 0, 0, 0, 0, 0 })]
    public void Junk_bytes_raise_a_clear_error(byte[] junk)
    {
        var e = Assert.Throws<ImageDecodeException>(() => ImageCodec.Decode(junk));
        // Empty input has its own message; the numbered bytes and the zero-padded HTML tag are
        // both reported as not being an image.
        Assert.Contains(junk.Length == 0 ? "empty" : "not an image", e.Message);
    }

    [Fact]
    public void A_truncated_png_is_reported_and_LoadImage_keeps_the_texture()
    {
        var png = Sample().EncodeToPNG();
        // Half the file still includes the PNG signature, so the data looks like a PNG at its
        // start but ends too soon.
        var truncated = png[..(png.Length / 2)];
        Assert.Throws<ImageDecodeException>(() => ImageCodec.Decode(truncated));

        var placeholder = new Texture2D(2, 2) { name = "icon 0" };
        Assert.False(placeholder.LoadImage(truncated));
        Assert.Equal((2, 2), (placeholder.width, placeholder.height));
        Assert.True(LogLines.HasContaining(LogLevel.Warning, "Texture 'icon 0' was not loaded"));
    }

    [Fact]
    public void Jpeg_bytes_decode_to_opaque_rgba()
    {
        // An 8×8 mid-grey JPEG, made by the writer library, as a web server might send an icon.
        var rgb = Enumerable.Repeat((byte)128, 8 * 8 * 3).ToArray();
        using var jpeg = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(rgb, 8, 8, StbImageWriteSharp.ColorComponents.RedGreenBlue, jpeg, 90);
        var t = ImageCodec.Decode(jpeg.ToArray());
        Assert.Equal((8, 8), (t.width, t.height));
        var c = t.GetPixel(4, 4);
        // JPEG is lossy, so the grey is checked within a band around 128/255 ≈ 0.502. Alpha can be
        // compared exactly: the format has none, and the decoder fills in 1.
        Assert.InRange(c.r, 0.45f, 0.55f);
        Assert.Equal(1f, c.a);
    }
}
