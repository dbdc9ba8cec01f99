using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// The colour palettes a player chooses from in the settings: the game's own colours, and one for
/// each of the three colour-vision deficiencies. Each dedicated palette places its colours along the
/// axis that deficiency still sees (blue against yellow and orange for the red-green deficiencies,
/// red and pink against teal for tritanopia) and steps their lightness from Perfect to Miss, so the
/// levels stay apart even in greyscale. All colours keep a 3:1 contrast on the level's background.
/// docs/results.md lists the colours and how they are checked.
/// </summary>
public static class ColorPalettes
{
    /// <summary>The game's own colours: gold, cyan, green and orange levels, a red miss.</summary>
    public static readonly ColorPalette Standard = new("Standard", null, Color.FromHex("#ff4d5e"), new[]
    {
        ("Cyan", Color.FromHex("#38d9f5")),
        ("Amber", Color.FromHex("#ffb938")),
        ("Rose", Color.FromHex("#ff4fa3")),
        ("Lime", Color.FromHex("#8be04e")),
    });

    /// <summary>Red-green (green cones missing): ivory, aqua, ochre and violet levels and a raspberry
    /// miss, each darker than the one before.</summary>
    public static readonly ColorPalette Deuteranopia = new("Deuteranopia",
        new[] { Color.FromHex("#ffffd8"), Color.FromHex("#49f7e9"), Color.FromHex("#d4ac00"), Color.FromHex("#aa81fe") },
        Color.FromHex("#d0587a"), new[]
        {
            ("Sky", Color.FromHex("#6fd0d6")),
            ("Yellow", Color.FromHex("#ffd51c")),
            ("Violet", Color.FromHex("#9870ff")),
            ("Sand", Color.FromHex("#f0dbcc")),
        });

    /// <summary>Red-green (red cones missing, so reds look dark): cream, aqua, amber and lavender levels
    /// and a light coral miss that keeps its contrast as a protanope sees it.</summary>
    public static readonly ColorPalette Protanopia = new("Protanopia",
        new[] { Color.FromHex("#ffffd2"), Color.FromHex("#60f4f5"), Color.FromHex("#fbbc18"), Color.FromHex("#be9eff") },
        Color.FromHex("#f76a6d"), new[]
        {
            ("Sky", Color.FromHex("#72d0da")),
            ("Amber", Color.FromHex("#e59d23")),
            ("Violet", Color.FromHex("#9870ff")),
            ("Ivory", Color.FromHex("#ffffd3")),
        });

    /// <summary>Blue-yellow: white, aqua, pink and sea-green levels and a red miss, alternating between
    /// teal and red as they darken; teal, coral, white and violet notes.</summary>
    public static readonly ColorPalette Tritanopia = new("Tritanopia",
        new[] { Color.FromHex("#ffffff"), Color.FromHex("#4efcff"), Color.FromHex("#f6b1af"), Color.FromHex("#68ac78") },
        Color.FromHex("#e6544e"), new[]
        {
            ("Teal", Color.FromHex("#12e0d2")),
            ("Coral", Color.FromHex("#ff7985")),
            ("White", Color.FromHex("#fffcff")),
            ("Violet", Color.FromHex("#8e70e3")),
        });

    /// <summary>The palettes in the order the settings offer them; the first is the default.</summary>
    public static readonly ColorPalette[] All = { Standard, Deuteranopia, Protanopia, Tritanopia };

    /// <summary>The settings' help line.</summary>
    public const string HelpLine = "Judgement and note colours made for colour-blind players.";

    /// <summary>The palette stored under <paramref name="id"/>; the default for an unknown name.</summary>
    public static ColorPalette ById(string? id)
    {
        foreach (var palette in All)
            if (string.Equals(palette.id, id, StringComparison.Ordinal)) return palette;
        return All[0];
    }
}
