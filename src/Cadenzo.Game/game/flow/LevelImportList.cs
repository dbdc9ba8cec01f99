using Cadenzo.Content;
using Cadenzo.Engine;

/// <summary>
/// Keeps the level list in step with the import queue while the menu is open: an entry appears at
/// once for every dropped file (with its progress), turns into the playable level (one entry per
/// song asset written, e.g. per difficulty) when its import is done, or shows why it failed. Also
/// hides the entries of songs removed in this run. Lives on the list content beside the
/// <see cref="iLevelsManager"/>.
/// </summary>
public class LevelImportList : Component
{
    public iLevelsManager? list;
    public VerticalLayoutGroup? layout;
    public ConfirmDialog? confirmDialog;
    /// <summary>The list's scroll view: it scrolls to the end, where a dropped file's entry appears.</summary>
    public ScrollRect? scroll;

    private readonly List<LevelEntryStatus> pendingEntries = new();
    private int seenImports;
    private bool built;

    /// <summary>Wired to the list's onListBuilt by the scene: dresses the entries and adds those of running imports.</summary>
    public void OnListBuilt()
    {
        if (list == null) return;
        foreach (var level in list.ilevels)
        {
            var status = level.gameObject.GetComponent<LevelEntryStatus>();
            if (status != null) Wire(status);
            if (GameBuild.IsRemoved(level.index)) level.gameObject.SetActive(false);
        }
        built = true;
        // Imports of this run that are still going, or failed and not dismissed, show on the new menu too.
        var queue = SongImportQueue.Current;
        bool pending = false;
        foreach (var item in queue.Items)
        {
            if (item.listed && (item.state != ImportState.Failed || item.dismissed)) continue;
            AddPending(item);
            pending = true;
        }
        seenImports = queue.Items.Count;
        layout?.Rebuild();
        if (pending && scroll != null) scroll.verticalNormalizedPosition = 0f;
    }

    protected override void Update()
    {
        if (!built || list == null) return;
        if (Cadenzo.Library.SongLibraryIndex.Current is { } index && index.TryTakeChanges(out var rescan)) ApplyRescan(rescan);
        var queue = SongImportQueue.Current;
        bool changed = queue.Poll();
        var items = queue.Items;
        bool dropped = false;
        for (; seenImports < items.Count; seenImports++)
        {
            AddPending(items[seenImports]);
            dropped = true;
        }
        if (!changed && !dropped) return;
        for (int i = pendingEntries.Count - 1; i >= 0; i--)
        {
            var status = pendingEntries[i];
            var item = status.pending;
            if (item == null || !item.listed || item.state != ImportState.Done) continue;
            pendingEntries.RemoveAt(i);
            if (item.levelEntries.Count == 0)
            {
                status.gameObject.SetActive(false);
                continue;
            }
            foreach (int levelEntry in item.levelEntries)
                Log.Info($"Level list: \"{iLevelsManager.LevelName(GameBuild.LevelBuildIndex(levelEntry))}\" from {item.displayName} is ready to play.");
            status.ShowLevel(item.levelEntries[0]);
            AddIcon(status.entry, item.levelEntries[0]);
            for (int e = 1; e < item.levelEntries.Count; e++) AddLevel(item.levelEntries[e]);
        }
        layout?.Rebuild();
        if (dropped && scroll != null) scroll.verticalNormalizedPosition = 0f;
    }

    /// <summary>A library rescan found songs added, changed or gone: the list follows in place.</summary>
    private void ApplyRescan(Cadenzo.Library.LibraryChanges changes)
    {
        if (list == null) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var (added, removed) = GameBuild.ApplyLibraryChanges(changes);
        if (removed.Count > 0)
        {
            var gone = removed.ToHashSet();
            foreach (var level in list.ilevels)
                if (gone.Contains(level.index)) level.gameObject.SetActive(false);
        }
        foreach (int entry in added)
        {
            AddLevel(entry);
            Log.Info($"Level list: \"{iLevelsManager.LevelName(GameBuild.LevelBuildIndex(entry))}\" found in my-songs is ready to play.");
        }
        if (added.Count + removed.Count > 0) layout?.Rebuild();
        Log.Info($"Level list: {added.Count} songs added and {removed.Count} taken off after a library rescan, in {System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:F1} ms.");
    }

    private void AddPending(PendingImport item)
    {
        if (list?.iLevelGO == null) return;
        var row = Instantiate(list.iLevelGO, list.transform);
        var status = row.GetComponent<LevelEntryStatus>();
        if (status == null) return;
        Wire(status);
        status.ShowImport(item);
        pendingEntries.Add(status);
    }

    private void AddLevel(int levelEntry)
    {
        if (list == null) return;
        GrowIcons(levelEntry);
        var level = list.AddEntry(levelEntry);
        var status = level?.gameObject.GetComponent<LevelEntryStatus>();
        if (status != null) Wire(status);
    }

    private void AddIcon(iLevels? entry, int levelEntry)
    {
        if (list == null || entry?.iconimageUI == null) return;
        GrowIcons(levelEntry);
        entry.iconimageUI.overrideSprite = list.iconsprites[levelEntry];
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

    private void Wire(LevelEntryStatus status)
    {
        status.confirm = confirmDialog != null ? confirmDialog.Ask : null;
        status.removed = OnRemoved;
    }

    private void OnRemoved(LevelEntryStatus status)
    {
        pendingEntries.Remove(status);
        status.gameObject.SetActive(false);
        layout?.Rebuild();
    }
}
