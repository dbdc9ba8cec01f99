using Cadenzo;
using System.Globalization;
using Cadenzo.Engine;

/// <summary>
/// The level list of the main menu, on the content object of its scroll view. At scene start it
/// groups the levels of the build list (build index 3 and up) into songs, each with its charts
/// (<see cref="SongGrouping"/>), and shows them with the imports being made. Only the rows in view
/// and a few around exist (<see cref="ilevels"/>): as the list scrolls (wheel, drag, or the focus
/// moving to a row at the edge) each row is given the item that comes into its place, and the layout's
/// paddings stand for the rows that do not exist, so the scroll extent is the whole list's. A row keeps
/// its item while the item stays in the window, so the keyboard focus stays on it. While content is
/// limited only the first <see cref="MaxContentifLimited"/> songs are listed.
/// <para>
/// Class-level state shared across scenes: <see cref="CurrentLevel"/> is the build index of the
/// level being played (the stats system keys the level's best score with it).
/// </para>
/// </summary>
public class iLevelsManager : Component
{
    private sealed class SharedState
    {
        public int CurrentLevel;
        public bool IsContentLimited;
        public readonly Dictionary<string, int> chosenCharts = new(StringComparer.Ordinal);
    }

    private static readonly ContextSlot<SharedState> sharedState = new();

    /// <summary>Build index of the chosen level scene (list entry index + 3).</summary>
    public static int CurrentLevel { get => sharedState.Value.CurrentLevel; set => sharedState.Value.CurrentLevel = value; }

    /// <summary>Build index of the first level scene: splash, menu and loading come before.</summary>
    public const int FirstLevelBuildIndex = 3;
    /// <summary>Width of an entry's name label in canvas units (the row less its icon and best score).</summary>
    public const float NameWidthUnits = 520f;
    /// <summary>Rows kept beyond each edge of the view, so a key press finds the next row to focus.</summary>
    public const int MarginRows = 2;

    public int MaxContentifLimited = 4;

    /// <summary>Whether the level list shows only part of its content (review mode).</summary>
    public static bool IsContentLimited { get => sharedState.Value.IsContentLimited; set => sharedState.Value.IsContentLimited = value; }
    /// <summary>The chart chosen for each song (by song key) in this run, so the menu comes back with them.</summary>
    private static Dictionary<string, int> chosenCharts => sharedState.Value.chosenCharts;
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(() => { CurrentLevel = 0; IsContentLimited = false; chosenCharts.Clear(); });

    /// <summary>Keeps the chart chosen for <paramref name="song"/> for later visits of the menu in this run.</summary>
    public static void RememberChosen(SongEntry song) => chosenCharts[song.chosenChart.songKey] = song.chosenChart.levelEntry;

    /// <summary>The rows that exist, in the order they were made (not the order shown).</summary>
    public List<iLevels> ilevels = new();
    public Template? iLevelGO;
    public Sprite?[] iconsprites = Array.Empty<Sprite?>();
    /// <summary>Raised once the list has been built (the menu sizes its scroll content then).</summary>
    public BindableEvent onListBuilt = new();
    /// <summary>Raised when an entry is chosen, before its level loads (the song preview stops then).</summary>
    public BindableEvent onLevelChosen = new();
    /// <summary>Raised when the list shows other items (a search, a sort, an import): the menu's help line follows.</summary>
    public BindableEvent onShownChanged = new();

    /// <summary>Every song of the list, in list order (one item per song).</summary>
    public readonly List<LevelListItem> songItems = new();
    /// <summary>Imports being made or failed and not dismissed, in the order they were dropped.</summary>
    public readonly List<LevelListItem> imports = new();
    /// <summary>Folds (true) or unfolds (false; null: the other way) a group under its header; false when nothing changed.</summary>
    public Func<LevelListItem, bool?, bool>? toggleGroup;
    /// <summary>Makes the shown list from the songs and the imports (the search and sort); null: all, in list order.</summary>
    public Func<IReadOnlyList<LevelListItem>, IReadOnlyList<LevelListItem>, List<LevelListItem>>? compose;

    /// <summary>The menu's keyboard focus: a row given another item while it has the focus hands the
    /// focus on to its item's new row, or keeps it off the view until the item comes back.</summary>
    public KeyboardNavigator? navigator;

