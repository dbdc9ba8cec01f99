namespace Cadenzo.Tools;

/// <summary>The outcome of one analysis: what was written where, and the series behind the summary and the plot.</summary>
public sealed class AnalysisReport
{
    public required string audioPath { get; init; }
    public required string assetPath { get; init; }
    /// <summary>True when the asset did not exist and was created.</summary>
    public required bool created { get; init; }
    public required SongItem song { get; init; }
    public required int sampleRate { get; init; }
    public required int channels { get; init; }
    public required double lengthSeconds { get; init; }
    public required float sensitivity { get; init; }
    /// <summary>Seconds spent loading (decoding) the audio.</summary>
    public required double loadSeconds { get; init; }
    /// <summary>Seconds spent detecting onsets.</summary>
    public required double analysisSeconds { get; init; }
    /// <summary>Onset strength per block, as stored in the asset.</summary>
    public required float[] onsets { get; init; }
    /// <summary>Spectral flux per block.</summary>
    public required float[] fluxes { get; init; }
    /// <summary>Moving threshold per block.</summary>
    public required float[] thresholds { get; init; }
    /// <summary>Seconds per block.</summary>
    public required float blockSeconds { get; init; }
    /// <summary>The estimated beat (its tempo is the asset's when the asset or the author gave one).</summary>
    public required BeatGrid grid { get; init; }
    /// <summary>Notes in the chart the asset's generator makes now; null when the asset does not generate.</summary>
    public required int? chartNotes { get; init; }
    /// <summary>Notes about the run (an audio reference that was changed, a tempo that was replaced).</summary>
    public List<string> notes { get; } = new();

    public int blocks => onsets.Length;

    public int onsetCount
    {
        get
        {
            int count = 0;
            foreach (float value in onsets) if (value != 0f) count++;
            return count;
        }
    }

    /// <summary>Block of the strongest onset (the first one if several tie), or -1 when there is none.</summary>
    public int strongestBlock
    {
        get
        {
            int best = -1;
            for (int i = 0; i < onsets.Length; i++)
                if (onsets[i] > 0f && (best < 0 || onsets[i] > onsets[best])) best = i;
            return best;
        }
    }

    /// <summary>Start of block <paramref name="index"/> in seconds.</summary>
    public float TimeOf(int index) => index * blockSeconds;
}
