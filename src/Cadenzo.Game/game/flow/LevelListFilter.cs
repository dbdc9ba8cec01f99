using Cadenzo;
using Cadenzo.Engine;

/// <summary>
/// Song select from the keyboard: typing filters the level list (free words over title and artist,
/// and filters such as <c>bpm&gt;150 lanes=7 artist:name</c>, see <see cref="SongQuery"/>; Backspace
/// takes a letter back, Esc clears the search), <see cref="NextSort"/> orders it (the order is kept in
/// the settings), and <see cref="RandomKey"/> goes to a song at random among those shown. The help line
/// under the search shows the syntax, or what part of the search was not understood. Work is done only
/// on the frames that change the search or the order.
/// </summary>
public class LevelListFilter : Component
{
    public const int MaxQueryLength = 60;
    public const string Prompt = "Choose a song · type to search";
    /// <summary>Goes to a random song among those shown.</summary>
    public const KeyCode RandomKey = KeyCode.F2;
    /// <summary>Puts the focused song's chosen chart into the favourites, or takes it out.</summary>
    public const KeyCode FavouriteKey = KeyCode.F3;
    /// <summary>Groups the songs by pack, or not.</summary>
    public const KeyCode GroupingKey = KeyCode.F9;
    public const string Help = "Filters: bpm>150 lanes=7 rating>=3 length<2:30 notes>500 artist:name fav list:name\nLeft/Right: the chart · F2: random song · F3: favourite · F9: group by pack\nLists: F4 add/take out · F5 new · F6 show next · F7 rename · F8 delete";

    public iLevelsManager? list;
    /// <summary>Shows the prompt, or the search typed so far.</summary>
    public Text? QueryTxt;
    /// <summary>The caption of the sort button.</summary>
    public Text? SortTxt;
    /// <summary>The caption of the grouping button.</summary>
    public Text? GroupTxt;
    /// <summary>The help line under the search.</summary>
    public Text? HelpTxt;
    public KeyboardNavigator? navigator;

    public string query { get; private set; } = "";
    public SongSortKey sort { get; private set; } = SongSortKey.List;
    public SongQuery parsed { get; private set; } = SongQuery.Empty;
    /// <summary>The named list whose songs alone are shown (the Lists button), or null for every song.</summary>
    public string? shownList { get; private set; }
    public SongGroupingMode grouping { get; private set; } = SongGroupingMode.None;

    /// <summary>The groups' headers by pack, kept for the run so a folded group stays folded and a
    /// header keeps its row (and the focus) when the list is shown anew.</summary>
    private sealed class State
    {
        public readonly Dictionary<string, LevelListItem> headers = new(StringComparer.Ordinal);
    }

    private static readonly ContextSlot<State> state = new();

    private static Dictionary<string, LevelListItem> headers => state.Value.headers;
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(() => headers.Clear());

    private string? note;
    private bool noteIsProblem;
    private readonly KeptBestScores bests = new();
    private Func<ChartFacts, int?>? bestOf;
    private int framesShown;

    /// <summary>Ratings and bests read ahead per idle frame, once the menu has settled, so the first sort by
    /// either does not read tens of thousands in its frame.</summary>
    public const int WarmPerFrame = 1000;
    private const int WarmAfterFrames = 30;

    protected override void Awake()
    {
        sort = SongSelect.storedSort;
        grouping = SongSelect.storedGrouping;
    }

    protected override void Start() => ShowLabels();

