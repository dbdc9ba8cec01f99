using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>The colour and burst size of each hit level, so a glance tells how good a hit was.</summary>
public static class HitLevelPalette
{
    public const string MissName = "Miss";

    public static readonly Color Perfect = Color.FromHex("#ffd23f");
    public static readonly Color Great = Color.FromHex("#3fe6ff");
    public static readonly Color Good = Color.FromHex("#6ef27a");
    public static readonly Color Bad = Color.FromHex("#ff9a3c");
    public static readonly Color Miss = Color.FromHex("#ff4d5e");
    /// <summary>For a hit without a level yet (a long note just pressed).</summary>
    public static readonly Color Neutral = Color.FromHex("#fff4d6");

    public static Color ColorOf(string? levelName) => levelName switch
    {
        "Perfect" => Perfect,
        "Great" => Great,
        "Good" => Good,
        "Bad" => Bad,
        MissName => Miss,
        _ => Neutral,
    };

    /// <summary>How large a hit burst is drawn for this level.</summary>
    public static float BurstScale(string? levelName) => levelName switch
    {
        "Perfect" => 1.2f,
        "Great" => 1.05f,
        "Good" => 0.92f,
        "Bad" => 0.8f,
        _ => 1f,
    };
}
