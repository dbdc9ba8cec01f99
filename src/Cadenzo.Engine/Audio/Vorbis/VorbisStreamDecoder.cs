namespace Cadenzo.Engine.Vorbis;

/// <summary>
/// Decodes a whole Vorbis stream into one buffer, in runs of packets on parallel threads. A first pass
/// reads only each packet's block size, which fixes where every packet's frames go; each run then
/// decodes straight into its place, starting one packet early for the overlap, so the result is the
/// same sample for sample whatever the number of runs.
/// </summary>
internal sealed class VorbisStreamDecoder
{
    private readonly OggPacketIndex packets;
    private readonly int[] audioPackets;
    /// <summary>The first frame of each audio packet's output; one more entry holds the total.</summary>
    private readonly long[] firstFrames;

    public VorbisSetup Setup { get; }

    /// <summary>Frames the packets decode to, before any trimming to the stream's last granule position.</summary>
    public long Frames => firstFrames[^1];

    public VorbisStreamDecoder(byte[] file)
    {
        packets = new OggPacketIndex(file);
        Setup = new VorbisSetup(packets);
        var reader = new VorbisBitReader();
        var sizes = new int[Math.Max(0, packets.Count - 3)];
        var indices = new int[sizes.Length];
        int count = 0;
        for (int p = 3; p < packets.Count; p++)
        {
            packets.Open(p, reader);
            int size = Setup.ReadPacketHeader(reader, out _, out _, out _);
            if (size == 0) continue;
            sizes[count] = size;
            indices[count++] = p;
        }
        audioPackets = indices[..count];
        firstFrames = new long[count + 1];
        for (int k = 0; k < count; k++)
            firstFrames[k + 1] = firstFrames[k] + (k == 0 ? 0 : sizes[k - 1] / 4 + sizes[k] / 4);
    }

    /// <summary>
    /// Decodes the first <paramref name="frames"/> frames into <paramref name="target"/>, interleaved in
    /// the stream's channels, or (with <paramref name="mono"/>) as the mean of its channels
    /// (<see cref="AudioDownmix.MeanOfChannels"/>).
    /// </summary>
    public void DecodeInto(float[] target, long frames, bool mono, int runs)
    {
        int channels = Setup.channels;
        InRuns(RunCount(runs), (_, first, end) => DecodePackets(first, end, frames, (output, start, take) =>
        {
            if (mono) AudioDownmix.MeanOfChannels(output, target.AsSpan((int)start, take));
            else Interleave(output, channels, take, target, start * channels);
        }));
    }

    /// <summary>
    /// Decodes the first <paramref name="frames"/> frames into <paramref name="target"/> as 16-bit
    /// samples, interleaved, each packet's floats rounded as they are decoded (the float copy of the
    /// stream never exists). A sample that is not finite or lies beyond
    /// <see cref="AudioLimits.MaxSampleMagnitude"/> is written as silence and reported.
    /// </summary>
    /// <returns>The interleaved index and value of the first such sample, or index -1 when there is none.</returns>
    public (long index, float value) DecodeInto(short[] target, long frames, int runs)
    {
        runs = RunCount(runs);
        int channels = Setup.channels;
        var bad = new (long index, float value)[runs];
        Array.Fill(bad, (-1, 0f));
        InRuns(runs, (run, first, end) => DecodePackets(first, end, frames, (output, start, take) =>
            bad[run] = Round(output, channels, start, take, target, bad[run])));
        foreach (var problem in bad)
            if (problem.index >= 0) return problem; // the earliest run's: the first bad sample of the stream
        return (-1, 0f);
    }

    /// <summary>Where a packet's decoded frames go: the decoder's channel buffers, the packet's first
    /// frame in the stream and how many of its frames to take.</summary>
    private delegate void PacketSink(float[][] output, long startFrame, int frames);

    private int RunCount(int runs) => Math.Clamp(runs, 1, Math.Max(1, audioPackets.Length));

    /// <summary>Splits the packets into <paramref name="runs"/> runs of about equal length and decodes them
    /// in parallel; each call gets the run's number and its packets' range.</summary>
    private void InRuns(int runs, Action<int, int, int> decodeRun)
    {
        int count = audioPackets.Length;
        if (runs == 1)
        {
            decodeRun(0, 0, count);
            return;
        }
        Parallel.For(0, runs, run => decodeRun(run, (int)((long)count * run / runs), (int)((long)count * (run + 1) / runs)));
    }

    /// <summary>Decodes the packets from <paramref name="first"/> to before <paramref name="end"/> (the one
    /// before <paramref name="first"/> too, for the overlap, its output unused) and hands each packet's
    /// frames up to <paramref name="frames"/> to <paramref name="sink"/>. Nothing is allocated per packet.</summary>
    private void DecodePackets(int first, int end, long frames, PacketSink sink)
    {
        if (first >= end || firstFrames[first] >= frames) return;
        var decoder = new VorbisPacketDecoder(Setup, packets);
        if (first > 0) decoder.Decode(audioPackets[first - 1]);
        for (int k = first; k < end; k++)
        {
            long start = firstFrames[k];
            if (start >= frames) break;
            int got = decoder.Decode(audioPackets[k]);
            int take = (int)Math.Min(got, frames - start);
            if (take > 0) sink(decoder.Output, start, take);
        }
    }

    /// <summary>Rounds one packet's frames into <paramref name="target"/>; returns the run's first bad sample so far.</summary>
    private static (long index, float value) Round(float[][] output, int channels, long start, int take, short[] target, (long index, float value) bad)
    {
        for (int c = 0; c < channels; c++)
        {
            var source = output[c];
            long at = start * channels + c;
            for (int i = 0; i < take; i++, at += channels)
            {
                float v = source[i];
                if (!float.IsFinite(v) || MathF.Abs(v) > AudioLimits.MaxSampleMagnitude)
                {
                    if (bad.index < 0 || at < bad.index) bad = (at, v);
                    target[at] = 0;
                    continue;
                }
                target[at] = Pcm16Samples.ToPcm16(v);
            }
        }
        return bad;
    }

    private static void Interleave(float[][] output, int channels, int frames, float[] target, long offset)
    {
        if (channels == 1)
        {
            Array.Copy(output[0], 0, target, offset, frames);
            return;
        }
        for (int c = 0; c < channels; c++)
        {
            var source = output[c];
            long at = offset + c;
            for (int i = 0; i < frames; i++, at += channels) target[at] = source[i];
        }
    }
}
