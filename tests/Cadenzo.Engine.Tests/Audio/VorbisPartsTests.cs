using Cadenzo.Engine.Dsp;
using Cadenzo.Engine.Vorbis;

namespace Cadenzo.Engine.Tests.Audio;

/// <summary>The Vorbis decoder's inverse MDCT against its defining sum, and its Ogg packet index on hand-made pages.</summary>
public class VorbisPartsTests
{
    [Theory]
    [InlineData(64, true)]   // the smallest block: a 16-point FFT, one vector stage
    [InlineData(64, false)]
    [InlineData(256, true)]
    [InlineData(2048, true)]
    [InlineData(2048, false)]
    [InlineData(8192, true)] // the largest block
    public void The_inverse_mdct_is_its_defining_sum(int n, bool vectors)
    {
        var random = new Random(n);
        var spectrum = Enumerable.Range(0, n / 2).Select(_ => (float)(random.NextDouble() * 2 - 1)).ToArray();
        var output = new float[n];
        // The switch is the engine instance's: an own instance keeps it from tests beside this one.
        using (EngineContext.Enter(new EngineContext()))
        {
            FftVectors.allowed = vectors;
            new VorbisImdct(n).Inverse(spectrum, output, new float[n / 4], new float[n / 4], new float[n / 2]);
        }

        double worst = 0, scale = 0;
        for (int i = 0; i < n; i++)
        {
            double sum = 0;
            for (int k = 0; k < n / 2; k++) sum += spectrum[k] * Math.Cos(2 * Math.PI / n * (i + 0.5 + n / 4.0) * (k + 0.5));
            worst = Math.Max(worst, Math.Abs(sum - output[i]));
            scale = Math.Max(scale, Math.Abs(sum));
        }
        Assert.True(worst < 1e-5 * scale, $"n = {n}: worst error {worst} against values up to {scale}");
    }

    /// <summary>An Ogg page of the given stream, flags and segment lacing values, its body the given bytes.</summary>
    private static byte[] Page(uint serial, byte flags, byte[] lacing, byte[] body)
    {
        var page = new byte[27 + lacing.Length + body.Length];
        "OggS"u8.CopyTo(page);
        page[5] = flags;
        BitConverter.TryWriteBytes(page.AsSpan(14), serial);
        page[26] = (byte)lacing.Length;
        lacing.CopyTo(page, 27);
        body.CopyTo(page, 27 + lacing.Length);
        return page;
    }

    private static byte[] Bytes(int count, byte value) => Enumerable.Repeat(value, count).ToArray();

    private static byte[][] Packets(OggPacketIndex index)
    {
        var reader = new VorbisBitReader();
        var packets = new byte[index.Count][];
        for (int p = 0; p < index.Count; p++)
        {
            index.Open(p, reader);
            packets[p] = Enumerable.Range(0, index.Length(p)).Select(_ => (byte)reader.Read(8)).ToArray();
        }
        return packets;
    }

    [Fact]
    public void Packets_are_joined_across_pages_and_fragments_and_other_streams_left_out()
    {
        byte[] file =
        [
            // A fragment continuing a packet this file never began: dropped.
            .. Page(7, 0x01, [3, 2], [9, 9, 9, 1, 1]),
            // Packet "2": 255 + 45 bytes over two pages; between them a page of another stream.
            .. Page(7, 0x00, [255], Bytes(255, 2)),
            .. Page(8, 0x00, [4], Bytes(4, 8)),
            .. Page(7, 0x01, [45, 1], [.. Bytes(45, 2), 3]),
            // A packet left open by its page and not continued by the next: dropped.
            .. Page(7, 0x00, [255], Bytes(255, 4)),
            .. Page(7, 0x00, [2], Bytes(2, 5)),
            // The file ends inside a packet: dropped.
            .. Page(7, 0x00, [255], Bytes(255, 6)),
        ];

        var packets = Packets(new OggPacketIndex(file));

        Assert.Equal(4, packets.Length);
        Assert.Equal(new byte[] { 1, 1 }, packets[0]);
        Assert.Equal(Bytes(300, 2), packets[1]);
        Assert.Equal(new byte[] { 3 }, packets[2]);
        Assert.Equal(Bytes(2, 5), packets[3]);
    }
}
