using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Makes a song's chart when it is played: at random on the beat grid, or from the song's onset data
/// on the quarter-beat grid. Every note lasts one beat, has octave 3 and the pitch name of its track
/// (<see cref="SongItem.noteNameMapping"/>). Draws come from the engine's shared random generator,
/// which each run reseeds.
/// </summary>
public class SequenceGenerator : SequenceGeneratorBase
{
    public Algorithm algorithm = Algorithm.Random;
    /// <summary>Seed from the clock on every run instead of from <see cref="seed"/>.</summary>
    public bool reseed = true;
    public int seed;
    /// <summary>Number of tracks the notes are spread over, at most <see cref="SongItem.maxTrackNumberForMapping"/>.</summary>
    public int targetTrackCount = 4;
    /// <summary>Compare onset strengths as fractions of the song's onsetMax.</summary>
    public bool usePercentage;
    /// <summary>Exclusive lower bound of a usable onset strength.</summary>
    public float onsetMinThreshold;
    /// <summary>Inclusive upper bound of a usable onset strength.</summary>
    public float onsetMaxThreshold;
    public float onsetMinThresholdPercentage;
    public float onsetMaxThresholdPercentage;
    /// <summary>Notes may fall on the half beat.</summary>
    public bool allowHalfStep = true;
    /// <summary>Notes may fall on the first and third quarter of a beat.</summary>
    public bool allowQuarterStep = true;
    /// <summary>Generated notes lie more than this many beats apart; on the quarter-beat grid, never negative.</summary>
    public float closeBeatDistance;

    private sealed class TickState
    {
        public Func<int> TickCount = RunSeed.ClockSeed;
    }

    private static readonly ContextSlot<TickState> tickState = new();

    /// <summary>The millisecond tick count used to reseed (a number that follows from the run seed when
    /// one is fixed); replaceable so that tests can tell runs apart.</summary>
    internal static Func<int> TickCount { get => tickState.Value.TickCount; set => tickState.Value.TickCount = value; }
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(() => TickCount = RunSeed.ClockSeed);

    public override List<MidiNote>? OnGenerateSequence(SongItem songItem)
    {
        if (songItem == null || songItem.clip == null)
        {
            Log.Error("Failed to generate, the clip or the songItem is null");
            return null;
        }
        // A tempo of 0 would make every note infinitely long; the song keeps its authored notes instead.
        if (songItem.bpm <= 0)
        {
            Log.Error("Failed to generate for song \"" + songItem.name + "\": its bpm is " + songItem.bpm + ", it must be positive.");
            return null;
        }
        if (songItem.bpm > ChartLimits.MaxBpm)
        {
            Log.Error("Failed to generate for song \"" + songItem.name + "\": its bpm is " + songItem.bpm + ", at most " + ChartLimits.MaxBpm + " can be played.");
            return null;
        }
        if (UsableTrackCount(songItem.name, targetTrackCount) is not int tracks) return null;

        SharedRandom.InitState(reseed ? TickCount() : seed);
        AudioClip clip = songItem.clip;
        float totalBeats = SongItem.RoundToNearestBeat(clip.length * songItem.bpm / 60f);

        var notes = new List<MidiNote>();
        if (algorithm == Algorithm.OnsetRandom)
            return GenerateFromOnsets(songItem, tracks, notes) ? notes : null;
        GenerateRandom(songItem.bpm, totalBeats, tracks, notes);
        return notes;
    }

    /// <summary>Snaps <see cref="closeBeatDistance"/> to the quarter-beat grid and keeps it at 0 or above; run after editing.</summary>
    public void OnValidate()
    {
        closeBeatDistance = SongItem.RoundToNearestBeat(closeBeatDistance);
        if (closeBeatDistance < 0f) closeBeatDistance = 0f;
    }

    /// <summary>
    /// Per beat: above 0.9 a chord of up to two notes, each track taking one with even chance; otherwise
    /// one beat in five rests and the rest get a single note on a lane drawn from 0..3 that differs from
    /// the previous single note's lane (lanes beyond the track count stay empty).
    /// </summary>
    private static void GenerateRandom(int bpm, float totalBeats, int tracks, List<MidiNote> notes)
    {
        float secondsPerBeat = 60f / bpm;
        int previousLane = -1;
        // A whole-number counter: a float one stops advancing at 2^24 and the loop would never end.
        // At most two notes a beat, so the cap keeps the chart within the notes a song may hold.
        long beats = float.IsFinite(totalBeats) && totalBeats > 0f
            ? Math.Min((long)Math.Ceiling(totalBeats), ChartLimits.MaxNotesPerSong / 2)
            : 0;
        for (long beat = 0; beat < beats; beat++)
        {
            float c = beat;
            float v = SharedRandom.value;
            if (v > 0.9f)
            {
                int placed = 0;
                for (int j = 0; j < tracks; j++)
                {
                    float u = SharedRandom.value;
                    if (placed < 2 && u <= 0.5f)
                    {
                        notes.Add(NewNote(j, c, c * secondsPerBeat, secondsPerBeat));
                        placed++;
                    }
                }
                continue;
            }
            float w = SharedRandom.value;
            if (w < 0.2f) continue;
            int lane = SharedRandom.Range(0, 4);
            while (lane == previousLane) lane = SharedRandom.Range(0, 4);
            previousLane = lane;
            if (lane < tracks) notes.Add(NewNote(lane, c, c * secondsPerBeat, secondsPerBeat));
        }
    }

    /// <summary>One note per usable onset block, at the block's start time and its nearest quarter beat; false when there is no onset data.</summary>
    private bool GenerateFromOnsets(SongItem songItem, int tracks, List<MidiNote> notes)
    {
        float[]? onsets = songItem.onsetData;
        if (onsets == null || onsets.Length == 0)
        {
            Log.Warning("Onset data is empty, nothing generated.");
            return false;
        }
        AudioClip clip = songItem.clip!;
        int bpm = songItem.bpm;
        float secondsPerBeat = 60f / bpm;
        float previousBeat = -1f;
        for (int i = 0; i < onsets.Length; i++)
        {
            float time = AudioAnalysis.getTimeFromIndex(clip, i);
            float beat = SongItem.RoundToNearestBeat(time * bpm / 60f);
            if (previousBeat != -1f && beat - previousBeat <= closeBeatDistance) continue;

            float value = onsets[i];
            if (usePercentage)
            {
                value /= songItem.onsetMax;
                if (!(onsetMinThresholdPercentage < value && value <= onsetMaxThresholdPercentage)) continue;
            }
            else if (!(onsetMinThreshold < value && value <= onsetMaxThreshold))
            {
                continue;
            }

            float fraction = beat - MathF.Floor(beat);
            if (fraction == 0.5f && !allowHalfStep) continue;
            if ((fraction == 0.25f || fraction == 0.75f) && !allowQuarterStep) continue;

            notes.Add(NewNote(SharedRandom.Range(0, tracks), beat, time, secondsPerBeat));
            previousBeat = beat;
        }
        return true;
    }

    private static MidiNote NewNote(int track, float beatIndex, float time, float secondsPerBeat) => new()
    {
        noteName = SongItem.noteNameMapping[track],
        noteOctave = 3,
        time = time,
        noteLength = secondsPerBeat,
        beatIndex = beatIndex,
        beatLengthIndex = 1f,
    };
}