    private List<LevelListItem> shownItems = new();
    /// <summary>The item whose row had the focus when a scroll took the item out of the rows (the wheel
    /// went far); the focus comes back to it when it is in a row again, or on the next key.</summary>
    private LevelListItem? focusAway;
    private bool focusAwayOnRemove;
    private VerticalLayoutGroup? layout;
    private ScrollRect? scroll;
    private int basePaddingTop, basePaddingBottom;
    private int windowFirst = -1;
    private bool rebindAll = true;
    private bool built;
    private readonly Action<iLevels> rebindRow;

    public iLevelsManager() => rebindRow = row => { if (row.item != null) Bind(row, row.item); };

    /// <summary>What the list shows now, in order.</summary>
    public IReadOnlyList<LevelListItem> shown => shownItems;

    protected override void Start()
    {
        if (iLevelGO == null)
        {
            Log.Error("iLevelsManager has no entry template (iLevelGO); the level list stays empty.");
            return;
        }
        layout = GetComponent<VerticalLayoutGroup>();
        scroll = GetComponentInParent<ScrollRect>();
        if (layout != null) { basePaddingTop = layout.padding.top; basePaddingBottom = layout.padding.bottom; }
        var songs = GameBuild.TakeSongsGroupedAhead() ?? SongGrouping.Group(GameBuild.Charts(), SongSelect.order);
        foreach (var song in songs) songItems.Add(new LevelListItem(Chosen(song)));
        built = true;
        Refresh();
        onListBuilt.Invoke();
    }

    /// <summary>The next visit of the menu finds its songs grouped: they are grouped while the level plays.</summary>
    protected override void OnDestroy() => GameBuild.GroupSongsAhead(SongSelect.order);

    protected override void LateUpdate()
    {
        if (!built) return;
        EnsureRows();
        int first = WindowFirst();
        bool wasAway = focusAway != null;
        if (first != windowFirst || rebindAll) BindWindow(first);
        // A scroll (the wheel, a drag) took the focused song out of the rows: the ring goes with it, and
        // the player is using the pointer now, so no other control takes the focus meanwhile.
        if (!wasAway && focusAway != null) KeyboardNavigator.keyboardActive = false;
        else if (wasAway) FollowAwayFocus();
    }

    /// <summary>While the focused song is out of the rows: a key brings the view back to it (the focus
    /// with it), and the focus put anywhere else (a click, a search) ends the wait.</summary>
    private void FollowAwayFocus()
    {
        if (focusAway == null || navigator == null) return;
        bool key = InputRig.GetKeyDown(KeyCode.UpArrow) || InputRig.GetKeyDown(KeyCode.DownArrow) || InputRig.GetKeyDown(KeyCode.LeftArrow)
            || InputRig.GetKeyDown(KeyCode.RightArrow) || InputRig.GetKeyDown(KeyCode.Tab) || InputRig.GetKeyDown(KeyCode.Return);
        if (key && ModalInput.Allows(this))
        {
            // The navigator saw no focus and showed its first control; the song takes the focus back
            // (the list is searched for it only now, not in every frame it is away).
            int at = shownItems.IndexOf(focusAway);
            if (at < 0) { focusAway = null; return; }
            navigator.Focus(null);
            ScrollToIndex(at);
        }
        else if (navigator.focused != null) focusAway = null;
    }

    /// <summary>Shows the list anew (after a search, a sort, an import), keeping the scroll where it can.</summary>
    public void Refresh()
    {
        if (!built) return;
        shownItems = compose?.Invoke(songItems, imports) ?? DefaultShown();
        rebindAll = true;
        EnsureRows();
        BindWindow(WindowFirst());
        onShownChanged.Invoke();
    }

    /// <summary>Regroups the songs after charts joined the build list (an import) and shows them.</summary>
    public void AddLevels(IReadOnlyList<int> levelEntries)
    {
        var kept = songItems.Where(i => i.keptMessage != null).ToList();
        songItems.Clear();
        foreach (var song in SongGrouping.Group(GameBuild.Charts(), SongSelect.order)) songItems.Add(new LevelListItem(Chosen(song)));
        songItems.AddRange(kept);
        Refresh();
    }

    private static SongEntry Chosen(SongEntry song)
    {
        if (song.charts.Count > 1 && chosenCharts.TryGetValue(song.charts[0].songKey, out int entry)) song.Choose(entry);
        return song;
    }

    /// <summary>Takes a song off the list (removed), or keeps it unplayable with <paramref name="keptMessage"/>.</summary>
    public void RemoveSong(LevelListItem item, string? keptMessage)
    {
        if (keptMessage != null) item.keptMessage = keptMessage;
        else songItems.Remove(item);
        Refresh();
    }

