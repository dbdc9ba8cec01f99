using System.Collections.Concurrent;
using Cadenzo.Content;
using Cadenzo.Engine;
using Microsoft.Data.Sqlite;

namespace Cadenzo.Library;

/// <summary>
/// The library index of this run: lists the player's songs from library.db at start (no asset is
/// read), rescans my-songs on a worker (at start and whenever the watched folder settles) and hands
/// what changed to the main thread (<see cref="TryTakeChanges"/>), stores every play, and answers
/// the read questions of the level list (top plays of a chart, last played). Every write goes
/// through the one writer worker; nothing here makes the frame loop wait for SQLite.
/// </summary>
public sealed class SongLibraryIndex : IDisposable
{
    private sealed class SharedState
    {
        public SongLibraryIndex? current;
    }

    private static readonly ContextSlot<SharedState> sharedState = new();

    private static SongLibraryIndex? current { get => sharedState.Value.current; set => sharedState.Value.current = value; }
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(() => Current = null);

    private readonly ConcurrentQueue<LibraryChanges> found = new();
    private readonly object scanGate = new();
    private readonly CancellationTokenSource stop = new();
    private bool scanning;
    private bool scanAgain;
    private SongFolderWatcher? watcher;
    private Task scanTask = Task.CompletedTask;

    private SongLibraryIndex(LibraryDatabase database, string mySongsFolder)
    {
        this.database = database;
        folder = Path.GetFullPath(mySongsFolder);
        writer = new LibraryWriter(database);
    }

    /// <summary>The index of this run, or null when there is none (tests, or library.db could not be made): the songs are then read from their files.</summary>
    public static SongLibraryIndex? Current
    {
        get => current;
        set { if (!ReferenceEquals(current, value)) current?.Dispose(); current = value; }
    }

    public LibraryDatabase database { get; }
    public LibraryWriter writer { get; }
    public string folder { get; }

    /// <summary>After each rescan, on the scan's worker (what it found, also when nothing changed).</summary>
    public event Action<LibraryChanges>? scanned;

    /// <summary>Opens (or makes) library.db in <paramref name="dataFolder"/>; null, with a log line, when it cannot be used at all.</summary>
    public static SongLibraryIndex? Open(string dataFolder, string mySongsFolder)
    {
        try
        {
            return new SongLibraryIndex(LibraryDatabase.OpenOrCreate(LibraryDatabase.PathIn(dataFolder)), mySongsFolder);
        }
        catch (Exception e) when (e is LibraryDatabaseException or SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The song library index cannot be opened in {dataFolder} ({e.Message}); songs are read from their files at every start and no play history is kept this run.");
            return null;
        }
    }

    /// <summary>
    /// The songs to list now, by asset path. From the index when it holds any; an empty one (new,
    /// or rebuilt after a damaged file was set aside) is filled by reading every asset once, as a
    /// start without an index does.
    /// </summary>
    public List<OwnSong> ListSongs()
    {
        List<IndexedSong> rows;
        try
        {
            using var connection = database.Open();
            rows = SongIndexReads.Songs(connection);
        }
        catch (SqliteException e)
        {
            Log.Warning($"The song library index cannot be read ({e.Message}); the songs are read from their files.");
            rows = new();
        }
        // An empty index (new, rebuilt, or never filled) is filled from the files at once, so a large
        // library does not join the list a part at a time through the rescan.
        if (rows.Count > 0) return rows.Select(row => new OwnSong(row)).ToList();
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var songs = new List<OwnSong>();
        var store = new List<IndexedSong>();
        foreach (var own in SongLibrary.Load(folder))
        {
            if (FileFingerprint.Of(own.assetPath) is not { } fingerprint) continue;
            var row = IndexedSongOf.Asset(own, fingerprint, now);
            store.Add(row);
            songs.Add(new OwnSong(row));
        }
        if (store.Count > 0)
        {
            writer.Enqueue(new StoreSongs(store));
            Log.Info($"The song library index is filled with {store.Count} songs.");
            // Every asset was read whole and only its index row is kept: the memory of the rest goes back
            // to the system now, once, instead of staying with the process for the rest of the run.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        return songs;
    }

    /// <summary>Starts a rescan on a worker; a rescan asked for while one runs runs once more after it.</summary>
    public void StartScan()
    {
        lock (scanGate)
        {
            if (stop.IsCancellationRequested) return;
            if (scanning) { scanAgain = true; return; }
            scanning = true;
            scanTask = Task.Run(ScanLoop);
        }
    }

    /// <summary>Rescans whenever my-songs settles after a change (an import, a copy, a deletion).</summary>
    public void WatchFolder(TimeSpan? quiet = null) => watcher ??= new SongFolderWatcher(folder, StartScan, quiet);

    private void ScanLoop()
    {
        while (true)
        {
            try { ScanOnce(); }
            catch (OperationCanceledException) { }
            catch (Exception e)
            {
                // A rescan that fails leaves the list as it is; the next change in my-songs tries again.
                Log.Warning($"Rescanning {folder} failed ({e.Message}); the list stays as it is until the next change or start.");
            }
            lock (scanGate)
            {
                if (!scanAgain || stop.IsCancellationRequested) { scanning = false; return; }
                scanAgain = false;
            }
        }
    }

    private void ScanOnce()
    {
        var changes = ScanNow();
        if (changes.any)
            foreach (var part in changes.InParts(ChangesPerFrame)) found.Enqueue(part);
        scanned?.Invoke(changes);
    }

    /// <summary>Most songs the level list takes from a rescan in one frame: a large copy into my-songs joins over several frames.</summary>
    public const int ChangesPerFrame = 100;

    /// <summary>Rescans my-songs on the calling thread and queues the index's updates; the level list is not told.</summary>
    public LibraryChanges ScanNow()
    {
        // What was queued before (the first fill, an earlier scan) is the index this scan compares with.
        writer.Flush(TimeSpan.FromSeconds(30));
        Dictionary<string, KnownAsset> known;
        using (var connection = database.Open()) known = SongIndexReads.Fingerprints(connection);
        var paths = SongLibrary.AssetPaths(folder);
        var changes = LibraryScan.Compare(paths, known, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), stop.Token);
        if (changes.added.Count + changes.changed.Count > 0) writer.Enqueue(new StoreSongs(changes.added.Concat(changes.changed).ToList()));
        if (changes.skipped.Count > 0) writer.Enqueue(new RememberSkippedAssets(changes.skipped));
        var skippedPaths = changes.skipped.Select(s => s.path).ToHashSet(StringComparer.Ordinal);
        var dropped = changes.removed.Where(path => !skippedPaths.Contains(path)).ToList();
        if (dropped.Count > 0) writer.Enqueue(new DropSongs(dropped));
        Log.Info($"Library scan of {folder}: {changes.Describe()} in {changes.took.TotalMilliseconds:F0} ms.");
        return changes;
    }

