using BenchmarkDotNet.Attributes;
using Cadenzo.Engine;

namespace Cadenzo.Bench.Audio;

/// <summary>
/// Loading one song file as a level does (16-bit samples; a WAV file read straight into the clip)
/// against loading it into float samples. The allocation is the clip plus what decoding needs beside it.
/// The files are those CADENZO_BENCH_SONGS names, separated by ';', e.g. one 10-minute song as WAV,
/// Ogg (oggenc) and MP3 (lame).
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class SongLoadBench
{
    public const string SongsVariable = "CADENZO_BENCH_SONGS";

    public static IEnumerable<string> Songs() =>
        (Environment.GetEnvironmentVariable(SongsVariable) ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries);

    [ParamsSource(nameof(Songs))]
    public string Song { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        Log.ToFile = false;
        if (!File.Exists(Song))
            throw new InvalidOperationException($"Set {SongsVariable} to song files separated by ';' (a WAV, an Ogg from oggenc, an MP3 from lame).");
    }

    [Benchmark(Baseline = true)]
    public int Float() => AudioDecoder.Load(Song).samples;

    [Benchmark]
    public int Pcm16() => AudioDecoder.LoadSong(Song).samples;
}
