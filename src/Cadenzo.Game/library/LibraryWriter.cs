using System.Collections.Concurrent;
using Cadenzo.Engine;
using Microsoft.Data.Sqlite;

namespace Cadenzo.Library;

/// <summary>One change to library.db, run by the writer worker inside a transaction of its own.</summary>
public interface ILibraryWrite
{
    /// <summary>What the change is, for the log line when it fails.</summary>
    string what { get; }
    void Apply(SqliteConnection connection, SqliteTransaction transaction);
}

/// <summary>
/// The one thread that writes library.db. <see cref="Enqueue"/> only puts the change on a queue and
/// returns, so the frame loop never waits for SQLite; the worker runs each change in a transaction
/// on its own connection. A change that fails is rolled back and logged; the worker goes on.
/// </summary>
public sealed class LibraryWriter : IDisposable
{
    private readonly LibraryDatabase database;
    private readonly BlockingCollection<ILibraryWrite> queue = new(new ConcurrentQueue<ILibraryWrite>());
    private readonly Thread worker;
    private readonly object idleGate = new();
    private int pending;
    private int disposed;

    public LibraryWriter(LibraryDatabase database)
    {
        this.database = database;
        worker = new Thread(Run) { IsBackground = true, Name = "Library writer", Priority = ThreadPriority.BelowNormal };
        worker.Start();
    }

    /// <summary>Changes queued or running.</summary>
    public int backlog => Volatile.Read(ref pending);

    /// <summary>Queues a change; returns at once. After <see cref="Dispose"/> the change is dropped (logged).</summary>
    public void Enqueue(ILibraryWrite write)
    {
        Interlocked.Increment(ref pending);
        try { queue.Add(write); }
        catch (InvalidOperationException)
        {
            Done();
            Log.Warning($"The song library index is closed; {write.what} is not stored.");
        }
    }

    /// <summary>Waits until every queued change is written (at most <paramref name="timeout"/>); false on time-out.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        lock (idleGate)
        {
            while (Volatile.Read(ref pending) > 0)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(idleGate, left)) return Volatile.Read(ref pending) == 0;
            }
        }
        return true;
    }

    private void Run()
    {
        SqliteConnection? connection = null;
        try
        {
            foreach (var write in queue.GetConsumingEnumerable())
            {
                try
                {
                    connection ??= database.Open();
                    using var transaction = connection.BeginTransaction();
                    write.Apply(connection, transaction);
                    transaction.Commit();
                }
                catch (Exception e)
                {
                    // Whatever a change throws, the worker lives on: the next change may well work.
                    Log.Warning($"The song library index could not store {write.what} ({e.Message}); the game goes on without it.");
                    if (e is SqliteException) { connection?.Dispose(); connection = null; }
                }
                finally { Done(); }
            }
        }
        finally { connection?.Dispose(); }
    }

    private void Done()
    {
        if (Interlocked.Decrement(ref pending) > 0) return;
        lock (idleGate) Monitor.PulseAll(idleGate);
    }

    /// <summary>Writes what is queued (a few seconds at most), then stops the worker.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        queue.CompleteAdding();
        if (worker.Join(TimeSpan.FromSeconds(5))) queue.Dispose();
        else Log.Warning("The song library index was still being written when the game stopped; the last changes may be missing.");
    }
}
