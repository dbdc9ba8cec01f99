using Cadenzo.Engine;

namespace Cadenzo.Tests.Core;

/// <summary>Builds songs and level scenes for tests and runs them on the manual audio output,
/// whose DSP clock follows the stepped frames.</summary>
internal static class LevelRig
{
    public const int LevelBuildIndex = 3;

    /// <summary>Starts a manual output that renders each frame's real time, so the DSP clock runs with Step().</summary>
    public static ManualAudioOutput StartAudio()
    {
        var output = new ManualAudioOutput(followFrameLoop: true) { CaptureOutput = false };
        AudioEngine.Start(output);
        return output;
    }

    public static AudioClip SilentClip(float seconds, int rate = 8000) =>
        new("silence", new float[(int)(seconds * rate)], 1, rate);

    public static MidiNote Note(int track, float beat, NoteAction action, float lengthBeats = 0, SwipeDirection direction = SwipeDirection.Up, int bpm = 120)
    {
        float spb = 60f / bpm;
        return new MidiNote
        {
            noteName = SongItem.noteNameMapping[track],
            noteOctave = LevelMappingAssets.OctaveOf(action, direction),
            beatIndex = beat,
            beatLengthIndex = lengthBeats,
            time = beat * spb,
            noteLength = lengthBeats * spb,
        };
    }

    public static SongItem Song(IEnumerable<MidiNote> notes, float clipSeconds, int bpm = 120) => new()
    {
        name = "Test Song",
        bpm = bpm,
        clip = SilentClip(clipSeconds),
        notes = notes.ToList(),
    };

    /// <summary>Taps, long presses and swipes of every direction spread over four tracks.</summary>
    public static List<MidiNote> MixedChart()
    {
        var notes = new List<MidiNote>();
        float beat = 4;
        for (int round = 0; round < 3; round++)
        {
            notes.Add(Note(0, beat, NoteAction.Tap));
            notes.Add(Note(1, beat + 0.5f, NoteAction.Tap));
            notes.Add(Note(2, beat + 1, NoteAction.LongPress, lengthBeats: 2));
            notes.Add(Note(3, beat + 1.5f, NoteAction.Swipe, direction: SwipeDirection.Up));
            notes.Add(Note(0, beat + 2, NoteAction.Swipe, direction: SwipeDirection.Left));
            notes.Add(Note(1, beat + 2.5f, NoteAction.Swipe, direction: SwipeDirection.Right));
            notes.Add(Note(3, beat + 3, NoteAction.Swipe, direction: SwipeDirection.Down));
            notes.Add(Note(0, beat + 3.5f, NoteAction.LongPress, lengthBeats: 1));
            notes.Add(Note(1, beat + 4, NoteAction.Tap));
            notes.Add(Note(2, beat + 4, NoteAction.Tap));
            beat += 6;
        }
        return notes;
    }

    public static LevelScene Load(SongItem song, LevelOptions options)
    {
        iLevelsManager.CurrentLevel = LevelBuildIndex;
        LevelScene? level = null;
        SceneManager.LoadSceneNow("Level", _ => level = LevelSceneBuilder.Create(song, options), LevelBuildIndex);
        return level!;
    }

    /// <summary>Steps frames until the song has finished (or the limit is reached); returns the frames run.</summary>
    public static int RunUntilFinished(LevelScene level, int maxFrames, Action<int>? eachFrame = null)
    {
        bool finished = false;
        level.songManager.onSongFinished.AddListener(() => finished = true);
        int frame = 0;
        for (; frame < maxFrames && !finished; frame++)
        {
            eachFrame?.Invoke(frame);
            FrameLoop.Step(1.0 / 60.0);
        }
        return frame;
    }
}
