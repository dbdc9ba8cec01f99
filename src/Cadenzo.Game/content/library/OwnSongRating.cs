using Cadenzo.Engine;
using Cadenzo.Library;

namespace Cadenzo.Content;

/// <summary>
/// The rating of an own or imported song's chart for the level list. A song listed from the library
/// index with a stored rating takes it as it stands; otherwise the chart is rated from its asset and the
/// rating is stored in the index, so the next start reads no asset for it. An asset read only for its
/// rating is not kept: the level reads it again when played, and the list holds no chart of each song.
/// The index keeps the model's version with the number and lists only ratings of the current model, so
/// a changed model (a raised <see cref="DifficultyRating.ModelVersion"/>) rates every chart again.
/// </summary>
public static class OwnSongRating
{
    public static ChartRating? Of(OwnSong own)
    {
        if (own.indexed is { rating: { } stored } row)
            return new ChartRating(stored, row.noteCount, row.lengthSeconds, 1, DifficultyRating.ModelVersion);
        var song = own.assetRead ? own.song : Read(own);
        if (song == null) return null;
        var rating = SongRating.Of(song);
        if (rating != null && own.indexed != null)
            SongLibraryIndex.Current?.SetChartFacts(own.assetPath, rating.value, song.previewStart >= 0 ? song.previewStart : own.indexed.previewSeconds);
        return rating;
    }

    private static SongItem? Read(OwnSong own) =>
        SongAssetFile.TryLoad(own.assetPath, decodeAudio: false, out var read) ? read : null;
}