    /// <summary>The row showing <paramref name="item"/>, scrolling it into the view first when it is
    /// listed; null when the list does not show it.</summary>
    public iLevels? ShowItem(LevelListItem item)
    {
        int at = shownItems.IndexOf(item);
        if (at < 0) return null;
        ScrollToIndex(at);
        return RowOf(item);
    }

    /// <summary>The song item holding the chart of <paramref name="levelEntry"/>, or null.</summary>
    public LevelListItem? ItemOfLevel(int levelEntry)
    {
        foreach (var item in songItems)
            if (item.song != null && item.song.charts.Any(c => c.levelEntry == levelEntry)) return item;
        return null;
    }

    /// <summary>The existing row that shows <paramref name="item"/>, or null.</summary>
    public iLevels? RowOf(LevelListItem item)
    {
        foreach (var row in ilevels)
            if (row.item == item && row.gameObject.activeSelf) return row;
        return null;
    }

    private List<LevelListItem> DefaultShown()
    {
        var items = new List<LevelListItem>(songItems.Count + imports.Count);
        foreach (var item in songItems)
            if (!IsContentLimited || item.song == null || item.song.listOrder < MaxContentifLimited) items.Add(item);
        items.AddRange(imports);
        return items;
    }

    private float stride => layout == null ? 0f : layout.childHeight + layout.spacing;

    /// <summary>How many rows the view holds, with the margins; every item when there is no scroll view to recycle in.</summary>
    private int RowsWanted()
    {
        if (scroll == null || layout == null || stride <= 0) return Math.Max(shownItems.Count, songItems.Count + imports.Count);
        float view = ViewHeightUnits();
        int rows = view > 0 ? (int)MathF.Ceiling(view / stride) + 1 + 2 * MarginRows : 8 + 2 * MarginRows;
        return Math.Min(rows, Math.Max(shownItems.Count, 1));
    }

    private float ViewHeightUnits()
    {
        var view = scroll?.viewport ?? scroll?.GetComponent<RectTransform>();
        float scale = transform.lossyScale.Y;
        if (view == null || !(scale > 1e-6f)) return 0f;
        return view.screenRect.height / scale;
    }

    private void EnsureRows()
    {
        int wanted = RowsWanted();
        if (ilevels.Count >= wanted) return;
        int attempts = 0;
        while (ilevels.Count < wanted && attempts++ < wanted * 2)
        {
            int child = transform.childCount;
            Instantiate(iLevelGO!, transform);
            var row = child < transform.childCount ? transform.GetChild(child).gameObject.GetComponent<iLevels>() : null;
            if (row == null)
            {
                Log.Error("missing child or iLevels script at index  " + ilevels.Count.ToString(CultureInfo.InvariantCulture));
                if (child < transform.childCount) GameObject.Destroy(transform.GetChild(child).gameObject);
                continue;
            }
            row.rebind = rebindRow;
            ilevels.Add(row);
        }
        rebindAll = true;
    }

    /// <summary>The first item of the window of rows, from the scroll position.</summary>
    private int WindowFirst()
    {
        int rows = ilevels.Count;
        if (rows == 0 || rows >= shownItems.Count || stride <= 0) return 0;
        float scrolled = -basePaddingTop + (scroll?.content?.anchoredPosition.Y ?? 0f);
        int first = (int)MathF.Floor(scrolled / stride) - MarginRows;
        return Math.Clamp(first, 0, shownItems.Count - rows);
    }

