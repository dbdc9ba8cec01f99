using Cadenzo.Content;
using Cadenzo.Engine;
using Cadenzo.Game.Tests.Flow;

namespace Cadenzo.Tests.Content;

/// <summary>
/// Base of the tests of the player's songs: small song assets with one second of audio written into
/// my-songs (or elsewhere), and an import queue of the test's own.
/// </summary>
public abstract class OwnSongTest : FlowTest
{
    protected OwnSongTest() => SongImportQueue.Reset();

    public override void Dispose()
    {
        SongImportQueue.Reset();
        SongAssetFile.AudioLoader = AudioDecoder.Load;
        base.Dispose();
    }

    /// <summary>Writes "<paramref name="name"/>.wav" and its asset into <paramref name="folder"/> (my-songs by default).</summary>
    protected static string WriteSong(string name, int bpm = 120, int notes = 2, string? folder = null, bool generated = false)
    {
        folder ??= SongLibrary.FolderPath;
        Directory.CreateDirectory(folder);
        var audio = Path.Combine(folder, name + ".wav");
        WavWriter.Write(audio, new AudioClip(name, new float[8000], 1, 8000));
        var song = new SongItem { name = name, bpm = bpm };
        for (int i = 0; i < notes; i++)
            song.notes.Add(new MidiNote { noteName = NoteName.C, noteOctave = 4, time = 0.25f * (i + 1), noteLength = 0.25f, beatIndex = i + 1, beatLengthIndex = 1 });
        if (generated)
        {
            song.useGenetator = true;
            song.runtimeGenerate = true;
            // Thresholds no onset passes: the generated chart is empty.
            song.generator = new SequenceGenerator { algorithm = Algorithm.OnsetRandom, reseed = false, onsetMinThreshold = 1e9f, onsetMaxThreshold = 2e9f };
            song.onsetData = new float[4];
        }
        var asset = SongAssetFile.AssetPathFor(audio);
        SongAssetFile.Save(song, asset, audio);
        return asset;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; background work gets real time to finish.</summary>
    protected static void StepUntil(Func<bool> done, string what, double timeoutSeconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < timeoutSeconds, $"timed out waiting for {what}");
            Step();
            Thread.Yield();
        }
    }
}
