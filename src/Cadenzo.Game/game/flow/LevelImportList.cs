using Cadenzo.Content;
using Cadenzo.Engine;

/// <summary>
/// Keeps the level list in step with the import queue while the menu is open: an entry appears at
/// once for every dropped file (with its progress), turns into the playable song (its charts grouped
/// under one entry) when its import is done, or shows why it failed. Also takes removed songs and
/// dismissed imports off the list. Lives on the list content beside the <see cref="iLevelsManager"/>;
/// the rows come and go with the scroll, so every state lives in the list's items.
/// </summary>
public class LevelImportList : Component
{
    public iLevelsManager? list;
    public VerticalLayoutGroup? layout;
    public ConfirmDialog? confirmDialog;
    /// <summary>The list's scroll view: it scrolls to the end, where a dropped file's entry appears.</summary>
    public ScrollRect? scroll;

    private int seenImports;
    private bool built;

    /// <summary>Wired to the list's onListBuilt by the scene: wires the rows and adds the entries of running imports.</summary>
    public void OnListBuilt()
    {
        if (list == null) return;
        built = true;
        // Imports of this run that are still going, or failed and not dismissed, show on the new menu too.
        var queue = SongImportQueue.Current;
        bool pending = false;
        foreach (var item in queue.Items)
        {
            if (item.listed && (item.state != ImportState.Failed || item.dismissed)) continue;
            list.imports.Add(new LevelListItem(item));
            pending = true;
        }
        seenImports = queue.Items.Count;
        if (pending) list.Refresh();
        WireRows();
        if (pending) ScrollToEnd();
    }

    protected override void Update()
    {
        if (!built || list == null) return;
        if (Cadenzo.Library.SongLibraryIndex.Current is { } index && index.TryTakeChanges(out var rescan)) ApplyRescan(rescan);
        WireRows();
        var queue = SongImportQueue.Current;
        bool changed = queue.Poll();
        var items = queue.Items;
        bool dropped = false;
        for (; seenImports < items.Count; seenImports++)
        {
            list.imports.Add(new LevelListItem(items[seenImports]));
            dropped = true;
        }
        if (!changed && !dropped) return;
        // Progress and failures show on their rows by themselves: the list is composed again only when
        // its items change (a drop, an import done), which costs the whole library's filter and sort.
        var added = new List<int>();
        bool finished = false;
        for (int i = list.imports.Count - 1; i >= 0; i--)
        {
            var item = list.imports[i].import!;
            if (!item.listed || item.state != ImportState.Done) continue;
            list.imports.RemoveAt(i);
            finished = true;
            foreach (int levelEntry in item.levelEntries)
            {
                Log.Info($"Level list: \"{iLevelsManager.LevelName(GameBuild.LevelBuildIndex(levelEntry))}\" from {item.displayName} is ready to play.");
                GrowIcons(levelEntry);
                added.Add(levelEntry);
            }
        }
        if (added.Count > 0) list.AddLevels(added);
        else if (dropped || finished) list.Refresh();
        WireRows();
        if (dropped) ScrollToEnd();
    }

    /// <summary>A library rescan found songs added, changed or gone: the list follows in place.</summary>
    private void ApplyRescan(Cadenzo.Library.LibraryChanges changes)
    {
        if (list == null) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var (added, removed) = GameBuild.ApplyLibraryChanges(changes);
        foreach (int entry in added)
        {
            GrowIcons(entry);
            Log.Info($"Level list: \"{iLevelsManager.LevelName(GameBuild.LevelBuildIndex(entry))}\" found in my-songs is ready to play.");
        }
        // The songs are grouped again from the build list, which leaves out the charts taken off.
        if (added.Count + removed.Count > 0) list.AddLevels(added);
        Log.Info($"Level list: {added.Count} songs added and {removed.Count} taken off after a library rescan, in {System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:F1} ms.");
    }

    private void ScrollToEnd()
    {
        if (scroll == null) return;
        layout?.Rebuild();
        scroll.verticalNormalizedPosition = 0f;
    }

    /// <summary>Rows are made as the view needs them: each gets the question and the removal handler.</summary>
    private void WireRows()
    {
        if (list == null) return;
        foreach (var row in list.ilevels)
        {
            var status = row.GetComponent<LevelEntryStatus>();
            if (status == null || status.removed != null) continue;
            status.confirm = confirmDialog != null ? confirmDialog.Ask : null;
            status.removed = OnRemoved;
        }
    }

    /// <summary>Levels added while the menu is open reuse the icons of the list, in turn.</summary>
    private void GrowIcons(int levelEntry)
    {
        if (list == null || levelEntry < list.iconsprites.Length || list.iconsprites.Length == 0) return;
        int old = list.iconsprites.Length;
        var icons = new Sprite?[levelEntry + 1];
        Array.Copy(list.iconsprites, icons, old);
        for (int i = old; i < icons.Length; i++) icons[i] = icons[i % old];
        list.iconsprites = icons;
    }

    private void OnRemoved(LevelEntryStatus status, string? keptMessage)
    {
        if (list == null) return;
        if (status.pending is { } import)
        {
            list.imports.RemoveAll(i => i.import == import);
            list.Refresh();
            return;
        }
        if (status.shownItem is { } item) list.RemoveSong(item, keptMessage);
    }
}
