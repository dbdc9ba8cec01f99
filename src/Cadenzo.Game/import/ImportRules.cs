namespace Cadenzo.Import;

/// <summary>What the game can play of an imported chart.</summary>
public static class ImportRules
{
    public const int MinLanes = SongItem.minLanes;
    public const int MaxLanes = SongItem.maxTrackNumberForMapping;

    public static bool IsPlayableLaneCount(int lanes) => lanes >= MinLanes && lanes <= MaxLanes;

    /// <summary>The end of a refusal for a lane count the game does not play.</summary>
    public const string LaneCountsText = "levels have 4 to 8 lanes";
}
