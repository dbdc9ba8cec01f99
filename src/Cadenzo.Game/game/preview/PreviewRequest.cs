using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// What to preview for one song-list entry: its audio (a file, or a clip already in memory), where the
/// preview starts (null: the decoder finds the loudest repeated section, from <see cref="onsets"/> when
/// the song's stored analysis has them, else from the decoded audio) and how long it plays.
/// </summary>
public sealed record PreviewRequest(string key, string? audioPath, Func<AudioClip?>? memoryClip, double? startSeconds, double lengthSeconds,
    IReadOnlyList<AnalysedOnset>? onsets = null);
