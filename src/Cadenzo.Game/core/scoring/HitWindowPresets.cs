using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// The hit-window presets a player chooses from in the settings. Adding a preset is one entry in
/// <see cref="All"/> (and its column in docs/results.md): the settings row and its help line, the stored
/// choice, the judging, the drawing and the best-score keys all follow from it.
/// </summary>
public static class HitWindowPresets
{
    /// <summary>Perfect 45 ms, Great 90, Good 135, Bad 180; a long note may be let go from the Good
    /// window before its tail.</summary>
    public static readonly HitWindowTable Standard = new("Standard", "", new HitWindow[]
    {
        new("Perfect", 45f, 1.0f) { color = Color.FromHex("#ffd23f"), burstScale = 1.2f, bandColor = Color.FromHex("#22ccff") },
        new("Great", 90f, 0.8f) { color = Color.FromHex("#3fe6ff"), burstScale = 1.05f, bandColor = Color.FromHex("#4cf08a") },
        new("Good", 135f, 0.5f) { color = Color.FromHex("#6ef27a"), burstScale = 0.92f, bandColor = Color.FromHex("#ffd23f") },
        new("Bad", 180f, 0.2f) { color = Color.FromHex("#ff9a3c"), burstScale = 0.8f, bandColor = Color.FromHex("#ff8a3d") },
    }, releaseLevel: 2) { summary = "Perfect ±45 ms" };

    /// <summary>Every window of the standard preset × 0.75; its best scores are kept apart.</summary>
    public static readonly HitWindowTable Strict = Standard.Scaled("Strict", "#Strict", "every window × 0.75", 0.75f);

    /// <summary>The presets in the order the settings offer them; the first is the default.</summary>
    public static readonly HitWindowTable[] All = { Standard, Strict };

    /// <summary>The settings' help line: each preset with its summary.</summary>
    public static string HelpLine() =>
        "How close a hit must be. " + string.Join("; ", All.Select(p => p.id + ": " + p.summary)) + ". Each keeps its own bests.";

    /// <summary>The preset stored under <paramref name="id"/>; the default for an unknown name.</summary>
    public static HitWindowTable ById(string? id)
    {
        foreach (var preset in All)
            if (string.Equals(preset.id, id, StringComparison.Ordinal)) return preset;
        return All[0];
    }
}
