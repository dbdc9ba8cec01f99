using System.Diagnostics;

namespace Cadenzo.Engine;

/// <summary>
/// Writes the stored settings off the main thread. The newest request replaces any that is still
/// waiting, so bursts of changes make one write. Each write takes a short lock on the file, merges
/// with what another program sharing the folder wrote meanwhile (the higher best score stays), and
/// replaces the file atomically through a uniquely named temporary file. A failed write is reported
/// once and tried again with growing pauses; <see cref="Flush"/> writes what waits, on the caller.
/// </summary>
internal sealed class SettingsWriter
{
    /// <summary>First pause after a failed write; it doubles up to <see cref="MaxRetryDelay"/>.</summary>
    public static readonly TimeSpan FirstRetryDelay = TimeSpan.FromMilliseconds(500);
    public static readonly TimeSpan MaxRetryDelay = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan FileLockTimeout = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan IdleExit = TimeSpan.FromSeconds(10);

    /// <summary>One write: a copy of the values, taken on the caller's thread. Requests are reused once
    /// written, so handing values off allocates nothing while a game plays.</summary>
    internal sealed class Request
    {
        public string folder = "";
        public string path = "";
        public readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
        // The caller's flow, so what the background write logs is told as the caller's.
        public ExecutionContext? context;

        public void Fill(string folder, string path, Dictionary<string, StoredValue> source)
        {
            this.folder = folder;
            this.path = path;
            context = ExecutionContext.Capture();
            values.Clear();
            foreach (var (key, value) in source) values[key] = value;
        }
    }

    private readonly object gate = new();
    private readonly object writing = new();
    private readonly Dictionary<string, Dictionary<string, StoredValue>> baselines = new(StringComparer.Ordinal);
    private Request? pending;
    // Written requests, for the next hand-offs to fill again.
    private readonly Stack<Request> spare = new();
    private Thread? thread;
    private TimeSpan retryDelay = FirstRetryDelay;
    private bool failing;

    /// <summary>True while the last attempt failed (a retry is due).</summary>
    public bool isFailing { get { lock (gate) return failing; } }

    /// <summary>What this program last read from or wrote to <paramref name="path"/>; merges compare with it.</summary>
    public void SetBaseline(string path, Dictionary<string, StoredValue> values)
    {
        lock (gate) baselines[path] = new Dictionary<string, StoredValue>(values, StringComparer.Ordinal);
    }

    /// <summary>Queues a write of a copy of <paramref name="values"/>, replacing any request that has not started.</summary>
    public void Enqueue(string folder, string path, Dictionary<string, StoredValue> values)
    {
        lock (gate)
        {
            // A request not yet started is filled again in place; otherwise a written one is reused.
            var request = pending ?? (spare.Count > 0 ? spare.Pop() : new Request());
            request.Fill(folder, path, values);
            pending = request;
            if (thread == null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "settings writer" };
                thread.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Writes the waiting request now, on this thread, after any write in progress.
    /// Returns false when it failed (it stays queued for the background retries).</summary>
    public bool Flush()
    {
        lock (writing)
        {
            Request? request;
            lock (gate)
            {
                request = pending;
                pending = null;
            }
            return request == null || Attempt(request);
        }
    }

    /// <summary>Takes back a request that has been written (or given up for a newer one).</summary>
    private void Recycle(Request request)
    {
        lock (gate)
            if (!ReferenceEquals(request, pending) && !spare.Contains(request)) spare.Push(request);
    }

    private void Run()
    {
        while (true)
        {
            TimeSpan pause;
            lock (gate)
            {
                // Idle for a while: the thread ends (the next request starts another), so writers of
                // engine instances that are gone (tests) leave no thread behind.
                while (pending == null)
                    if (!Monitor.Wait(gate, IdleExit)) { thread = null; return; }
            }
            lock (writing)
            {
                Request? request;
                lock (gate)
                {
                    request = pending;
                    pending = null;
                }
                if (request == null || AttemptInCallersFlow(request)) continue;
                lock (gate) pause = retryDelay;
            }
            Thread.Sleep(pause);
        }
    }

    private bool AttemptInCallersFlow(Request request)
    {
        if (request.context == null) return Attempt(request);
        bool written = false;
        ExecutionContext.Run(request.context, _ => written = Attempt(request), null);
        return written;
    }

    /// <summary>One write; on failure the request goes back unless a newer one is waiting.</summary>
    private bool Attempt(Request request)
    {
        try
        {
            WriteMerged(request);
            lock (gate)
            {
                if (failing) Log.Info($"Settings were saved to {request.path} again.");
                failing = false;
                retryDelay = FirstRetryDelay;
            }
            Recycle(request);
            return true;
        }
        catch (Exception e)
        {
            // Whatever the failure, it must not escape: on the writer thread it would end the program.
            lock (gate)
            {
                // Kept for the retries, unless a newer request waits.
                if (pending == null) pending = request;
                else Recycle(request);
                if (!failing)
                    Log.Error($"Settings could not be saved to {request.path}: {e.Message} They stay in memory; the game tries again in the background and at exit.");
                else
                    retryDelay = TimeSpan.FromTicks(Math.Min(retryDelay.Ticks * 2, MaxRetryDelay.Ticks));
                failing = true;
            }
            return false;
        }
    }

    private void WriteMerged(Request request)
    {
        Directory.CreateDirectory(request.folder);
        DataFolderPaths.EnsureInside(request.folder, request.path);
        using var fileLock = DataFolderLock.Claim(request.folder, FileLockTimeout, System.IO.Path.GetFileName(request.path) + ".lock")
            ?? throw new IOException("another program kept the settings locked");
        Dictionary<string, StoredValue> baseline;
        lock (gate)
        {
            baseline = baselines.TryGetValue(request.path, out var b) ? b : new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        }
        var theirs = ReadCurrent(request.path) ?? baseline;
        var merged = SettingsFileFormat.Merge(baseline, request.values, theirs);
        WriteReplacing(request.path, SettingsFileFormat.Write(merged));
        SetBaseline(request.path, request.values);
    }

    /// <summary>The entries on disk now, or null when there is no readable file (nothing to merge with).</summary>
    private static Dictionary<string, StoredValue>? ReadCurrent(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length > SettingsFileFormat.MaxFileBytes) return null;
        var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        return SettingsFileFormat.TryRead(File.ReadAllBytes(path), values, new List<string>(), out _) ? values : null;
    }

    /// <summary>Through the shared atomic writer: a temporary file with a name no other writer uses,
    /// flushed to disk, renamed over the file; a temporary file is never left behind.</summary>
    private static void WriteReplacing(string path, byte[] bytes) => AtomicFile.WriteAllBytes(path, bytes);
}
