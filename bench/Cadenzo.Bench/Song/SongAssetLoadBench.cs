using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Cadenzo.Engine;

namespace Cadenzo.Bench.Song;

/// <summary>
/// Loading a song asset of about 10 MB (100,000 notes and a 3-minute song's onset data three times
/// over) from disk, against reading the same file and parsing it as a bare JSON document. The load
/// should cost at most 1.5× the bare parse and allocate at most twice the file's size.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class SongAssetLoadBench
{
    private string path = "";

    /// <summary>Size of the asset file in bytes, to set the allocations against.</summary>
    public long FileBytes { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        Log.ToFile = false;
        var rng = new Random(5);
        var song = new SongItem { name = "Bench", bpm = 128, onsetData = new float[3 * 7751] };
        for (int i = 0; i < 100_000; i++)
        {
            float beat = i * 0.25f + (float)rng.NextDouble() * 0.01f;
            song.notes.Add(new MidiNote
            {
                noteName = SongItem.noteNameMapping[i % 8],
                noteOctave = 1 + i % 3,
                beatIndex = beat,
                time = beat * 60f / 128f,
                beatLengthIndex = i % 5 == 0 ? 1.5f : 0f,
                noteLength = i % 5 == 0 ? 0.703125f : 0f,
            });
        }
        for (int i = 0; i < song.onsetData.Length; i++) song.onsetData[i] = rng.NextDouble() < 0.2 ? (float)rng.NextDouble() * 40f : 0f;
        path = Path.Combine(Path.GetTempPath(), "cadenzo-bench-asset.song.json");
        File.WriteAllBytes(path, SongAssetFile.Write(song, null));
        FileBytes = new FileInfo(path).Length;
        Console.WriteLine($"// asset file: {FileBytes / 1e6:F1} MB");
    }

    [Benchmark(Baseline = true)]
    public int BareJsonParse()
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        return document.RootElement.GetProperty("notes").GetArrayLength();
    }

    [Benchmark]
    public int LoadAsset() => SongAssetFile.Read(File.ReadAllBytes(path), "bench").notes.Count;

    [GlobalCleanup]
    public void Cleanup() => File.Delete(path);
}
