namespace Cadenzo;

/// <summary>The song's beat: a steady pulse of <see cref="beatsPerMinute"/> whose first beat falls at <see cref="beatOffset"/>.</summary>
/// <param name="beatsPerMinute">Tempo, not rounded.</param>
/// <param name="beatOffset">Seconds from the start of the audio to the first beat, in [0, one beat).</param>
/// <param name="confidence">How steady the pulse is, 0 (none found) to 1 (a metronome).</param>
public readonly record struct BeatGrid(float beatsPerMinute, float beatOffset, float confidence)
{
    /// <summary>Below this confidence a chart ignores the grid and follows the onsets alone.</summary>
    public const float SteadyFrom = 0.12f;

    public bool isSteady => confidence >= SteadyFrom && beatsPerMinute > 0f;

    public float secondsPerBeat => 60f / beatsPerMinute;
}
