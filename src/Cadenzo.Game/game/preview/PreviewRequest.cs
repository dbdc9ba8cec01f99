using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// What to preview for one song-list entry: its audio (a file, or a clip already in memory), where the
/// preview starts (null: the decoder finds the loudest repeated section, from <see cref="onsets"/> when
/// the song's stored analysis has them, else from the decoded audio) and how long it plays.
/// </summary>
public sealed record PreviewRequest(string key, string? audioPath, Func<AudioClip?>? memoryClip, double? startSeconds, double lengthSeconds,
    IReadOnlyList<AnalysedOnset>? onsets = null)
{
    /// <summary>The request as the song's asset gives it (its point, length and onsets), when reading the
    /// asset is left to the first use: the decoder's worker, not the frame in which the song was focused.</summary>
    public Lazy<PreviewRequest>? fromAsset { get; init; }

    /// <summary>This request with what its asset gives filled in.</summary>
    public PreviewRequest resolved => fromAsset?.Value ?? this;
}
