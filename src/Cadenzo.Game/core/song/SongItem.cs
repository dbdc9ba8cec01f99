using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// A song asset: its audio, tempo, authored chart and the settings for generating a chart instead.
/// Saved to and loaded from disk with <see cref="SongAssetFile"/>.
/// </summary>
public class SongItem
{
    /// <summary>Number of track indexes that <see cref="noteNameMapping"/> covers.</summary>
    public const int maxTrackNumberForMapping = 8;
    /// <summary>Lane count of a song whose asset does not say.</summary>
    public const int defaultLanes = 4;
    /// <summary>Fewest lanes a level is played with.</summary>
    public const int minLanes = 4;

    /// <summary>The pitch name that stands for each track index in the charts the game writes itself.</summary>
    public static readonly NoteName[] noteNameMapping =
    {
        NoteName.C, NoteName.D, NoteName.E, NoteName.F, NoteName.G, NoteName.A, NoteName.B, NoteName.CSharp,
    };

    private sealed class SharedState
    {
        public Func<AudioClip, float, float[]>? OnsetDetector;
    }

    private static readonly ContextSlot<SharedState> sharedState = new();

    /// <summary>
    /// Runs onset detection on a clip with a sensitivity and returns one strength per analysis block.
    /// Installed by the onset detection code; <see cref="GenerateOnset"/> reports an error while it is missing.
    /// </summary>
    public static Func<AudioClip, float, float[]>? OnsetDetector { get => sharedState.Value.OnsetDetector; set => sharedState.Value.OnsetDetector = value; }
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(() => OnsetDetector = null);

    /// <summary>Asset name; recordings are filed under it.</summary>
    public string name = "";
    /// <summary>
    /// Path of the audio file relative to the asset file (forward slashes), or null when the song has
    /// no audio file. Set when the asset is loaded; used when it is saved.
    /// </summary>
    public string? audioFile;
    /// <summary>The song's audio; its length is the song's length.</summary>
    public AudioClip? clip;
    /// <summary>
    /// Further audio files (stems) that play together with <see cref="audioFile"/>, started on the same
    /// audio frame; paths relative to the asset file, forward slashes. Empty for a single audio file.
    /// </summary>
    public List<string> stems = new();
    /// <summary>The decoded <see cref="stems"/> that could be loaded; set when the asset is loaded.</summary>
    public List<AudioClip> stemClips = new();
    /// <summary>Number of lanes the chart is written for, 4 to 8 (<see cref="defaultLanes"/> when not set).</summary>
    public int lanes = defaultLanes;
    /// <summary>Tempo in beats per minute; seconds per beat = 60 / bpm.</summary>
    public int bpm;
    /// <summary>Milliseconds the chart sits later than the audio (negative: earlier); the song clock
    /// takes it off, so notes of a chart authored a little off the audio meet its beats.</summary>
    public float offset;
    /// <summary>Authoring option of chart import; not read while playing.</summary>
    public bool useCurrentBpmMidiImport;
    /// <summary>The authored chart, in authoring order.</summary>
    public List<MidiNote> notes = new();
    /// <summary>The chart comes from <see cref="generator"/>.</summary>
    public bool useGenetator;
    /// <summary>Generation runs each time the song is played.</summary>
    public bool runtimeGenerate;
    public SequenceGeneratorBase? generator;
    /// <summary>Sensitivity handed to onset detection by <see cref="GenerateOnset"/>.</summary>
    public float onsetSensitivity = 1.0f;
    /// <summary>Onset strength of each analysis block of <see cref="clip"/>, as <see cref="GenerateOnset"/> returns it.</summary>
    public float[]? onsetData;
    /// <summary>Smallest value of <see cref="onsetData"/>.</summary>
    public float onsetMin;
    /// <summary>Largest value of <see cref="onsetData"/>; percentage thresholds of the generator divide by it.</summary>
    public float onsetMax;
    /// <summary>Seconds from the start of the audio to the first beat, as estimated from the audio (0 when unknown).</summary>
    public float beatOffset;
    /// <summary>How steady the estimated beat is, 0 (no pulse found, or never estimated) to 1.</summary>
    public float tempoConfidence;
    /// <summary>
    /// The generated chart is rough: the analysis found no steady beat, so the notes follow the loudest
    /// sounds; the level list entry says so. Set at import, so the menu needs no analysis.
    /// </summary>
    public bool roughChart;
    /// <summary>Performer of the song, from the audio file's tags; null when unknown.</summary>
    public string? artist;
    /// <summary>Name of the chart's difficulty for songs that come in several charts: "Easy", "Normal" or
    /// "Hard" for the generated charts of an own song, the chart's own name (e.g. "Hard") for an imported
    /// one; null when the song has a single chart.</summary>
    public string? difficulty;

