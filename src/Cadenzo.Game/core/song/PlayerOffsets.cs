using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// The player's two timing offsets, in milliseconds, kept in stored settings.
/// <para>Audio offset: how much later than the game expects the player hears the audio (a slow
/// sound device, wireless headphones). Positive moves judgement and notes later against the audio;
/// the calibration and the results screen set it to the mean of the player's timing errors.</para>
/// <para>Visual offset: moves only the drawn notes. Positive draws them that much further along
/// (for a display that shows frames late); judgement does not change.</para>
/// </summary>
public static class PlayerOffsets
{
    public const string AudioOffsetKey = "AudioOffsetMs";
    public const string VisualOffsetKey = "VisualOffsetMs";
    /// <summary>Offsets beyond this many milliseconds are taken as this (a setting that large is a fault).</summary>
    public const float LimitMilliseconds = 1000f;

    public static float audioMilliseconds
    {
        get => Read(AudioOffsetKey);
        set => StoredSettings.SetFloat(AudioOffsetKey, Clamp(value));
    }

    public static float visualMilliseconds
    {
        get => Read(VisualOffsetKey);
        set => StoredSettings.SetFloat(VisualOffsetKey, Clamp(value));
    }

    private static float Read(string key) => Clamp(StoredSettings.GetFloat(key, 0f));

    private static float Clamp(float ms) => float.IsFinite(ms) ? Math.Clamp(ms, -LimitMilliseconds, LimitMilliseconds) : 0f;
}
