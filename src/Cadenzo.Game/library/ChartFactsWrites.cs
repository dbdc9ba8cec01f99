using Microsoft.Data.Sqlite;

namespace Cadenzo.Library;

/// <summary>
/// Sets the difficulty rating and the preview point of a song asset's chart (either may be null:
/// not known). The rating model and the preview finder store what they work out here, the rating with
/// the model's version (<see cref="DifficultyRating.ModelVersion"/> unless given); a rescan that finds
/// the asset changed clears both, since they belong to the old chart.
/// </summary>
public sealed class StoreChartFacts(string assetPath, double? rating, double? previewSeconds, int ratingModel = DifficultyRating.ModelVersion) : ILibraryWrite
{
    public string what => $"the rating and preview of {assetPath}";

    public void Apply(SqliteConnection connection, SqliteTransaction transaction)
    {
        using var command = StoreSongs.Command(connection, transaction,
            "UPDATE charts SET rating = $rating, rating_model = $model, preview_seconds = $preview WHERE song_id = (SELECT id FROM songs WHERE asset_path = $asset)",
            "$rating", "$model", "$preview", "$asset");
        StoreSongs.Set(command, rating, rating == null ? null : ratingModel, previewSeconds, assetPath);
        command.ExecuteNonQuery();
    }
}
