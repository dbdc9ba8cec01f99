using BenchmarkDotNet.Attributes;
using Cadenzo.Engine;

namespace Cadenzo.Bench.Core;

/// <summary>
/// The frame a section loop jumps in: 8 tracks, a 10,000-note chart, a loop over 20 s of it (400 notes
/// at 0.05 s spacing) with the song standing at its end, so every call is a jump: the audio's fading
/// seek, the clock's restart, the notes set up afresh, and then the frame. A frame of a 60 Hz display
/// has 16.7 ms; the goal is no frame over 50 ms.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SectionLoopJumpBenchmark
{
    private const int NoteCount = 10_000;
    private SongManager song = null!;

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
            float beat = 8 + i * 0.1f;
            notes.Add(new MidiNote { noteName = SongItem.noteNameMapping[i % 8], noteOctave = LevelMappingAssets.TapOctave, beatIndex = beat, time = beat * 0.5f });
        }
        float length = notes[^1].time + 5f;
        var item = new SongItem { name = "Bench", bpm = 120, notes = notes, clip = new AudioClip("silence", new float[(int)(length * 48000) * 2], 2, 48000) };
        iLevelsManager.CurrentLevel = 3;
        LevelScene? level = null;
        SceneManager.LoadSceneNow("Level", _ => level = LevelSceneBuilder.Create(item, new LevelOptions { trackCount = 8, delaySeconds = 0, poolSizePerType = 80, playbackRate = 0.75f, keepPitch = true }), 3);
        song = level!.songManager;
        for (int i = 0; i < 60 * 45; i++) FrameLoop.Step(1.0 / 60);
    }

    [Benchmark(Description = "Jump back to a 20 s section's lead-in, and its frame")]
    public void JumpFrame()
    {
        song.PlaySection(40 - 1.5, 40, 60, 0.75f);
        FrameLoop.Step(1.0 / 60);
    }
}
