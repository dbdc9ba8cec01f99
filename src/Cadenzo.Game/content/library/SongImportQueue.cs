using Cadenzo.Engine;
using Cadenzo.Import;

namespace Cadenzo.Content;

/// <summary>
/// Imports dropped files and folders, and audio files that appear in my-songs, on a small pool of
/// background workers (<see cref="WorkerCount"/>), so the window keeps drawing at full rate and one
/// slow file does not hold up the others. Each file has a time bound (<see cref="DefaultTimeBound"/>):
/// past it the import is cancelled (the importers stop at their next check and leave nothing
/// written), its entry fails with a message and its worker's place goes to the next file. The main thread enqueues and calls
/// <see cref="Poll"/> once a frame: finished imports are then added to the level list (their
/// <see cref="PendingImport.levelEntries"/>), and a change seen in my-songs is looked at once no
/// import is running (a file an import is still writing is not taken for a new song).
/// </summary>
public sealed class SongImportQueue : IDisposable
{
    /// <summary>The import behind the queue; the shared contract of <see cref="SongImport.Import"/>.</summary>
    public delegate ImportResult Importer(string path, string mySongsDir, IProgress<float>? progress, CancellationToken cancel);

    private sealed class SharedState
    {
        public SongImportQueue? current;
    }

    private static readonly ContextSlot<SharedState> sharedState = new();

    private static SongImportQueue? current { get => sharedState.Value.current; set => sharedState.Value.current = value; }
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(Reset);

    private readonly Importer importer;
    private readonly string folder;
    private readonly List<PendingImport> items = new();
    private readonly HashSet<string> knownSources = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stop = new();
    private readonly object gate = new();
    /// <summary>Imports waiting for a worker, in the order asked for (guarded by <see cref="gate"/>).</summary>
    private readonly Queue<PendingImport> waiting = new();
    /// <summary>Workers busy with an import that is within its time bound (guarded by <see cref="gate"/>).</summary>
    private int working;
    private readonly TimeSpan timeBound;
    private FileSystemWatcher? watcher;
    private volatile bool folderChanged;
    /// <summary>When the watcher last saw a change (Stopwatch ticks): a file still being copied keeps changing.</summary>
    private long lastChangeTicks;
    /// <summary>The audio files of my-songs no song names, being looked for on a worker (main thread only).</summary>
    private Task<List<string>>? unimportedLookup;

    /// <summary>How long my-songs must stay unchanged before new files in it are imported, so a file
    /// the player is still copying in is not read half-written.</summary>
    public static readonly TimeSpan FolderSettleTime = TimeSpan.FromSeconds(1.5);
    private int running;
    private int finishedCount;
    private int listedCount;

    /// <summary>Imports that run at once: enough that a slow file leaves others going, few enough
    /// that decoding audio on them leaves the frame its cores.</summary>
    public static readonly int WorkerCount = Math.Clamp(Environment.ProcessorCount - 1, 1, 3);

    /// <summary>Longest one file may take to import; a real song of any size takes a few seconds.</summary>
    public static readonly TimeSpan DefaultTimeBound = TimeSpan.FromSeconds(60);

    public SongImportQueue(Importer importer, string mySongsFolder, TimeSpan? timeBound = null)
    {
        this.importer = importer;
        folder = Path.GetFullPath(mySongsFolder);
        this.timeBound = timeBound is TimeSpan bound && bound > TimeSpan.Zero ? bound : DefaultTimeBound;
    }

    /// <summary>The queue of this run, importing into the data folder's my-songs with the game's importer.</summary>
    public static SongImportQueue Current
    {
        get => current ??= new SongImportQueue(SongImport.Import, SongLibrary.FolderPath);
        set { if (!ReferenceEquals(current, value)) current?.Dispose(); current = value; }
    }

    /// <summary>Stops the queue of this run (a new one is made on next use).</summary>
    public static void Reset() => Current = null!;

