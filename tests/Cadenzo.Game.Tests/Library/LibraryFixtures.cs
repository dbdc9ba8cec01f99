using Cadenzo.Content;
using Cadenzo.Engine;
using Cadenzo.Library;

namespace Cadenzo.Tests.Library;

/// <summary>Small song assets in a my-songs folder, and a library index over them.</summary>
internal static class LibraryFixtures
{
    public static string WriteSong(string folder, string name, int bpm, string? subfolder = null)
    {
        string dir = subfolder == null ? folder : Path.Combine(folder, subfolder);
        Directory.CreateDirectory(dir);
        var audio = Path.Combine(dir, name + ".wav");
        WavWriter.Write(audio, new AudioClip(name, new float[8000], 1, 8000));
        var song = new SongItem { name = name, bpm = bpm, artist = "Tester", difficulty = "Normal" };
        song.notes.Add(new MidiNote { noteName = NoteName.C, noteOctave = 4, time = 0.25f, noteLength = 0f, beatIndex = 1, beatLengthIndex = 0 });
        song.notes.Add(new MidiNote { noteName = NoteName.D, noteOctave = 4, time = 0.5f, noteLength = 0.25f, beatIndex = 2, beatLengthIndex = 1 });
        string asset = SongAssetFile.AssetPathFor(audio);
        SongAssetFile.Save(song, asset, audio);
        return Path.GetFullPath(asset);
    }

    /// <summary>A library index of <paramref name="dataDir"/> whose my-songs is <paramref name="songs"/>.</summary>
    public static SongLibraryIndex Open(string dataDir, string songs) =>
        SongLibraryIndex.Open(dataDir, songs) ?? throw new InvalidOperationException("library.db could not be made");

    /// <summary>Runs one rescan and returns what it found (a generous bound: it runs on a worker).</summary>
    public static LibraryChanges Rescan(SongLibraryIndex index)
    {
        LibraryChanges? result = null;
        using var done = new ManualResetEventSlim();
        void OnScanned(LibraryChanges changes) { result = changes; done.Set(); }
        index.scanned += OnScanned;
        try
        {
            index.StartScan();
            Assert.True(done.Wait(TimeSpan.FromSeconds(30)), "the rescan did not finish");
        }
        finally { index.scanned -= OnScanned; }
        Assert.True(index.writer.Flush(TimeSpan.FromSeconds(30)));
        return result!;
    }
}
