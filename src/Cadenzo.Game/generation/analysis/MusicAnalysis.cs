using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Everything the chart generator of own songs needs from the audio, computed once at import: the
/// onsets of <see cref="OnsetPicker"/> with the pitch and hold of their pitched sound (<see cref="HarmonicPart"/>),
/// the beat grid of <see cref="TempoEstimator"/>, the beats tracked through the song (<see cref="BeatTracker"/>;
/// empty without a steady beat) and where the music starts and ends (<see cref="MusicSpan"/>).
/// </summary>
public sealed record MusicAnalysis(IReadOnlyList<AnalysedOnset> onsets, BeatGrid grid, float lengthSeconds, MusicSpan music)
{
    /// <summary>Seconds of every tracked beat, in order; empty when the song has no steady beat.</summary>
    public IReadOnlyList<float> beats { get; init; } = Array.Empty<float>();

    /// <summary>
    /// Whether the charts of this analysis are rough: without a steady beat (<see cref="BeatGrid.isSteady"/>,
    /// confidence under <see cref="BeatGrid.SteadyFrom"/>) the notes follow the loudest sounds, off any grid.
    /// </summary>
    public bool chartsRoughly => !grid.isSteady;

    /// <summary>
    /// Analyses a clip. Progress hears 0 to 1 (the spectral pass is nearly all of the work);
    /// <paramref name="cancel"/> stops it with <see cref="OperationCanceledException"/>. More than one of
    /// <paramref name="workers"/> runs the spectral pass on that many threads, to the same result.
    /// </summary>
    public static MusicAnalysis Of(AudioClip clip, float? knownBpm = null, IProgress<float>? progress = null, CancellationToken cancel = default, int workers = 1)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // A mono clip is its own mix-down.
        ReadOnlyMemory<float> mono = clip.channels == 1 ? clip.Memory : SpectralFeatures.MonoOf(clip);
        cancel.ThrowIfCancellationRequested();
        var features = SpectralFeatures.Compute(mono, clip.frequency, progress == null ? null : f => progress.Report(0.9f * f), cancel, workers);
        var span = MusicSpan.Of(features);
        var onsets = HarmonicPart.Describe(features, OnsetPicker.Pick(features, mono.Span), span.end);
        cancel.ThrowIfCancellationRequested();
        var grid = TempoEstimator.Estimate(features, onsets, knownBpm);
        var beats = BeatTracker.Track(features, onsets, grid, tempoKnown: knownBpm is > 0f);
        progress?.Report(1f);
        return new MusicAnalysis(onsets, grid, clip.length, span) { beats = beats };
    }
}