    /// <summary>Every import of this run, in the order they were asked for.</summary>
    public IReadOnlyList<PendingImport> Items => items;

    /// <summary>True while an import waits or runs.</summary>
    public bool busy => Volatile.Read(ref running) > 0;

    /// <summary>
    /// Queues <paramref name="path"/> (a file or a folder) and returns its entry; a path already
    /// waiting or running is not queued twice.
    /// </summary>
    public PendingImport Enqueue(string path)
    {
        string full = Path.GetFullPath(path);
        foreach (var item in items)
            if (item.sourcePath == full && !item.finished) return item;
        var pending = new PendingImport(full);
        items.Add(pending);
        knownSources.Add(full);
        Interlocked.Increment(ref running);
        Log.Info($"Importing {full} into {folder}.");
        lock (gate) waiting.Enqueue(pending);
        StartWaiting();
        return pending;
    }

    /// <summary>Gives waiting imports to free workers.</summary>
    private void StartWaiting()
    {
        while (true)
        {
            PendingImport next;
            lock (gate)
            {
                if (working >= WorkerCount || waiting.Count == 0) return;
                next = waiting.Dequeue();
                working++;
            }
            Task.Run(() => Run(next));
        }
    }

    /// <summary>A worker's place is free again (its import ended, or ran past its bound).</summary>
    private void FreeWorker()
    {
        lock (gate) working--;
        StartWaiting();
    }

    /// <summary>
    /// Watches my-songs for audio files put there by the player; each one that no song asset names is
    /// imported. The files already there are looked at now.
    /// </summary>
    public void WatchFolder()
    {
        if (watcher != null) return;
        folderChanged = true;
        try
        {
            Directory.CreateDirectory(folder);
            watcher = new FileSystemWatcher(folder) { IncludeSubdirectories = false, NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite };
            watcher.Created += (_, _) => OnFolderChanged();
            watcher.Renamed += (_, _) => OnFolderChanged();
            watcher.Changed += (_, _) => OnFolderChanged();
            watcher.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            Log.Warning($"New songs put into {folder} are not noticed while the game runs ({e.Message}); drop them on the window or restart the game.");
        }
    }

    private void OnFolderChanged()
    {
        Interlocked.Exchange(ref lastChangeTicks, System.Diagnostics.Stopwatch.GetTimestamp());
        folderChanged = true;
    }

    private bool FolderSettled =>
        System.Diagnostics.Stopwatch.GetElapsedTime(Interlocked.Read(ref lastChangeTicks)) >= FolderSettleTime;

    /// <summary>
    /// Main thread, once a frame: adds finished imports to the level list and, when idle, imports the
    /// audio files new in my-songs. Returns true when the level list changed. Allocates nothing when
    /// nothing happened.
    /// </summary>
    public bool Poll()
    {
        bool changed = false;
        if (Volatile.Read(ref finishedCount) != listedCount)
        {
            foreach (var item in items)
            {
                if (!item.finished || item.listed) continue;
                item.listed = true;
                listedCount++;
                changed = true;
                if (item.state != ImportState.Done || item.result == null) continue;
                item.levelEntries.AddRange(GameBuild.AddOwnSongs(item.result.writtenAssets));
                if (item.levelEntries.Count == 0)
                {
                    // The importer wrote assets that cannot be played; their reasons are in the log.
                    item.result = ImportResult.Failed($"{item.displayName}: the song it gave cannot be played (see the log).");
                    item.state = ImportState.Failed;
                }
            }
        }
        if (folderChanged && !busy && FolderSettled && unimportedLookup == null)
        {
            folderChanged = false;
            // Listing a folder of thousands of songs takes longer than a frame: it runs on a worker.
            var referenced = GameBuild.OwnAudioPaths();
            unimportedLookup = Task.Run(() => SongLibrary.UnimportedAudio(referenced));
        }
        if (unimportedLookup is { IsCompleted: true } lookup)
        {
            unimportedLookup = null;
            if (lookup.IsCompletedSuccessfully)
                foreach (var audio in lookup.Result)
                {
                    if (knownSources.Contains(audio)) continue; // tried this run already (a failure is not retried in a loop)
                    Enqueue(audio);
                    changed = true;
                }
            else Log.Warning($"New songs in {folder} could not be looked for ({lookup.Exception?.GetBaseException().Message}); drop them on the window or restart the game.");
        }
        return changed;
    }

