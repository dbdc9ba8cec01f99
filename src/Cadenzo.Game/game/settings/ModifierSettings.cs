using Cadenzo;
using Cadenzo.Engine;

/// <summary>
/// The player's modifiers in the settings: lane order (mirror, random), lane cover and its size
/// (which the cover keys change during play), beside upscroll and the hit line's position in
/// <see cref="PlayfieldSettings"/>. <see cref="ForPlay"/> makes the set one play is built with.
/// </summary>
public static class ModifierSettings
{
    public const string LaneOrderKey = "LaneOrder";
    public const string LaneCoverKey = "LaneCover";
    public const string LaneCoverSizeKey = "LaneCoverSize";

    /// <summary>Keys that make the lane cover smaller and larger during play, one step each.</summary>
    public const KeyCode CoverSmallerKey = KeyCode.Minus, CoverLargerKey = KeyCode.Equals;

    public static LaneOrder laneOrder
    {
        get => StoredSettings.GetInt(LaneOrderKey, 0) switch { 1 => LaneOrder.Mirror, 2 => LaneOrder.Random, _ => LaneOrder.Normal };
        set => StoredSettings.SetInt(LaneOrderKey, (int)value);
    }

    public static LaneCover laneCover
    {
        get => StoredSettings.GetInt(LaneCoverKey, 0) switch { 1 => LaneCover.Sudden, 2 => LaneCover.Hidden, _ => LaneCover.Off };
        set => StoredSettings.SetInt(LaneCoverKey, (int)value);
    }

    public static int laneCoverPercent
    {
        get => Modifiers.ClampCover(StoredSettings.GetInt(LaneCoverSizeKey, Modifiers.DefaultCoverPercent));
        set => StoredSettings.SetInt(LaneCoverSizeKey, Modifiers.ClampCover(value));
    }

    /// <summary>The modifiers of the next play; a random lane order draws its seed now (from the run
    /// seed with <c>--seed</c>, so a seeded run repeats).</summary>
    public static Modifiers ForPlay() => new()
    {
        scroll = PlayfieldSettings.upscroll ? ScrollDirection.Up : ScrollDirection.Down,
        hitLinePosition = PlayfieldSettings.hitLinePosition,
        laneOrder = laneOrder,
        randomSeed = laneOrder == LaneOrder.Random ? RunSeed.ClockSeed() : 0,
        cover = laneCover,
        coverPercent = laneCoverPercent,
    };

    /// <summary>The hint shown in a level with a cover: which keys change its size.</summary>
    public static string CoverKeysHint => "- / = cover size";
}
