using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Cadenzo.Content;
using Cadenzo.Engine;
using Cadenzo.Library;

namespace Cadenzo.Bench.Library;

/// <summary>
/// Start-up and rescans of a large library with the library index: listing the songs from
/// library.db (no asset read), a rescan of the unchanged folder (every asset's fingerprint compared,
/// none read), against listing by reading every asset (a 3-minute chart of one tap a beat), as a
/// start without the index does.
/// </summary>
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 2, iterationCount: 6)]
[MemoryDiagnoser]
public class LibraryIndexBench
{
    [Params(1000, 10000)]
    public int songs;

    private string dataDir = "";
    private SongLibraryIndex index = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "cadenzo-bench-index-" + Guid.NewGuid().ToString("N"));
        DataFolder.Override(dataDir);
        Log.ToConsole = false;
        Log.ToFile = false;
        var folder = SongLibrary.FolderPath;
        Directory.CreateDirectory(folder);
        var audioBytes = WavBytes();
        for (int i = 0; i < songs; i++)
        {
            string name = $"Song {i:D5}";
            string dir = Path.Combine(folder, name);
            Directory.CreateDirectory(dir);
            var audio = Path.Combine(dir, name + ".wav");
            File.WriteAllBytes(audio, audioBytes);
            var song = new SongItem { name = name, bpm = 120 };
            for (int beat = 1; beat < 360; beat++)
                song.notes.Add(new MidiNote { noteName = SongItem.noteNameMapping[beat % 4], noteOctave = 4, time = beat * 0.5f, noteLength = 0.5f, beatIndex = beat, beatLengthIndex = 1 });
            SongAssetFile.Save(song, SongAssetFile.AssetPathFor(audio), audio);
        }
        index = SongLibraryIndex.Open(dataDir, folder)!;
        index.ListSongs();
        index.writer.Flush(TimeSpan.FromMinutes(5));
    }

    private static byte[] WavBytes()
    {
        string temp = Path.GetTempFileName();
        WavWriter.Write(temp, new AudioClip("a", new float[800], 1, 8000));
        var bytes = File.ReadAllBytes(temp);
        File.Delete(temp);
        return bytes;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        index.Dispose();
        DataFolder.Override(null);
        Directory.Delete(dataDir, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int ListByReadingEveryAsset() => SongLibrary.Load().Count;

    [Benchmark]
    public int ListFromIndex() => index.ListSongs().Count;

    [Benchmark]
    public int RescanUnchanged() => index.ScanNow().unchanged;
}
