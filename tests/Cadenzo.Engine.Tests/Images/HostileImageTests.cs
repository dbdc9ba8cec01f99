/*
 * Builds small PNG and JPEG byte streams whose headers or lengths lie, and checks that ImageCodec
 * refuses them with a telling message and little memory. The helpers assemble the streams,
 * HostileImages pairs them with a size limit and the expected message part, and one theory runs
 * them all. A last test makes sure that an honest image still passes the same limit.
 */
using System.Buffers.Binary;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Images;

/// <summary>Image data made to exhaust memory or loop the decoder: refused before the pixels are decoded.</summary>
public class HostileImageTests : EngineTest
{
    private static byte[] Chunk(string type, byte[] body)
    {
        // 12 bytes frame the body: length, type and checksum of 4 each, with the body starting at
        // offset 8.
        var chunk = new byte[12 + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(chunk, (uint)body.Length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
        body.CopyTo(chunk, 8);
        return chunk; // the checksum is left 0: the walk does not read it
    }

    private static byte[] Png(uint width, uint height, uint? idatLength = null)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; header[9] = 6;
        var idat = Chunk("IDAT", new byte[] { 0x78, 0x9C, 0x03, 0x00 });
        // Overwrites only the length field. The chunk still holds 4 bytes, so a claim of
        // 0x7FFFFFF0 (2147483632) runs far past the end of the data.
        if (idatLength is uint claimed) BinaryPrimitives.WriteUInt32BigEndian(idat, claimed);
        return new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }
            .Concat(Chunk("IHDR", header)).Concat(idat).Concat(Chunk("IEND", Array.Empty<byte>())).ToArray();
    }

    private static byte[] Jpeg(params byte[] afterStart) => new byte[] { 0xFF, 0xD8 }.Concat(afterStart).ToArray();

    public static TheoryData<string, byte[], int, string> HostileImages() => new()
    {
        { "icon-16384-square", Png(16384, 16384), 1024, "16384×16384 pixels; sizes from 1 to 1024" },
        { "over-the-engine-bound", Png(20000, 1), ImageCodec.MaxDimension, "20000×1 pixels" },
        { "png-chunk-claims-2-GB", Png(4, 4, 0x7FFFFFF0), 1024, "claims 2147483632 bytes" },
        { "png-no-header-first", new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.Concat(Chunk("IEND", Array.Empty<byte>())).ToArray(), 1024, "not the image header" },
        { "jpeg-segment-length-0", Jpeg(0xFF, 0xE0, 0x00, 0x00, 0xFF, 0xDA), 1024, "claims 0 bytes" },
        { "jpeg-segment-past-the-end", Jpeg(0xFF, 0xE0, 0x40, 0x00, 0x00), 1024, "claims 16384 bytes" },
        { "jpeg-scan-before-frame", Jpeg(0xFF, 0xDA, 0x00, 0x02), 1024, "before any frame header" },
        { "jpeg-ends-in-fill-bytes", Jpeg(0xFF, 0xFF, 0xFF), 1024, "ends inside a marker" },
    };

    [Theory]
    [MemberData(nameof(HostileImages))]
    public void Hostile_images_are_refused_before_their_pixels_are_decoded(string name, byte[] data, int maxDimension, string reason)
    {
        // Bounds the cost of a refusal: 16384 × 16384 pixels at 4 bytes each would take 1 GiB,
        // against the 1 MiB allowed here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var error = Assert.Throws<ImageDecodeException>(() => ImageCodec.Decode(data, maxDimension));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains(reason, error.Message);
        Assert.True(allocated < 1024 * 1024, $"{name}: {allocated} bytes allocated to refuse it");
    }

    [Fact]
    public void An_icon_within_the_bound_still_decodes()
    {
        // 3 × 2 pixels of 4 bytes make the 24 bytes.
        var texture = new Texture2D(3, 2, Enumerable.Range(0, 24).Select(i => (byte)i).ToArray());
        var back = ImageCodec.Decode(ImageCodec.EncodePng(texture), 1024);
        Assert.Equal((3, 2), (back.width, back.height));
    }
}
