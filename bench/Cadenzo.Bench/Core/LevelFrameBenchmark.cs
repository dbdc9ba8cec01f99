using BenchmarkDotNet.Attributes;
using Cadenzo.Engine;

namespace Cadenzo.Bench.Core;

/// <summary>
/// One frame of a running level: 8 tracks, a 10,000-note chart (a note every 0.1 s), the note
/// pool warmed up, the DSP clock following the frames. Each frame advances 1 ms of song time, so
/// the whole run stays inside the chart; notes spawn, move, pass the line (misses) and return to the pool.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LevelFrameBenchmark
{
    private const int NoteCount = 10_000;
    private const double FrameSeconds = 0.001;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        Log.ToFile = false;
        DataFolder.Override(Path.Combine(Path.GetTempPath(), "cadenzo-bench"));
        GameHost.Reset(seed: 1);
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
        float length = notes[^1].time + 5f;
        var song = new SongItem { name = "Bench", bpm = 120, notes = notes, clip = new AudioClip("silence", new float[(int)(length * 4000)], 1, 4000) };
        // Counter texts are made once per value; a long play has seen these before.
        for (int i = 0; i <= NoteCount; i++) DecimalText.Of(i);

        iLevelsManager.CurrentLevel = 3;
        SceneManager.LoadSceneNow("Level", LevelSceneBuilder.Build(song, new LevelOptions { trackCount = 8, delaySeconds = 0, poolSizePerType = 80 }), 3);
        // Into the chart: the pool has handed out and taken back notes on every track.
        for (int i = 0; i < 12_000; i++) FrameLoop.Step(FrameSeconds);
    }

    [Benchmark]
    public void OneFrame() => FrameLoop.Step(FrameSeconds);
}