    private void BindWindow(int first)
    {
        windowFirst = first;
        bool all = rebindAll;
        rebindAll = false;
        var (focusRow, focusItem, onRemove) = FocusedRow();
        int rows = ilevels.Count;
        int count = Math.Min(rows, shownItems.Count - first);
        for (int j = 0; j < rows; j++)
        {
            // Item i always goes to row i mod rows: a row keeps its item while it stays in the window.
            int i = first + j;
            var row = ilevels[rows == 0 ? 0 : i % rows];
            if (j >= count)
            {
                if (row.gameObject.activeSelf) row.gameObject.SetActive(false);
                row.item = null;
                continue;
            }
            var item = shownItems[i];
            if (!row.gameObject.activeSelf) row.gameObject.SetActive(true);
            if (all || row.item != item) Bind(row, item);
            row.transform.SetSiblingIndex(j);
        }
        if (layout != null)
        {
            int step = (int)stride;
            layout.padding.top = basePaddingTop + first * step;
            layout.padding.bottom = basePaddingBottom + Math.Max(0, shownItems.Count - first - count) * step;
            layout.Rebuild();
        }
        if (focusRow != null && focusRow.item != focusItem)
        {
            // The focused row shows another song now: the focus stays with its song, off the view when
            // the song has no row, never on the song that took the row.
            // (A song already waiting for the focus keeps waiting: the control focused meanwhile was not the player's.)
            if (focusAway == null)
            {
                focusAway = focusItem;
                focusAwayOnRemove = onRemove;
            }
            navigator!.Focus(null);
        }
        if (focusAway != null && navigator != null && navigator.focused == null && RowOf(focusAway) is { } back)
        {
            var remove = back.GetComponent<LevelEntryStatus>()?.removeButton;
            var target = focusAwayOnRemove && remove != null && remove.activeSelf ? remove.GetComponent<Button>() : back.GetComponent<Button>();
            focusAway = null;
            if (target != null) navigator.Focus(target);
        }
    }

    /// <summary>The row whose control (the row or its Remove button) has the menu's focus, with its item.</summary>
    private (iLevels? row, LevelListItem? item, bool onRemove) FocusedRow()
    {
        if (navigator == null || !navigator.focused.IsAlive()) return (null, null, false);
        var row = navigator.focused!.GetComponentInParent<iLevels>();
        if (row == null || row.item == null || !ilevels.Contains(row)) return (null, null, false);
        return (row, row.item, navigator.focused.gameObject != row.gameObject);
    }

    /// <summary>Scrolls so the item at <paramref name="at"/> stands fully in the view, and binds the rows there.</summary>
    private void ScrollToIndex(int at)
    {
        var content = scroll?.content;
        float view = ViewHeightUnits();
        if (content != null && view > 0 && stride > 0)
        {
            float top = basePaddingTop + at * stride;
            float bottom = top + stride - (layout?.spacing ?? 0f);
            var p = content.anchoredPosition;
            if (top < p.Y) p.Y = top;
            else if (bottom > p.Y + view) p.Y = bottom - view;
            content.anchoredPosition = p;
        }
        EnsureRows();
        BindWindow(WindowFirst());
        scroll?.Clamp();
    }

    private void Bind(iLevels row, LevelListItem item)
    {
        row.item = item;
        var status = row.GetComponent<LevelEntryStatus>();
        // A group's header has no icon; every other item shows one.
        if (row.iconimageUI != null && row.iconimageUI.gameObject.activeSelf != (item.header == null)) row.iconimageUI.gameObject.SetActive(item.header == null);
        if (item.header != null)
        {
            if (status != null) status.ShowHeader(item.header);
            else
            {
                row.index = -1;
                if (row.NameTxt != null) row.NameTxt.text = item.header.title;
            }
            return;
        }
        if (item.import != null)
        {
            if (status != null) status.ShowImport(item.import);
            else row.index = -1;
            return;
        }
        var song = item.song!;
        row.index = song.chosenChart.levelEntry;
        int buildIndex = row.index + FirstLevelBuildIndex;
        if (row.NameTxt != null)
        {
            row.NameTxt.text = song.title;
            // Long names shrink, then are cut, so they never run into the best score.
            FlowUi.FitOneLine(row.NameTxt, NameWidthUnits, NameFontSize, 36f);
        }
        if (row.Scoretxt != null)
            row.Scoretxt.text = StoredSettings.GetInt(BestScoreKeys.For(buildIndex, PlayerSettings.hitWindows), 0).ToString(CultureInfo.InvariantCulture);
        var icon = row.index < iconsprites.Length ? iconsprites[row.index] : null;
        if (icon == null) Log.Error("Assign icon sprites to iLevelsManager script..canvas/freeplaypanel/scrollview/viewport/content");
        if (row.iconimageUI != null) row.iconimageUI.overrideSprite = icon;
        row.GetComponent<LevelEntryDecoration>()?.Show(song);
        status?.ShowLevel(item);
    }

    /// <summary>The name's font before fitting (rows are fitted again for every song they show).</summary>
    private const float NameFontSize = 64f;

    /// <summary>A level's display name: its scene's file name without folder and extension.</summary>
    public static string LevelName(int buildIndex) =>
        Path.GetFileNameWithoutExtension(SceneManager.GetScenePathByBuildIndex(buildIndex));
}
