using BenchmarkDotNet.Attributes;
using Cadenzo.Engine;

namespace Cadenzo.Bench.Audio;

/// <summary>
/// Decoding one Ogg Vorbis song into a clip, in parallel runs of packets (what the game does for songs
/// of 4 s and more) and in one pass (shorter songs). Set against the clip's own size, the allocation
/// shows what decoding costs beyond the clip itself.
/// The song is the file CADENZO_BENCH_OGG names, e.g. a 3-minute song from `oggenc -q 5 song.wav`.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class OggDecodeBench
{
    public const string SongVariable = "CADENZO_BENCH_OGG";
    private string path = "";
    private byte[] bytes = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        Log.ToFile = false;
        path = Environment.GetEnvironmentVariable(SongVariable) ?? "";
        if (!File.Exists(path))
            throw new InvalidOperationException($"Set {SongVariable} to an Ogg Vorbis file to decode (oggenc -q 5 -o song.ogg song.wav makes one).");
        bytes = File.ReadAllBytes(path);
        var clip = AudioDecoder.Load(path);
        Console.WriteLine($"// clip: {clip.lengthSeconds:0.0} s, {clip.Data.Length * 4L / 1e6:0.0} MB of samples");
    }

    [Benchmark(Baseline = true)]
    public int ParallelChunks() => OggVorbisDecoder.Decode(path, "bench", bytes).samples;

    [Benchmark]
    public int OnePass() => OggVorbisDecoder.Decode(path, "bench", bytes, _ => 1).samples;

    /// <summary>The parallel decode into 16-bit samples, as songs are kept: half the clip's memory.</summary>
    [Benchmark]
    public int ParallelChunksPcm16() => OggVorbisDecoder.DecodePcm16(path, "bench", bytes).samples;

    /// <summary>NVorbis reading the same stream in one pass, into a buffer of the clip's size: the general decoder for comparison.</summary>
    [Benchmark]
    public int NVorbisOnePass()
    {
        using var reader = new NVorbis.VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
        var samples = new float[reader.TotalSamples * reader.Channels];
        int count = 0, read;
        while (count < samples.Length && (read = reader.ReadSamples(samples, count, Math.Min(8192, samples.Length - count))) > 0) count += read;
        return count;
    }
}
