using Cadenzo;
using System.Globalization;
using Cadenzo.Content;
using Cadenzo.Engine;

/// <summary>
/// The import side of a level list entry. While a dropped file is imported the entry shows its name,
/// a progress bar and the percentage, and cannot be played; a failed import shows its error line
/// (and can be dismissed). An entry of the player's own song offers "Remove", which asks for a
/// confirmation before the song's files are deleted.
/// </summary>
public class LevelEntryStatus : Component
{
    public static readonly Color ErrorColor = Color.FromHex("#ff7a7a");

    public iLevels? entry;
    public Text? statusText;
    public GameObject? progressGroup;
    public Image? progressFill;
    public GameObject? removeButton;
    public Text? removeCaption;
    public Button? entryButton;
    /// <summary>The "BEST" caption over the score; an entry that is not a level yet has no score.</summary>
    public GameObject? bestCaption;
    /// <summary>Asks "remove this song?" and runs the action on yes; set by the level list.</summary>
    public Action<string, Action>? confirm;
    /// <summary>Called after the entry's song was removed (with the line of what was kept, if anything) or its failed import dismissed.</summary>
    public Action<LevelEntryStatus, string?>? removed;

    private PendingImport? import;
    private int shownPercent = -1;

    /// <summary>The import this entry stands for, or null once it is a level.</summary>
    public PendingImport? pending => import;
    /// <summary>The song item shown, or null while an import is shown.</summary>
    public LevelListItem? shownItem => shownSong;

    /// <summary>Shows <paramref name="item"/> until it is done.</summary>
    public void ShowImport(PendingImport item)
    {
        RestoreLook();
        import = item;
        shownSong = null;
        if (entry != null) entry.index = -1;
        if (entry?.NameTxt != null) entry.NameTxt.text = item.displayName;
        if (entry?.Scoretxt != null) entry.Scoretxt.text = "";
        if (entryButton != null) entryButton.interactable = false;
        removeButton?.SetActive(false);
        bestCaption?.SetActive(false);
        progressGroup?.SetActive(true);
        shownPercent = -1;
        Refresh();
    }

    /// <summary>Shows a group's header: its pack and count, foldable by Enter (never a level).</summary>
    public void ShowHeader(SongGroupHeader header)
    {
        RestoreLook();
        import = null;
        shownSong = null;
        if (entry != null) entry.index = -1;
        if (entry?.NameTxt != null)
        {
            entry.NameTxt.text = header.title;
            FlowUi.FitOneLine(entry.NameTxt, iLevelsManager.NameWidthUnits, HeaderFontSize, 36f);
        }
        if (entry?.Scoretxt != null) entry.Scoretxt.text = "";
        if (statusText != null) statusText.text = header.line;
        if (entryButton != null) entryButton.interactable = true;
        removeButton?.SetActive(false);
        bestCaption?.SetActive(false);
        progressGroup?.SetActive(false);
    }

    /// <summary>Shows the song of <paramref name="item"/> (its name, score and line are set by the list):
    /// playable, with "Remove" for the player's own songs, or the line of what a removal kept.</summary>
    public void ShowLevel(LevelListItem item)
    {
        import = null;
        shownSong = item;
        RestoreLook();
        if (entryButton != null) entryButton.interactable = true;
        bestCaption?.SetActive(true);
        progressGroup?.SetActive(false);
        if (item.keptMessage != null)
        {
            ShowKept(item.keptMessage);
            return;
        }
        var own = entry == null ? null : GameBuild.OwnSongAt(entry.index);
        bool removable = OwnSongsOf(item).Count > 0;
        removeButton?.SetActive(removable);
        // The charts of a song make a longer line: it shrinks to stay clear of "Remove" and the score.
        if (statusText != null && item.song?.charts.Count > 1)
            FlowUi.FitOneLine(statusText, removable ? ChartsLineWidth : ChartsLineWidthNoRemove, statusText.fontSize, ChartsLineMinFont);
        if (statusText != null && own != null)
        {
            // The note on a rough chart is longer than a tempo line: two smaller lines left of "Remove".
            if (own.showsRoughChartNote)
            {
                statusText.text = Wrap(own.description, NoteLineChars, NoteLines);
                statusText.fontSize = NoteFontSize;
            }
            else if (own.generatedNoNotes) statusText.text = own.description;
            statusText.color = own.generatedNoNotes ? ErrorColor : FlowUi.DimText;
        }
    }

    protected override void Update()
    {
        if (import != null) Refresh();
    }

    /// <summary>Puts back what an error or a note changed on this row (rows show other items as the list scrolls).</summary>
    private void RestoreLook()
    {
        if (statusText != null)
        {
            var rect = statusText.gameObject.GetComponent<RectTransform>();
            regularFontSize ??= statusText.fontSize;
            regularTextSize ??= rect?.sizeDelta;
            statusText.fontSize = regularFontSize.Value;
            statusText.color = FlowUi.DimText;
            if (rect != null && regularTextSize is { } size) rect.sizeDelta = size;
        }
        var button = removeButton?.GetComponent<RectTransform>();
        if (button != null)
        {
            regularRemovePlace ??= button.anchoredPosition;
            button.anchoredPosition = regularRemovePlace.Value;
        }
        if (removeCaption != null) removeCaption.text = "Remove";
    }

