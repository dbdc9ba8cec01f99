using System.Text.Json.Serialization;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Makes an Easy, Normal or Hard chart from the music analysis stored with it (<see cref="onsets"/>) and the
/// song's beat grid (<see cref="SongItem.beatOffset"/>, <see cref="SongItem.tempoConfidence"/>), through
/// <see cref="ChartPlanner"/>. Nothing is analysed while playing, and there is no chance in it: the same
/// asset always gives the same chart. Taps have octave 4, long notes octave 5.
/// </summary>
public class BeatChartGenerator : SequenceGeneratorBase
{
    /// <summary>"Easy", "Normal" or "Hard".</summary>
    public string difficulty = DifficultyProfile.Normal;
    /// <summary>Number of tracks the notes are spread over, at most <see cref="SongItem.maxTrackNumberForMapping"/>.</summary>
    public int targetTrackCount = 4;
    /// <summary>The tempo the grid runs at, not rounded; 0 uses the song's bpm.</summary>
    public float beatsPerMinute;
    /// <summary>The song's onsets as the import found them, in time order.</summary>
    public AnalysedOnset[] onsets = Array.Empty<AnalysedOnset>();
    /// <summary>Seconds where the music starts (<see cref="MusicSpan"/>); no note comes before it.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public float musicStart;
    /// <summary>Seconds where the music ends; no note comes after it. 0 (assets analysed before this was stored) limits nothing.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public float musicEnd;

    /// <summary>
    /// Seconds of every beat tracked through the song (<see cref="BeatTracker"/>), in order; the notes then
    /// stand on these beats and their subdivisions. Null (assets analysed before beats were tracked, or a song
    /// without a steady beat) charts on the steady grid of <see cref="beatsPerMinute"/> as before.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonConverter(typeof(BeatTimesJson))]
    public float[]? beats;

    [JsonIgnore]
    public string? lastProblem { get; private set; }

    public override List<MidiNote>? OnGenerateSequence(SongItem songItem)
    {
        lastProblem = null;
        if (songItem == null || songItem.clip == null)
        {
            Log.Error("Failed to generate, the clip or the songItem is null");
            return null;
        }
        var notes = Generate(songItem, songItem.clip.length, out string? problem);
        lastProblem = problem;
        return notes;
    }

    /// <summary>The chart for a song of <paramref name="lengthSeconds"/>, without its audio: the analysis
    /// this generator holds is all it needs (the rating of a listed song uses it, on a worker, so this
    /// leaves <see cref="lastProblem"/> to the play's own generation).</summary>
    public List<MidiNote>? Generate(SongItem songItem, float lengthSeconds) => Generate(songItem, lengthSeconds, out _);

    private List<MidiNote>? Generate(SongItem songItem, float lengthSeconds, out string? problem)
    {
        problem = null;
        if (UsableTrackCount(songItem.name, targetTrackCount) is not int tracks) return null;
        var profile = DifficultyProfile.Find(difficulty);
        if (profile == null)
        {
            Log.Warning($"Song \"{songItem.name}\": unknown difficulty \"{difficulty}\"; using {DifficultyProfile.Normal}. Use Easy, Normal or Hard.");
            profile = DifficultyProfile.NormalProfile;
        }
        if (onsets == null || onsets.Length == 0)
        {
            problem = "the analysis found no sounds to place notes on (is the audio silent?)";
            return new List<MidiNote>();
        }

        float bpm = beatsPerMinute > 0f ? beatsPerMinute : songItem.bpm;
        var grid = new BeatGrid(bpm, songItem.beatOffset, bpm > 0f ? songItem.tempoConfidence : 0f);
        var tracked = beats;
        if (tracked != null && !Ascending(tracked))
        {
            Log.Warning($"Song \"{songItem.name}\": its stored beats are not in ascending order, so the chart uses the steady beat grid; analyse the song again to track its beats.");
            tracked = null;
        }
        var planned = ChartPlanner.Plan(onsets, grid, lengthSeconds, profile, tracks, new MusicSpan(musicStart, musicEnd), tracked);
        float secondsPerBeat = bpm > 0f ? 60f / bpm : 0.5f;
        var notes = new List<MidiNote>(planned.Count);
        foreach (var note in planned)
        {
            float beats = note.isLong ? note.lengthSeconds / secondsPerBeat : 1f;
            notes.Add(new MidiNote
            {
                noteName = SongItem.noteNameMapping[note.lane],
                noteOctave = note.isLong ? LevelMappingAssets.LongPressOctave : LevelMappingAssets.TapOctave,
                time = note.time,
                noteLength = beats * secondsPerBeat,
                beatIndex = note.time / secondsPerBeat,
                beatLengthIndex = beats,
            });
        }
        return notes;
    }

    private static bool Ascending(float[] times)
    {
        for (int i = 1; i < times.Length; i++)
            if (!(times[i] > times[i - 1])) return false;
        return true;
    }
}