    protected override void Update()
    {
        WarmSortValues();
        // Letters typed into an open question are the question's, not a search.
        if (!ModalInput.Allows(this)) return;
        if (InputRig.GetKeyDown(RandomKey)) GoToRandomSong();
        if (InputRig.GetKeyDown(FavouriteKey)) ToggleFavourite();
        if (InputRig.GetKeyDown(GroupingKey)) NextGrouping();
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

    private void WarmSortValues()
    {
        if (framesShown < WarmAfterFrames) { framesShown++; return; }
        if (framesShown == WarmAfterFrames) { bests.Use(PlayerSettings.hitWindows); framesShown++; }
        if (!bests.WarmNext(WarmPerFrame)) (SongSelect.ratings as ListedChartRatings)?.WarmNext(WarmPerFrame);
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
        sort = (SongSortKey)(((int)sort + 1) % Enum.GetValues<SongSortKey>().Length);
        SongSelect.storedSort = sort;
        Apply(focusFirst: false);
    }

    /// <summary>Groups the songs by pack, or no more (bound to the grouping button and <see cref="GroupingKey"/>); kept in the settings.</summary>
    public void NextGrouping()
    {
        grouping = grouping == SongGroupingMode.None ? SongGroupingMode.Pack : SongGroupingMode.None;
        SongSelect.storedGrouping = grouping;
        Apply(focusFirst: false);
    }

    /// <summary>Folds a group's songs away under its header, or unfolds them (null: the other way);
    /// false when nothing changed. The header keeps the focus.</summary>
    public bool ToggleGroup(LevelListItem item, bool? fold)
    {
        if (item.header is not { } header) return false;
        bool now = fold ?? !header.folded;
        if (now == header.folded) return false;
        header.folded = now;
        Log.Trace($"Level list: the group \"{header.pack.name}\" {(now ? "folded" : "unfolded")}.");
        Apply(focusFirst: false);
        if (list?.ShowItem(item) is { } row && navigator != null && navigator.focused == null) navigator.Focus(row.GetComponent<Button>());
        return true;
    }

    /// <summary>Shows only the songs of <paramref name="list"/> (null: every song); the focus is left alone.</summary>
    public void ShowList(string? list)
    {
        if (list == shownList) return;
        shownList = list;
        Apply(focusFirst: false);
    }

    /// <summary>Filters the list again (a list's songs changed).</summary>
    public void Reapply()
    {
        string? kept = note;
        bool problem = noteIsProblem;
        Apply(focusFirst: false);
        if (kept != null) ShowNote(kept, problem);
    }

    /// <summary>Shows a line on the help line (what a key did) until the search or the list changes.</summary>
    public void ShowNote(string text, bool problem)
    {
        note = text;
        noteIsProblem = problem;
        ShowLabels();
    }

    /// <summary>Puts back an order and a search kept from an earlier visit; the focus is left alone.</summary>
    public void Restore(SongSortKey kept, string keptQuery)
    {
        if (kept == sort && keptQuery == query) return;
        sort = kept;
        query = keptQuery.Length > MaxQueryLength ? keptQuery[..MaxQueryLength] : keptQuery;
        Apply(focusFirst: false);
    }

    /// <summary>Toggles the focused song's chosen chart in the favourites; a song taken out of them leaves
    /// a <c>fav</c> search at once. False when no song row is focused.</summary>
    public bool ToggleFavourite()
    {
        if (navigator?.focused?.GetComponent<iLevels>() is not { song: { } song, item.keptMessage: null } row) return false;
        bool now = SongSelect.favourites.Toggle(song.chosenChart);
        Log.Trace($"Level list: \"{song.title}\" ({song.chosenChart.levelEntry}) {(now ? "put into" : "taken out of")} the favourites.");
        row.rebind?.Invoke(row);
        if (parsed.favouritesOnly) Apply(focusFirst: false);
        return true;
    }

    /// <summary>Moves the focus to a song picked at random among those shown (the game's seeded random source).</summary>
    public void GoToRandomSong()
    {
        if (list == null) return;
        var songs = new List<LevelListItem>();
        foreach (var item in list.shown)
            if (item.song != null && item.keptMessage == null) songs.Add(item);
        int current = navigator?.focused?.GetComponent<iLevels>()?.item is { } focused ? songs.IndexOf(focused) : -1;
        int pick = RandomSongPick.Pick(songs.Count, current);
        if (pick < 0) return;
        var row = list.ShowItem(songs[pick]);
        Log.Trace($"Level list: random song \"{songs[pick].song!.title}\".");
        if (row == null || navigator == null) return;
        KeyboardNavigator.keyboardActive = true;
        navigator.Focus(row.GetComponent<Button>());
    }

    /// <summary>The shown list: the songs the search matches, in the chosen order, then the imports whose
    /// names hold the search's words.</summary>
    public List<LevelListItem> Compose(IReadOnlyList<LevelListItem> songItems, IReadOnlyList<LevelListItem> imports)
    {
        var ratings = SongSelect.ratings;
        var lists = SongSelect.lists;
        // A list deleted or renamed under the button is no longer shown.
        if (shownList != null && lists.Find(shownList) != shownList) shownList = null;
        var byEntry = new Dictionary<SongEntry, LevelListItem>();
        var songs = new List<SongEntry>();
        var kept = new List<LevelListItem>();
        foreach (var item in songItems)
        {
            if (item.song == null) continue;
            if (iLevelsManager.IsContentLimited && list != null && item.song.listOrder >= list.MaxContentifLimited) continue;
            if (item.keptMessage != null) { kept.Add(item); continue; }
            if (!parsed.Matches(item.song, ratings, SongSelect.favourites, lists, shownList)) continue;
            byEntry[item.song] = item;
            songs.Add(item.song);
        }
        if (sort == SongSortKey.Best) bests.Use(PlayerSettings.hitWindows);
        new SongOrder(ratings, SongSelect.lastPlayed, bestOf ??= bests.BestOf).Sort(songs, sort);
        var shown = new List<LevelListItem>(songs.Count + kept.Count + imports.Count);
        if (grouping == SongGroupingMode.Pack) AddGrouped(shown, songs, byEntry, SongsByFolder(songItems));
        else foreach (var song in songs) shown.Add(byEntry[song]);
        shown.AddRange(kept);
        foreach (var import in imports)
            if (import.import != null && parsed.MatchesName(import.import.displayName)) shown.Add(import);
        return shown;
    }

    /// <summary>The songs under their groups' headers: groups in pack order, songs in the order chosen;
    /// a folded group shows its header alone.</summary>
    private static void AddGrouped(List<LevelListItem> shown, List<SongEntry> songs, Dictionary<SongEntry, LevelListItem> byEntry, Dictionary<SongPack, int> songsByFolder)
    {
        var groups = new Dictionary<SongPack, List<SongEntry>>();
        foreach (var song in songs)
        {
            var pack = SongPack.Shown(song.charts[0].pack, songsByFolder);
            if (!groups.TryGetValue(pack, out var members)) groups[pack] = members = new List<SongEntry>();
            members.Add(song);
        }
        var packs = groups.Keys.ToList();
        packs.Sort(SongPack.Compare);
        foreach (var pack in packs)
        {
            if (!headers.TryGetValue(pack.key, out var item)) headers[pack.key] = item = new LevelListItem(new SongGroupHeader(pack));
            var header = item.header!;
            header.songs = groups[pack].Count;
            shown.Add(item);
            if (header.folded) continue;
            foreach (var song in groups[pack]) shown.Add(byEntry[song]);
        }
    }

    /// <summary>How many songs of the whole list (not only those shown, so a search never regroups) each pack folder holds.</summary>
    private static Dictionary<SongPack, int> SongsByFolder(IReadOnlyList<LevelListItem> songItems)
    {
        var counts = new Dictionary<SongPack, int>();
        foreach (var item in songItems)
            if (item.song?.charts[0].pack is { kind: SongPack.Kind.Folder } pack) counts[pack] = counts.GetValueOrDefault(pack) + 1;
        return counts;
    }

    /// <summary>Orders and filters the entries; <paramref name="focusFirst"/> moves a keyboard player's
    /// focus to the first match (a new search), which a new order must not do.</summary>
    private void Apply(bool focusFirst)
    {
        note = null;
        parsed = SongQuery.Parse(query);
        list?.Refresh();
        ShowLabels();
        if (list == null) return;
        Log.Trace($"Level list: search \"{query}\", sorted by {sort}.");
        // A new search starts at its first match: the list scrolls to the top, and a keyboard player's focus goes there.
        if (!focusFirst || list.shown.Count == 0) return;
        var first = list.ShowItem(list.shown[0]);
        if (first != null && navigator != null && KeyboardNavigator.keyboardActive) navigator.Focus(first.GetComponent<Button>());
    }

    private void ShowLabels()
    {
        if (QueryTxt != null) QueryTxt.text = query.Length == 0 ? Prompt : "Search: " + query;
        if (SortTxt != null) SortTxt.text = "Sort: " + SortName(sort);
        if (GroupTxt != null) GroupTxt.text = grouping == SongGroupingMode.Pack ? "Group: Pack" : "Group: None";
        if (HelpTxt != null)
        {
            bool unknownList = parsed.listName != null && SongSelect.lists.Find(parsed.listName) == null;
            HelpTxt.text = note != null ? note
                : parsed.problems.Count > 0 ? "Not understood, searched as words: " + string.Join(' ', parsed.problems) + "\nFilters look like bpm>150 lanes=7 artist:name"
                : unknownList ? $"You have no list named \"{parsed.listName}\".\nF6 shows your lists one by one, F5 makes one; a name with spaces goes in quotes."
                : list != null && query.Length > 0 && list.shown.Count == 0 ? "No song matches the search.\nBackspace takes a letter back, Esc clears it."
                : list != null && shownList != null && list.shown.Count == 0 ? $"The list \"{shownList}\" is empty.\n{SongListsControl.ToggleKey} puts the focused song in it; {SongListsControl.NextListKey} shows the next list."
                : Help;
            HelpTxt.color = parsed.problems.Count > 0 || unknownList || (note != null && noteIsProblem) ? LevelEntryStatus.ErrorColor : FlowUi.DimText;
        }
    }

    public static string SortName(SongSortKey key) => key switch
    {
        SongSortKey.DateAdded => "Added",
        SongSortKey.LastPlayed => "Played",
        _ => key.ToString(),
    };
}
