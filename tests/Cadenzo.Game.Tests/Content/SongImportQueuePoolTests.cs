using Cadenzo.Content;
using Cadenzo.Engine;
using Cadenzo.Import;
using static Cadenzo.Tests.Import.ChartFixtures;

namespace Cadenzo.Tests.Content;

/// <summary>Imports run on a small pool with a time bound per file: a file past its bound fails with a
/// clear line on its entry and in the log, and the files after it are imported meanwhile.</summary>
public class SongImportQueuePoolTests : OwnSongTest
{
    private static readonly TimeSpan Bound = TimeSpan.FromMilliseconds(300);

    /// <summary>"stuck" ignores cancellation for 3 s, "slow" waits until cancelled, anything else writes a song.</summary>
    private static ImportResult Importer(string path, string mySongs, IProgress<float>? progress, CancellationToken cancel)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        if (name.StartsWith("stuck", StringComparison.Ordinal))
        {
            Thread.Sleep(3000);
            return ImportResult.Wrote(new[] { WriteSong(name) });
        }
        if (name.StartsWith("slow", StringComparison.Ordinal))
        {
            cancel.WaitHandle.WaitOne(TimeSpan.FromSeconds(10));
            cancel.ThrowIfCancellationRequested();
        }
        return ImportResult.Wrote(new[] { WriteSong(name) });
    }

    [Fact]
    public void A_file_past_its_time_bound_fails_and_the_files_after_it_are_imported_meanwhile()
    {
        using var queue = new SongImportQueue(Importer, SongLibrary.FolderPath, Bound);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var stuck = queue.Enqueue(Path.Combine(DataDir, "stuck.ogg"));
        var slow = queue.Enqueue(Path.Combine(DataDir, "slow.ogg"));
        var quick = queue.Enqueue(Path.Combine(DataDir, "quick.ogg"));

        Assert.True(SpinWait.SpinUntil(() => stuck.finished && slow.finished && quick.finished, TimeSpan.FromSeconds(10)));

        // Settled well before the stuck import returns (3 s), whatever the pool's size.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2.5), $"took {clock.Elapsed}");
        Assert.Equal(ImportState.Done, quick.state);
        foreach (var late in new[] { stuck, slow })
        {
            string expected = $"{late.displayName}: the import took longer than 0.3 s and was stopped; nothing was written. Check the file, or import it on its own.";
            Assert.Equal((ImportState.Failed, expected), (late.state, late.error));
            Assert.True(LogLines.HasContaining(LogLevel.Warning, expected));
        }
        // The stuck import's late result does not overturn its entry.
        Assert.True(queue.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.Equal(ImportState.Failed, stuck.state);
    }

    [Fact]
    public void A_cancelled_chart_import_leaves_nothing_in_my_songs()
    {
        string source = Path.Combine(DataDir, "source");
        string osz = WriteZip(Path.Combine(Directory.CreateDirectory(source).FullName, "pack.osz"), ("a.osu", Osu()), ("audio.wav", Wav()));
        string mySongs = Path.Combine(DataDir, "imported");
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();

        var result = SongImport.Import(osz, mySongs, null, cancelled.Token);

        Assert.False(result.succeeded);
        Assert.Contains("cancelled; nothing was written", result.error);
        Assert.Empty(Directory.Exists(mySongs) ? Directory.GetFileSystemEntries(mySongs) : Array.Empty<string>());
    }
}
