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
    /// <summary>Called after the entry's song was removed or its failed import dismissed.</summary>
    public Action<LevelEntryStatus>? removed;

    private PendingImport? import;
    private int shownPercent = -1;

    /// <summary>The import this entry stands for, or null once it is a level.</summary>
    public PendingImport? pending => import;

    /// <summary>Shows <paramref name="item"/> until it is done.</summary>
    public void ShowImport(PendingImport item)
    {
        import = item;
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

    /// <summary>Turns the entry into the playable level at list entry <paramref name="levelEntry"/>.</summary>
    public void ShowLevel(int levelEntry)
    {
        import = null;
        if (entry == null) return;
        entry.index = levelEntry;
        int buildIndex = levelEntry + iLevelsManager.FirstLevelBuildIndex;
        if (entry.NameTxt != null) entry.NameTxt.text = iLevelsManager.LevelName(buildIndex);
        if (entry.Scoretxt != null)
            entry.Scoretxt.text = StoredSettings.GetInt(BestScoreKeys.For(buildIndex, PlayerSettings.hitWindows), 0).ToString(CultureInfo.InvariantCulture);
        if (entryButton != null) entryButton.interactable = true;
        bestCaption?.SetActive(true);
        ShowLevelState();
    }

    protected override void Start()
    {
        if (import == null) ShowLevelState();
        else shownPercent = -1; // the entry's other parts have just written their lines; show the import's again
    }

    protected override void Update()
    {
        if (import != null) Refresh();
    }

    private void ShowLevelState()
    {
        progressGroup?.SetActive(false);
        var own = entry == null ? null : GameBuild.OwnSongAt(entry.index);
        removeButton?.SetActive(own != null);
        if (removeCaption != null) removeCaption.text = "Remove";
        if (statusText != null && own != null)
        {
            regularFontSize ??= statusText.fontSize;
            // The note on a rough chart is longer than a tempo line: two smaller lines left of "Remove".
            bool note = own.showsRoughChartNote;
            statusText.text = note ? Wrap(own.description, NoteLineChars, NoteLines) : own.description;
            statusText.fontSize = note ? NoteFontSize : regularFontSize.Value;
            statusText.color = own.generatedNoNotes ? ErrorColor : FlowUi.DimText;
        }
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
    private const float NoteFontSize = 28f;
    private const int NoteLineChars = 28;
    private const int NoteLines = 2;
    private float? regularFontSize;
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

    /// <summary>The entry's "Remove" (or "Dismiss") button.</summary>
    public void OnRemoveClicked()
    {
        if (import != null)
        {
            if (import.state == ImportState.Failed) { import.dismissed = true; removed?.Invoke(this); }
            return;
        }
        if (entry == null || GameBuild.OwnSongAt(entry.index) is not { } own) return;
        int levelEntry = entry.index;
        void Remove()
        {
            var problem = OwnSongRemoval.Remove(own, SongLibrary.FolderPath, out var left);
            if (problem != null)
            {
                if (statusText != null) { statusText.text = "Not removed: " + problem; statusText.color = ErrorColor; }
                return;
            }
            GameBuild.MarkRemoved(levelEntry);
            if (left.Count > 0 && statusText != null)
            {
                // The song is gone, but the player must read which files were kept: the entry stays, unplayable, with that line.
                statusText.text = Wrap(OwnSongRemoval.KeptMessage(left), ErrorLineChars, ErrorLines);
                statusText.color = ErrorColor;
                statusText.fontSize = ErrorFontSize;
                if (entryButton != null) entryButton.interactable = false;
                removeButton?.SetActive(false);
                bestCaption?.SetActive(false);
                if (entry?.Scoretxt != null) entry.Scoretxt.text = "";
                return;
            }
            removed?.Invoke(this);
        }
        if (confirm != null) confirm($"Remove \"{own.song.name}\"? Its files in my-songs are deleted.", Remove);
        else Remove();
    }
}