    /// <summary>Main thread: the next rescan result with changes for the level list, if one is waiting.</summary>
    public bool TryTakeChanges(out LibraryChanges changes) => found.TryDequeue(out changes!);

    /// <summary>Stores a play that ended with a result; <paramref name="replayWrite"/> gives its replay file's path when written.</summary>
    public void RecordPlay(PlayRecord play, Task<string?>? replayWrite = null) => writer.Enqueue(new StorePlay(play, replayWrite));

    /// <summary>The chart's best plays (autoplay and practice left out), highest first. Reads on the calling thread; a few milliseconds at most.</summary>
    public List<PlayRecord> TopPlays(string chartKey, int count = 10) => Read(c => PlayHistoryReads.TopPlays(c, chartKey, count), new List<PlayRecord>());

    /// <summary>Every chart's latest play time (Unix milliseconds), by chart key.</summary>
    public Dictionary<string, long> LastPlayed() => Read(PlayHistoryReads.LastPlayed, new Dictionary<string, long>());

    /// <summary>Stores a chart's rating and preview point (null: not known); the list shows them from the next start, or from <see cref="OwnSong.indexed"/> once re-read.</summary>
    public void SetChartFacts(string assetPath, double? rating, double? previewSeconds) => writer.Enqueue(new StoreChartFacts(assetPath, rating, previewSeconds));

    /// <summary>Every play that kept a replay, by the replay file's full path.</summary>
    public Dictionary<string, PlayRecord> PlaysByReplay() => Read(PlayHistoryReads.ByReplay, new Dictionary<string, PlayRecord>());

    public List<string> CollectionNames() => Read(Collections.Names, new List<string>());
    public List<string> CollectionCharts(string collection) => Read(c => Collections.Charts(c, collection), new List<string>());
    public void AddToCollection(string collection, string chartKey) => writer.Enqueue(new AddToCollection(collection, chartKey, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
    public void RemoveFromCollection(string collection, string chartKey) => writer.Enqueue(new RemoveFromCollection(collection, chartKey));
    public void MakeCollection(string name) => writer.Enqueue(new MakeCollection(name));
    public void RenameCollection(string name, string newName) => writer.Enqueue(new RenameCollection(name, newName));
    public void DeleteCollection(string name) => writer.Enqueue(new DeleteCollection(name));

    /// <summary>Every collection with its chart keys (in the order added), read at once.</summary>
    public Dictionary<string, List<string>> AllCollections() => Read(Collections.All, new Dictionary<string, List<string>>());

    private T Read<T>(Func<SqliteConnection, T> read, T fallback)
    {
        try
        {
            using var connection = database.Open();
            return read(connection);
        }
        catch (SqliteException e)
        {
            Log.Warning($"The song library index cannot be read ({e.Message}); the play history is not shown.");
            return fallback;
        }
    }

    /// <summary>Stops watching and scanning, writes what is queued and closes the file.</summary>
    public void Dispose()
    {
        if (stop.IsCancellationRequested) return;
        stop.Cancel();
        watcher?.Dispose();
        watcher = null;
        try { scanTask.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        writer.Dispose();
    }
}
