using System.Diagnostics;
using Cadenzo.Engine;

namespace Cadenzo.Library;

/// <summary>
/// Watches my-songs and its sub-folders for song assets that are added, changed, renamed or
/// removed (an import from the command line writes its folder while the game runs), and calls
/// <see cref="settled"/> on a timer thread once the folder has been quiet for the debounce time.
/// </summary>
public sealed class SongFolderWatcher : IDisposable
{
    /// <summary>How long the folder must stay unchanged before it is scanned: an import writes several files.</summary>
    public static readonly TimeSpan DefaultQuiet = TimeSpan.FromSeconds(0.5);

    private readonly FileSystemWatcher? watcher;
    private readonly Timer? timer;
    private readonly ChangeDebounce debounce;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly Action settled;

    public SongFolderWatcher(string folder, Action settled, TimeSpan? quiet = null)
    {
        this.settled = settled;
        debounce = new ChangeDebounce(quiet ?? DefaultQuiet);
        try
        {
            Directory.CreateDirectory(folder);
            watcher = new FileSystemWatcher(folder)
            {
                IncludeSubdirectories = true,
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
            };
            watcher.Created += (_, _) => Poke();
            watcher.Changed += (_, _) => Poke();
            watcher.Deleted += (_, _) => Poke();
            watcher.Renamed += (_, _) => Poke();
            // Too many changes at once: the folder is scanned all the same.
            watcher.Error += (_, _) => Poke();
            watcher.EnableRaisingEvents = true;
            var tick = TimeSpan.FromMilliseconds(Math.Clamp(debounce.quiet.TotalMilliseconds / 4, 10, 250));
            timer = new Timer(_ => Check(), null, tick, tick);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            Log.Warning($"Songs added to {folder} while the game runs are not noticed ({e.Message}); they appear at the next start.");
        }
    }

    private void Poke() => debounce.Poke(clock.Elapsed);

    private void Check()
    {
        if (debounce.TakeIfDue(clock.Elapsed)) settled();
    }

    public void Dispose()
    {
        watcher?.Dispose();
        timer?.Dispose();
    }
}
