using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Cadenzo.Engine;

namespace Cadenzo.Bench.Core;

/// <summary>
/// One level frame with a short and a very long chart of the same density (8 tracks, a note every
/// 0.1 s): the frame must cost the same and allocate nothing however long the chart is. The run is
/// a fixed number of 1 ms frames so that even the short chart lasts to the end of it.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 6, invocationCount: 8_000)]
public class ChartLengthFrameBenchmark
{
    private const double FrameSeconds = 0.001;
    // Song time covered by set-up plus the whole run, with room to spare; the clip ends after it.
    private const float RunSeconds = 100f;

    [Params(1_000, 1_000_000)]
    public int NoteCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        Log.ToFile = false;
        DataFolder.Override(Path.Combine(Path.GetTempPath(), "cadenzo-bench"));
        EngineHost.Reset();
        AudioEngine.Start(new ManualAudioOutput(followFrameLoop: true) { CaptureOutput = false });

        var notes = new List<MidiNote>(NoteCount);
        for (int i = 0; i < NoteCount; i++)
        {
            float beat = 8 + i * 0.2f;
            notes.Add(new MidiNote
            {
                noteName = SongItem.noteNameMapping[i % 8],
                noteOctave = LevelMappingAssets.TapOctave,
                beatIndex = beat,
                time = beat * 0.5f,
            });
        }
        var song = new SongItem { name = "Bench", bpm = 120, notes = notes, clip = new AudioClip("silence", new float[(int)(RunSeconds * 4000)], 1, 4000) };
        for (int i = 0; i <= 2_000; i++) DecimalText.Of(i);

        iLevelsManager.CurrentLevel = 3;
        SceneManager.LoadSceneNow("Level", LevelSceneBuilder.Build(song, new LevelOptions { trackCount = 8, delaySeconds = 0, poolSizePerType = 80 }), 3);
        for (int i = 0; i < 12_000; i++) FrameLoop.Step(FrameSeconds);
    }

    [Benchmark]
    public void OneFrame() => FrameLoop.Step(FrameSeconds);
}
