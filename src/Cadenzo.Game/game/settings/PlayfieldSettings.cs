using Cadenzo;
using Cadenzo.Engine;

/// <summary>
/// The player's playfield: upscroll (notes rise to a hit line near the top) and how far from the
/// edge the hit line stands, as a share of the screen's height. Stored in the settings; every level
/// is built with the <see cref="Geometry"/> they give.
/// </summary>
public static class PlayfieldSettings
{
    public const string UpscrollKey = "Upscroll";
    public const string HitLinePositionKey = "HitLinePosition";

    /// <summary>The hit line's distance from the edge, as a share of the screen's height: 1/16 to 6/16
    /// (6% to 38%) in steps of 1/32; 3/16 (19%) by default.</summary>
    public const float MinHitLinePosition = 1f / 16f, MaxHitLinePosition = 6f / 16f, DefaultHitLinePosition = 3f / 16f, HitLinePositionStep = 1f / 32f;

    public static bool upscroll
    {
        get => StoredSettings.GetInt(UpscrollKey, 0) == 1;
        set => StoredSettings.SetInt(UpscrollKey, value ? 1 : 0);
    }

    public static float hitLinePosition
    {
        get => SnapPosition(StoredSettings.GetFloat(HitLinePositionKey, DefaultHitLinePosition));
        set => StoredSettings.SetFloat(HitLinePositionKey, SnapPosition(value));
    }

    /// <summary>The playfield the settings ask for.</summary>
    public static PlayfieldGeometry Geometry() =>
        new(upscroll ? ScrollDirection.Up : ScrollDirection.Down, hitLinePosition * PlayfieldGeometry.ViewHeight);

    /// <summary>The value clamped to its range and put on its step; anything unreadable is the default.</summary>
    public static float SnapPosition(float v)
    {
        if (!float.IsFinite(v)) return DefaultHitLinePosition;
        return MathF.Round(Math.Clamp(v, MinHitLinePosition, MaxHitLinePosition) / HitLinePositionStep) * HitLinePositionStep;
    }
}
