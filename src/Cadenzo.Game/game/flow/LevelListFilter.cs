using Cadenzo;
using System.Globalization;
using Cadenzo.Engine;

/// <summary>
/// Song select from the keyboard: typing filters the level list by the words of its names (Backspace takes a letter
/// back, Esc clears the search), and <see cref="NextSort"/> orders it by list order, name, tempo,
/// difficulty or best score. Work is done only on the frames that change the search or the order.
/// </summary>
public class LevelListFilter : Component
{
    public enum SortKey { List, Name, Tempo, Difficulty, Best }

    public const int MaxQueryLength = 40;
    public const string Prompt = "Choose a song · type to search";

    public iLevelsManager? list;
    public VerticalLayoutGroup? layout;
    /// <summary>Shows the prompt, or the search typed so far.</summary>
    public Text? QueryTxt;
    /// <summary>The caption of the sort button.</summary>
    public Text? SortTxt;
    public KeyboardNavigator? navigator;

    public string query { get; private set; } = "";
    public SortKey sort { get; private set; } = SortKey.List;

    protected override void Start() => ShowLabels();

    protected override void Update()
    {
        // Letters typed into an open question are the question's, not a search.
        if (!ModalInput.Allows(this)) return;
        string typed = InputRig.inputString;
        bool back = InputRig.GetKeyDown(KeyCode.Backspace);
        if (typed.Length == 0 && !back) return;
        string before = query;
        foreach (char ch in typed)
        {
            // A search never starts with a space (words are split on spaces anyway).
            if (char.IsControl(ch) || (ch == ' ' && query.Length == 0) || query.Length >= MaxQueryLength) continue;
            query += ch;
        }
        if (back && query.Length > 0) query = query[..^1];
        if (query != before) Apply(focusFirst: true);
    }

    /// <summary>Clears the search; false when there was none (Esc then means back).</summary>
    public bool ClearQuery()
    {
        if (query.Length == 0) return false;
        query = "";
        Apply(focusFirst: true);
        return true;
    }

    /// <summary>The next order of the list (bound to the sort button); the focus stays on the button,
    /// so Enter again tries the next order.</summary>
    public void NextSort()
    {
        sort = (SortKey)(((int)sort + 1) % Enum.GetValues<SortKey>().Length);
        Apply(focusFirst: false);
    }

    /// <summary>Puts back an order and a search kept from an earlier visit; the focus is left alone.</summary>
    public void Restore(SortKey kept, string keptQuery)
    {
        if (kept == sort && keptQuery == query) return;
        sort = kept;
        query = keptQuery.Length > MaxQueryLength ? keptQuery[..MaxQueryLength] : keptQuery;
        Apply(focusFirst: false);
    }

    /// <summary>Whether a level's name holds every word of the search, letters compared without case
    /// ("neon gen" finds "Neon Runner (Generated)").</summary>
    public static bool Matches(string name, string query)
    {
        foreach (var word in query.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (!name.Contains(word, StringComparison.OrdinalIgnoreCase)) return false;
        return true;
    }

    /// <summary>The tempo shown in a level's description ("Easy  |  96 bpm"); 0 when it shows none.</summary>
    public static int TempoOf(string description)
    {
        int at = description.IndexOf(" bpm", StringComparison.Ordinal);
        if (at <= 0) return 0;
        int start = at;
        while (start > 0 && char.IsAsciiDigit(description[start - 1])) start--;
        return int.TryParse(description.AsSpan(start, at - start), NumberStyles.None, CultureInfo.InvariantCulture, out int bpm) ? bpm : 0;
    }

    /// <summary>Easy before Normal before Hard, then everything else (generated, own songs).</summary>
    public static int DifficultyRankOf(string description) =>
        description.Contains("Easy", StringComparison.OrdinalIgnoreCase) ? 0
        : description.Contains("Normal", StringComparison.OrdinalIgnoreCase) ? 1
        : description.Contains("Hard", StringComparison.OrdinalIgnoreCase) ? 2 : 3;

    /// <summary>Orders and filters the entries; <paramref name="focusFirst"/> moves a keyboard player's
    /// focus to the first match (a new search), which a new order must not do.</summary>
    private void Apply(bool focusFirst)
    {
        if (list == null) return;
        var entries = list.ilevels.Where(e => e.IsAlive()).Select(e => e!).ToList();
        IOrderedEnumerable<iLevels> ordered = sort switch
        {
            SortKey.Name => entries.OrderBy(e => e.NameTxt?.text ?? "", StringComparer.OrdinalIgnoreCase),
            SortKey.Tempo => entries.OrderBy(e => TempoOf(Description(e))),
            SortKey.Difficulty => entries.OrderBy(e => DifficultyRankOf(Description(e))),
            SortKey.Best => entries.OrderByDescending(e => Best(e)),
            _ => entries.OrderBy(e => e.index),
        };
        int sibling = 0;
        iLevels? first = null;
        foreach (var entry in ordered.ThenBy(e => e.index).ToList())
        {
            entry.transform.SetSiblingIndex(sibling++);
            bool limited = iLevelsManager.IsContentLimited && entry.index >= list.MaxContentifLimited;
            bool shown = !limited && Matches(entry.NameTxt?.text ?? "", query);
            if (entry.gameObject.activeSelf != shown) entry.gameObject.SetActive(shown);
            if (shown) first ??= entry;
        }
        layout?.Rebuild();
        ShowLabels();
        Log.Trace($"Level list: search \"{query}\", sorted by {sort}.");
        if (focusFirst && first != null && navigator != null && KeyboardNavigator.keyboardActive) navigator.Focus(first.GetComponent<Button>());
    }

    private void ShowLabels()
    {
        if (QueryTxt != null) QueryTxt.text = query.Length == 0 ? Prompt : "Search: " + query;
        if (SortTxt != null) SortTxt.text = "Sort: " + sort;
    }

    private static string Description(iLevels entry) => GameBuild.Difficulty(entry.index + iLevelsManager.FirstLevelBuildIndex);

    private static int Best(iLevels entry) =>
        StoredSettings.GetInt(BestScoreKeys.For(entry.index + iLevelsManager.FirstLevelBuildIndex, PlayerSettings.hitWindows), 0);
}