    private void ShowKept(string message)
    {
        if (statusText != null)
        {
            // The song is gone, but the player must read which files were kept: the entry stays, unplayable, with that line.
            statusText.text = Wrap(message, ErrorLineChars, ErrorLines);
            statusText.color = ErrorColor;
            statusText.fontSize = ErrorFontSize;
        }
        if (entryButton != null) entryButton.interactable = false;
        removeButton?.SetActive(false);
        bestCaption?.SetActive(false);
        if (entry?.Scoretxt != null) entry.Scoretxt.text = "";
    }

    private static List<Cadenzo.Content.OwnSong> OwnSongsOf(LevelListItem item)
    {
        var own = new List<OwnSong>();
        if (item.song == null) return own;
        foreach (var chart in item.song.charts)
            if (GameBuild.OwnSongAt(chart.levelEntry) is { } song) own.Add(song);
        return own;
    }

    private void Refresh()
    {
        if (import == null) return;
        if (import.state == ImportState.Failed)
        {
            if (shownPercent == -2) return;
            shownPercent = -2;
            progressGroup?.SetActive(false);
            if (statusText != null)
            {
                // The error gets the whole width of the row, in up to two lines; the log has it whole.
                statusText.text = Wrap(import.error ?? "The import failed.", ErrorLineChars, ErrorLines);
                statusText.color = ErrorColor;
                statusText.fontSize = ErrorFontSize;
                var rect = statusText.gameObject.GetComponent<RectTransform>();
                if (rect != null) rect.sizeDelta = new System.Numerics.Vector2(-170f, rect.sizeDelta.Y);
            }
            removeButton?.SetActive(true);
            var button = removeButton?.GetComponent<RectTransform>();
            if (button != null) button.anchoredPosition = new System.Numerics.Vector2(-130f, 45f); // where the score stands on a level
            if (removeCaption != null) removeCaption.text = "Dismiss";
            return;
        }
        if (progressFill != null) progressFill.fillAmount = import.progress;
        int percent = (int)(import.progress * 100f);
        if (percent == shownPercent || statusText == null) return;
        shownPercent = percent; // the text changes only when the figure does
        statusText.text = (import.state == ImportState.Waiting ? "Waiting to import… " : "Importing… ") + percent.ToString(CultureInfo.InvariantCulture) + "%";
        statusText.color = FlowUi.DimText;
    }

    private const float ErrorFontSize = 30f;
    private const float HeaderFontSize = 56f;
    private const float NoteFontSize = 28f;
    private const float ChartsLineWidth = 460f, ChartsLineWidthNoRemove = 600f, ChartsLineMinFont = 24f;
    private const int NoteLineChars = 28;
    private const int NoteLines = 2;
    private float? regularFontSize;
    private System.Numerics.Vector2? regularTextSize;
    private System.Numerics.Vector2? regularRemovePlace;
    private LevelListItem? shownSong;
    private const int ErrorLineChars = 58;
    private const int ErrorLines = 2;

    /// <summary>Breaks <paramref name="text"/> at spaces into lines of at most <paramref name="width"/>
    /// characters; past <paramref name="lines"/> lines the rest is cut with an ellipsis.</summary>
    public static string Wrap(string text, int width, int lines)
    {
        var result = new System.Text.StringBuilder();
        int lineStart = 0, count = 1;
        foreach (var word in text.Split(' '))
        {
            bool fits = result.Length - lineStart + (result.Length > lineStart ? 1 : 0) + word.Length <= width;
            if (!fits && result.Length > lineStart)
            {
                if (count == lines) return result.Append('…').ToString();
                result.Append('\n');
                lineStart = result.Length;
                count++;
            }
            else if (result.Length > lineStart) result.Append(' ');
            result.Append(word);
        }
        return result.ToString();
    }

    /// <summary>The entry's "Remove" (or "Dismiss") button: removes every chart of the song after a yes.</summary>
    public void OnRemoveClicked()
    {
        if (import != null)
        {
            if (import.state == ImportState.Failed) { import.dismissed = true; removed?.Invoke(this, null); }
            return;
        }
        if (shownSong?.song is not { } song || shownSong.keptMessage != null) return;
        var item = shownSong;
        var own = OwnSongsOf(item);
        if (own.Count == 0) return;
        void Remove()
        {
            var left = new List<string>();
            foreach (var chart in song.charts)
            {
                if (GameBuild.OwnSongAt(chart.levelEntry) is not { } ownChart) continue;
                var problem = OwnSongRemoval.Remove(ownChart, SongLibrary.FolderPath, out var kept);
                if (problem != null)
                {
                    if (statusText != null) { statusText.text = "Not removed: " + problem; statusText.color = ErrorColor; }
                    return;
                }
                GameBuild.MarkRemoved(chart.levelEntry);
                foreach (var file in kept) if (!left.Contains(file)) left.Add(file);
            }
            removed?.Invoke(this, left.Count > 0 ? OwnSongRemoval.KeptMessage(left) : null);
        }
        if (confirm != null) confirm($"Remove \"{song.title}\"? Its files in my-songs are deleted.", Remove);
        else Remove();
    }
}