    /// <summary>Where the song's preview in the song list starts, in seconds of its audio (a chart's own
    /// preview point, kept at import); negative when the chart gives none.</summary>
    public float previewStart = -1f;
    /// <summary>How long the preview plays, in seconds; 0: the usual length.</summary>
    public float previewLength;

    /// <summary>
    /// Why the last <see cref="GetNotes"/> gave no notes although the song generates its chart, in words a
    /// player can read on the song's entry; null when the chart had notes.
    /// </summary>
    public string? chartProblem { get; private set; }

    /// <summary>
    /// The chart to play: a generated one when run-time generation is set up and succeeds, otherwise
    /// fresh copies of the authored notes, so that run-time marks never reach the asset.
    /// </summary>
    public List<MidiNote> GetNotes()
    {
        if (useGenetator && runtimeGenerate && generator != null)
        {
            var generated = generator.OnGenerateSequence(this);
            if (generated != null)
            {
                chartProblem = generated.Count == 0 ? EmptyChartReason(generator) : null;
                if (chartProblem != null) Log.Warning($"Song \"{name}\": {chartProblem}");
                return generated;
            }
        }
        chartProblem = null;
        return CopyAuthoredNotes();
    }

    private static string EmptyChartReason(SequenceGeneratorBase generator) => generator switch
    {
        BeatChartGenerator { lastProblem: string problem } => "its generated chart has no notes: " + problem + ".",
        SequenceGenerator { algorithm: Algorithm.OnsetRandom } =>
            "its generated chart has no notes: no onset strength lies between the generator's thresholds; raise onsetMaxThreshold (or set usePercentage with onsetMaxThresholdPercentage 1).",
        _ => "its generated chart has no notes; check the generator's settings in the song asset.",
    };

    private List<MidiNote> CopyAuthoredNotes()
    {
        var source = notes;
        if (source == null) return new List<MidiNote>();
        var copies = new List<MidiNote>(source.Count);
        foreach (var note in source)
        {
            // A hole in a hand-edited list is left out rather than failing the whole song.
            if (note != null) copies.Add(new MidiNote(note));
        }
        return copies;
    }

    /// <summary>
    /// Snaps a beat count to the nearest quarter beat, halves to the even quarter
    /// (0.125 gives 0, 0.375 gives 0.5).
    /// </summary>
    public static float RoundToNearestBeat(float value)
    {
        float quarters = value * 4f;
        double rounded = Math.Round((double)quarters, MidpointRounding.ToEven);
        return (float)rounded * 0.25f;
    }

    /// <summary>
    /// The onset strengths of <see cref="clip"/>, detected with <see cref="onsetSensitivity"/>.
    /// Returns an empty array (and logs an error) when there is no clip or no detector.
    /// </summary>
    public float[] GenerateOnset()
    {
        if (clip == null)
        {
            Log.Error($"Cannot detect onsets for song \"{name}\": it has no audio clip.");
            return Array.Empty<float>();
        }
        var detector = OnsetDetector;
        if (detector == null)
        {
            Log.Error($"Cannot detect onsets for song \"{name}\": no onset detector is installed.");
            return Array.Empty<float>();
        }
        return detector(clip, onsetSensitivity) ?? Array.Empty<float>();
    }

    /// <summary>Authoring step: detects onsets and stores them with their smallest and largest value.</summary>
    public void UpdateOnsetData()
    {
        var onsets = GenerateOnset();
        onsetData = onsets;
        onsetMin = onsets.Length == 0 ? 0f : onsets.Min();
        onsetMax = onsets.Length == 0 ? 0f : onsets.Max();
    }

    /// <summary>Takes over the note list of a record read from a file; the list is shared, not copied.</summary>
    public void LoadNotesFrom(LiteSongItem liteSongItem)
    {
        if (liteSongItem == null)
        {
            Log.Warning($"Song \"{name}\": no song record to load notes from; its notes are unchanged.");
            return;
        }
        liteSongItem.notes ??= new List<MidiNote>();
        notes = liteSongItem.notes;
    }

    /// <summary>
    /// A new asset with the same settings: the clip and generator assets are shared, the notes and
    /// onset data are copied, so editing the copy leaves this asset alone.
    /// </summary>
    public SongItem Clone()
    {
        var copy = (SongItem)MemberwiseClone();
        copy.notes = CopyAuthoredNotes();
        copy.onsetData = onsetData == null ? null : (float[])onsetData.Clone();
        copy.stems = new List<string>(stems);
        copy.stemClips = new List<AudioClip>(stemClips);
        return copy;
    }

    public override string ToString() => $"SongItem \"{name}\" ({bpm} bpm, {notes?.Count ?? 0} notes)";
}
