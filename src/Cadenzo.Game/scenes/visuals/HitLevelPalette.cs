using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>The colour and burst size of each judgement, so a glance tells how good a hit was: a hit
/// level's come from its entry in the level's hit-window table; a miss and a hit without a level
/// have their own.</summary>
public static class HitLevelPalette
{
    public const string MissName = "Miss";

    public static readonly Color Perfect = HitWindowPresets.Standard[0].color;
    public static readonly Color Great = HitWindowPresets.Standard[1].color;
    public static readonly Color Good = HitWindowPresets.Standard[2].color;
    public static readonly Color Bad = HitWindowPresets.Standard[3].color;
    public static readonly Color Miss = Color.FromHex("#ff4d5e");
    /// <summary>For a hit without a level yet (a long note just pressed).</summary>
    public static readonly Color Neutral = Color.FromHex("#fff4d6");

    /// <summary>The colour of a judgement with the standard windows.</summary>
    public static Color ColorOf(string? levelName) => ColorOf(HitWindowPresets.Standard, levelName);

    /// <summary>The colour of a judgement: its level's in <paramref name="windows"/>, red for a miss,
    /// neutral for anything else.</summary>
    public static Color ColorOf(HitWindowTable windows, string? levelName) => ColorOf(windows, levelName, Miss);

    /// <summary>The colour of a judgement: its level's in <paramref name="windows"/>,
    /// <paramref name="missColor"/> for a miss (the level's palette), neutral for anything else.</summary>
    public static Color ColorOf(HitWindowTable windows, string? levelName, Color missColor)
    {
        if (levelName == MissName) return missColor;
        int level = windows.IndexOf(levelName);
        return level < 0 ? Neutral : windows[level].color;
    }

    /// <summary>How large a hit burst is drawn for this level with the standard windows.</summary>
    public static float BurstScale(string? levelName) => BurstScale(HitWindowPresets.Standard, levelName);

    /// <summary>How large a hit burst is drawn for this level of <paramref name="windows"/> (1 for no level).</summary>
    public static float BurstScale(HitWindowTable windows, string? levelName)
    {
        int level = windows.IndexOf(levelName);
        return level < 0 ? 1f : windows[level].burstScale;
    }
}
