using Cadenzo.Engine;

/// <summary>Dresses a level list entry once its index is known: the level's difficulty line and an icon colour.</summary>
public class LevelEntryDecoration : Component
{
    private iLevels? entry;
    private Text? difficultyText;
    private Image? icon;
    private Color[] iconColors = Array.Empty<Color>();

    private Func<int, string> difficultyOf = _ => "";

    /// <summary>The entry to dress, its difficulty label, its icon, the icon colours by index and the
    /// difficulty text of a level by build index.</summary>
    public void Bind(iLevels levelEntry, Text difficulty, Image iconImage, Color[] colors, Func<int, string> difficultyOfLevel)
    {
        difficultyOf = difficultyOfLevel;
        entry = levelEntry;
        difficultyText = difficulty;
        icon = iconImage;
        iconColors = colors;
    }

    protected override void Start()
    {
        if (entry == null) return;
        if (difficultyText != null) difficultyText.text = difficultyOf(entry.index + iLevelsManager.FirstLevelBuildIndex);
        if (icon != null && iconColors.Length > 0 && entry.index >= 0) icon.color = iconColors[entry.index % iconColors.Length];
    }
}
