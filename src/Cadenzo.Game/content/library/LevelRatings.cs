using System.Collections.Concurrent;
using Cadenzo.Engine;

namespace Cadenzo.Content;

/// <summary>
/// The difficulty ratings of the listed levels, made once per chart on a worker when the list is made
/// and kept by level name, so the song list only looks them up (never rates a chart in a frame).
/// A level whose chart has no one rating keeps none. The library index may fill it from stored
/// ratings instead (<see cref="Put"/>).
/// </summary>
public static class LevelRatings
{
    private sealed class State
    {
        public readonly ConcurrentDictionary<string, ChartRating> ratings = new(StringComparer.Ordinal);
        public CancellationTokenSource? running;
        public int version;
    }

    private static readonly ContextSlot<State> state = new();

    private static ConcurrentDictionary<string, ChartRating> ratings => state.Value.ratings;
    private static CancellationTokenSource? running { get => state.Value.running; set => state.Value.running = value; }
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(Reset);

    /// <summary>Counts the changes of the ratings (one made, put, forgotten), so a reader that keeps them
    /// knows when what it kept is old.</summary>
    public static int version => Volatile.Read(ref state.Value.version);

    private static void Changed() => Interlocked.Increment(ref state.Value.version);

    /// <summary>The rating of the level named <paramref name="levelName"/>, once it is made.</summary>
    public static ChartRating? Find(string levelName) =>
        levelName != null && ratings.TryGetValue(levelName, out var rating) ? rating : null;

    /// <summary>Keeps a rating made elsewhere (e.g. read from the library index).</summary>
    public static void Put(string levelName, ChartRating rating)
    {
        ratings[levelName] = rating;
        Changed();
    }

    /// <summary>Forgets the rating of a level that left the list, so a later level of that name is rated afresh.</summary>
    public static void Forget(string levelName)
    {
        if (ratings.TryRemove(levelName, out _)) Changed();
    }

    /// <summary>Rates the charts not rated yet, in list order, on one worker; a new call replaces the work of
    /// an earlier one. Each entry is a level name and how to rate its chart (null: it has no rating).</summary>
    public static Task RateInBackground(IReadOnlyList<(string levelName, Func<ChartRating?> rate)> levels)
    {
        running?.Cancel();
        var cancel = new CancellationTokenSource();
        running = cancel;
        var todo = levels.Where(l => !ratings.TryGetValue(l.levelName, out var r) || !r.isCurrent).ToList();
        return Task.Run(() =>
        {
            foreach (var (name, rate) in todo)
            {
                if (cancel.IsCancellationRequested) return;
                try
                {
                    if (rate() is { } rating) { ratings[name] = rating; Changed(); }
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Warning($"The difficulty of \"{name}\" could not be rated ({e.Message}); its entry shows no rating.");
                }
            }
        });
    }

    internal static void Reset()
    {
        running?.Cancel();
        running = null;
        ratings.Clear();
        // As at program start: whatever kept ratings before is dropped with the state it was kept in.
        state.Value.version = 0;
    }
}