    private void Run(PendingImport item)
    {
        using var bound = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        // Past its bound the entry fails at once and the next file takes the worker's place; this
        // import is cancelled and ends at its next check, its result then ignored.
        int freed = 0;
        void Free() { if (Interlocked.Exchange(ref freed, 1) == 0) FreeWorker(); }
        Timer? overdue = null;
        try
        {
            if (stop.IsCancellationRequested)
            {
                Finish(item, ImportResult.Failed($"{item.displayName}: the import was stopped."));
                return;
            }
            item.state = ImportState.Working;
            overdue = new Timer(_ =>
            {
                try { bound.Cancel(); }
                catch (ObjectDisposedException) { return; } // the import ended meanwhile
                Finish(item, TimedOut(item));
                Free();
            }, null, timeBound, Timeout.InfiniteTimeSpan);
            ImportResult result;
            try { result = importer(item.sourcePath, folder, item, bound.Token); }
            catch (OperationCanceledException) { result = ImportResult.Failed($"{item.displayName}: the import was stopped."); }
            catch (Exception e)
            {
                // The importers promise not to throw for bad input; anything else must not stop the game either.
                result = ImportResult.Failed($"{item.displayName}: the import failed unexpectedly ({e.Message}).");
                Log.Error($"Import of {item.sourcePath} failed: {e}");
            }
            if (result.succeeded && result.writtenAssets.Count == 0)
                result = ImportResult.Failed($"{item.displayName}: nothing playable was found in it.");
            if (!result.succeeded && bound.IsCancellationRequested && !stop.IsCancellationRequested) result = TimedOut(item);
            if (!Finish(item, result) && result.succeeded)
                Log.Warning($"{item.sourcePath} was imported just after its time bound ({string.Join(", ", result.writtenAssets)}); its song is listed at the next start.");
        }
        finally
        {
            overdue?.Dispose();
            Free();
            Interlocked.Decrement(ref running);
            lock (gate) Monitor.PulseAll(gate);
        }
    }

    private ImportResult TimedOut(PendingImport item) =>
        ImportResult.Failed($"{item.displayName}: the import took longer than {timeBound.TotalSeconds:0.##} s and was stopped; nothing was written. Check the file, or import it on its own.");

    /// <summary>Settles an entry once (the worker and the time bound may both try); false when it was settled already.</summary>
    private bool Finish(PendingImport item, ImportResult result)
    {
        if (Interlocked.Exchange(ref item.settled, 1) != 0) return false;
        item.result = result;
        if (result.succeeded)
        {
            item.Report(1f);
            Log.Info($"Imported {item.sourcePath}: {string.Join(", ", result.writtenAssets)}");
        }
        else Log.Warning($"Import of {item.sourcePath} failed: {result.error}");
        item.state = result.succeeded ? ImportState.Done : ImportState.Failed;
        Interlocked.Increment(ref finishedCount);
        return true;
    }

    /// <summary>Waits until no import waits or runs (tests, and the program at exit).</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var deadline = System.Diagnostics.Stopwatch.StartNew();
        lock (gate)
        {
            while (Volatile.Read(ref running) > 0)
            {
                var left = timeout - deadline.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
        }
        return true;
    }

    /// <summary>Stops the queue: a running import is cancelled and given a moment to clean up after itself.</summary>
    public void Dispose()
    {
        stop.Cancel();
        watcher?.Dispose();
        watcher = null;
        if (!WaitIdle(TimeSpan.FromSeconds(2)))
            Log.Warning("An import was still running when the game stopped; it is imported again at the next start if its file is in my-songs.");
    }
}
