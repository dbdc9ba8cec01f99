using System.Globalization;
using System.Text;
using Cadenzo.Engine;

/// <summary>
/// Dresses a level list row for the song it shows: the line under the name and an icon colour. A
/// song with one chart shows that chart's line ("Easy  |  96 bpm"); a song with several shows its
/// difficulties easiest first with the chosen one in brackets and the tempo
/// ("Easy · [Normal] · Hard  |  120 bpm"), and the chosen chart's own note when it has one.
/// </summary>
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

    /// <summary>Shows <paramref name="song"/>'s line and colour.</summary>
    public void Show(SongEntry song)
    {
        if (entry == null) return;
        string chartLine = difficultyOf(entry.index + iLevelsManager.FirstLevelBuildIndex);
        if (difficultyText != null) difficultyText.text = Line(song, chartLine);
        int colour = song.listOrder;
        if (icon != null && iconColors.Length > 0 && colour >= 0) icon.color = iconColors[colour % iconColors.Length];
    }

    /// <summary>The line under a song's name; <paramref name="chartLine"/> is the chosen chart's own line.</summary>
    public static string Line(SongEntry song, string chartLine)
    {
        if (song.charts.Count == 1) return chartLine;
        var line = new StringBuilder();
        for (int i = 0; i < song.charts.Count; i++)
        {
            if (i > 0) line.Append(" · ");
            if (i == song.chosen) line.Append('[').Append(song.chartNames[i]).Append(']');
            else line.Append(song.chartNames[i]);
        }
        if (song.chosenChart.bpm is int bpm) line.Append("  |  ").Append(bpm.ToString(CultureInfo.InvariantCulture)).Append(" bpm");
        return line.ToString();
    }
}
