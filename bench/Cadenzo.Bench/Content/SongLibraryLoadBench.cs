using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Cadenzo.Content;
using Cadenzo.Engine;

namespace Cadenzo.Bench.Content;

/// <summary>
/// Listing a library of own songs at start-up: every asset is read (a 3-minute chart of one tap a
/// beat), no audio is decoded. The audio files are tiny; listing only checks that they exist.
/// </summary>
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 2, iterationCount: 8)]
[MemoryDiagnoser]
public class SongLibraryLoadBench
{
    [Params(10, 100)]
    public int songs;

    private string dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "cadenzo-bench-library-" + Guid.NewGuid().ToString("N"));
        DataFolder.Override(dataDir);
        Directory.CreateDirectory(SongLibrary.FolderPath);
        for (int i = 0; i < songs; i++)
        {
            string name = $"Song {i:D3}";
            var audio = Path.Combine(SongLibrary.FolderPath, name + ".wav");
            WavWriter.Write(audio, new AudioClip(name, new float[800], 1, 8000));
            var song = new SongItem { name = name, bpm = 120 };
            for (int beat = 1; beat < 360; beat++)
                song.notes.Add(new MidiNote { noteName = SongItem.noteNameMapping[beat % 4], noteOctave = 4, time = beat * 0.5f, noteLength = 0.5f, beatIndex = beat, beatLengthIndex = 1 });
            SongAssetFile.Save(song, SongAssetFile.AssetPathFor(audio), audio);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DataFolder.Override(null);
        Directory.Delete(dataDir, recursive: true);
    }

    [Benchmark]
    public int Load() => SongLibrary.Load().Count;
}
