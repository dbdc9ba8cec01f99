/*
 * Drives the settings store and its background writer through damaged content, failed saves,
 * shared folders and links, and checks what is kept, logged and left on disk. The tests of the
 * store put a file, folder or link at its path before the first read, change values, end a frame
 * or flush, and then mostly call Reset so that the next read has to come from disk. Two tests hand
 * dictionaries straight to SettingsWriter and use the store only to read the result back. The log
 * lines and the files in DataDir are the evidence beside the values.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Core;

/// <summary>Settings files from outside, failing disks, links and a second program on the folder.</summary>
public class StoredSettingsHardeningTests : EngineTest
{
    // Each file holds a best score that must survive next to one entry that cannot be stored.
    [Theory]
    [InlineData("{\"ints\":{\"Score1\":100},\"floats\":{\"big\":3.5e38}}", "floats.big")]
    [InlineData("{\"ints\":{\"Score1\":100},\"floats\":{\"big\":-1e300}}", "floats.big")]
    [InlineData("{\"ints\":{\"Score1\":100,\"a\":\"text\"}}", "ints.a")]
    [InlineData("{\"ints\":{\"Score1\":100,\"huge\":4294967296}}", "ints.huge")]
    [InlineData("{\"ints\":{\"Score1\":100},\"strings\":{\"name\":\"\\ud800\"}}", "strings.name")]
    [InlineData("{\"ints\":{\"Score1\":100},\"strings\":{\"\\udc00\":\"x\"}}", "not valid Unicode")]
    [InlineData("{\"ints\":{\"Score1\":100},\"floats\":[1,2]}", "\"floats\" (not an object)")]
    public void One_bad_entry_drops_that_entry_keeps_the_rest_and_sets_the_file_aside(string content, string named)
    {
        // Written before the first read of a value, since that read is what loads the file.
        File.WriteAllText(StoredSettings.FilePath, content);

        Assert.Equal(100, StoredSettings.GetInt("Score1"));
        // The file is set aside even though its good entry was kept; one load makes one damaged
        // copy.
        Assert.Single(Directory.GetFiles(DataDir, "settings.json.damaged-*"));
        Assert.True(LogLines.HasContaining(LogLevel.Warning, named));

        Step(); // the kept entries go back into a clean file
        StoredSettings.Reset();
        Assert.Equal(100, StoredSettings.GetInt("Score1"));
        // Still one warning after the second load: had the bad entry been written back, this
        // reload would have warned again.
        Assert.Equal(1, LogLines.Messages(LogLevel.Warning).Count(m => m.Contains("could not be read")));
    }

    [Fact]
    public void A_float_beyond_the_range_never_blocks_later_saves_of_best_scores()
    {
        // 1e39 lies past the largest float, about 3.4e38, so "x" is dropped on load while the best
        // score beside it stays usable.
        File.WriteAllText(StoredSettings.FilePath, "{\"ints\":{\"Score1\":100},\"floats\":{\"x\":1e39}}");
        StoredSettings.SetInt("Score1", 500);
        StoredSettings.SetFloat("inf", float.PositiveInfinity); // refused, not stored
        Step();
        StoredSettings.Reset();

        Assert.Equal(500, StoredSettings.GetInt("Score1"));
        Assert.False(StoredSettings.HasKey("inf"));
        Assert.False(StoredSettings.HasKey("x"));
        // Neither the dropped entry nor the refused infinity may turn into a failed save, which
        // would be logged as an error.
        Assert.Empty(LogLines.Messages(LogLevel.Error));
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp"));
    }

    [Fact]
    public void A_failing_disk_is_reported_once_leaves_no_temporary_file_and_recovers()
    {
        // A folder in the file's place makes every rename fail, as a read-only or full disk would.
        Directory.CreateDirectory(StoredSettings.FilePath);
        StoredSettings.SetInt("Score1", 10);
        // A new value in nearly every frame gives the writer fresh work while the disk fails. The
        // last frame sets 10 + 119 = 129, the value expected once the disk recovers.
        for (int frame = 0; frame < 120; frame++)
        {
            StoredSettings.SetInt("Score1", 10 + frame);
            Step();
        }
        Assert.False(StoredSettings.Flush());

        // One error for the whole run of failures, however many of the 120 frames led to an
        // attempt.
        Assert.Single(LogLines.Messages(LogLevel.Error));
        Assert.Contains("could not be saved", LogLines.Messages(LogLevel.Error).Single());
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp"));

        Directory.Delete(StoredSettings.FilePath);
        // Nothing is set between the failed flush and this one, so the unsaved values must have
        // been kept for the retry.
        Assert.True(StoredSettings.Flush());
        Assert.True(LogLines.HasContaining(LogLevel.Info, "saved to"));
        StoredSettings.Reset();
        Assert.Equal(129, StoredSettings.GetInt("Score1"));
    }

    [Fact]
    public void Two_writers_on_one_folder_keep_the_higher_best_score_and_each_ones_other_changes()
    {
        string path = StoredSettings.FilePath;
        File.WriteAllText(path, "{\"ints\":{\"Score1\":100,\"Score2\":100},\"floats\":{},\"strings\":{\"lang\":\"en\"}}");
        // The same content as the file above. As the baseline it lets a writer tell what its own
        // program changed from what the other one wrote meanwhile.
        var loaded = new Dictionary<string, StoredValue>
        {
            ["Score1"] = StoredValue.Int(100), ["Score2"] = StoredValue.Int(100), ["lang"] = StoredValue.String("en"),
        };
        var first = new SettingsWriter();
        var second = new SettingsWriter();
        first.SetBaseline(path, loaded);
        second.SetBaseline(path, loaded);

        // Rounds in which each program beats a score the other also holds, then writes.
        for (int round = 1; round <= 8; round++)
        {
            // "lang" is carried along here as the unchanged "en". From round 2 on the file already
            // says "de", and handing over the old value must not undo that.
            var a = new Dictionary<string, StoredValue>(loaded) { ["Score1"] = StoredValue.Int(100 + round * 10), ["Score2"] = StoredValue.Int(100 + round) };
            var b = new Dictionary<string, StoredValue>(loaded) { ["Score1"] = StoredValue.Int(100 + round), ["Score2"] = StoredValue.Int(100 + round * 10), ["lang"] = StoredValue.String("de") };
            // Both requests are queued before either flush, so the outcome must not depend on
            // which writer lands last.
            first.Enqueue(DataDir, path, a);
            second.Enqueue(DataDir, path, b);
            Assert.True(first.Flush());
            Assert.True(second.Flush());

            StoredSettings.Reset();
            // The higher score wins, not the later write. In round 3 the first program brings 130
            // and 103, the second 103 and 130, and both scores must read 130.
            Assert.Equal(100 + round * 10, StoredSettings.GetInt("Score1"));
            Assert.Equal(100 + round * 10, StoredSettings.GetInt("Score2"));
            Assert.Equal("de", StoredSettings.GetString("lang"));
            loaded = a;
        }
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp"));
    }

    [Fact]
    public void Handing_values_to_the_writer_reuses_its_requests()
    {
        string path = StoredSettings.FilePath;
        var values = new Dictionary<string, StoredValue>();
        for (int i = 0; i < 50; i++) values["Score" + i] = StoredValue.Int(i);
        var writer = new SettingsWriter();
        // Warm-up: the requests and their dictionaries are created and grown here, so that the
        // measured loop can only reuse them.
        for (int i = 0; i < 3; i++)
        {
            writer.Enqueue(DataDir, path, values);
            Assert.True(writer.Flush());
        }

        // Counts this thread only, so what the writer allocates on a thread of its own does not
        // blur the cost of the hand-off.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) writer.Enqueue(DataDir, path, values);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Requests may replace one another while the writer is busy; the flush makes sure the last
        // one is on disk before the read below.
        Assert.True(writer.Flush());

        // While the background writer holds one request, a second is filled; a copy per hand-off
        // would be a thousand dictionaries of 50 entries.
        Assert.True(allocated < 16 * 1024, $"1,000 hand-offs allocated {allocated} B");
        Assert.Equal(49, StoredSettings.GetInt("Score49"));
    }

    [Fact]
    public void A_second_program_on_the_folder_is_told_it_shares_it()
    {
        using var other = DataFolderLock.TryClaim(Path.Combine(DataDir, "elsewhere"));
        Assert.NotNull(other);
        // A claim is exclusive even within one process: while the first is held, a second try gets
        // null instead of waiting.
        Assert.Null(DataFolderLock.TryClaim(Path.Combine(DataDir, "elsewhere")));

        StoredSettings.GetInt("x"); // this program claims its own folder
        Assert.False(StoredSettings.sharesDataFolder);
        // Null because the store itself now holds the claim, taken by the read above.
        Assert.Null(DataFolderLock.TryClaim(DataDir));
    }

    [Fact]
    public void Settings_are_not_written_through_a_link_out_of_the_data_folder()
    {
        string outside = Path.Combine(Path.GetTempPath(), "cadenzo-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        try
        {
            string target = Path.Combine(outside, "settings.json");
            File.WriteAllText(target, "{}");
            File.CreateSymbolicLink(StoredSettings.FilePath, target);
            StoredSettings.SetInt("Score1", 7);
            // A refused target counts as a failed save, so the flush reports false.
            Assert.False(StoredSettings.Flush());

            Assert.Equal("{}", File.ReadAllText(target));
            Assert.True(LogLines.HasContaining(LogLevel.Error, "outside the data folder"));
            // Removes the link itself, not the file it points to.
            File.Delete(StoredSettings.FilePath);
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }
}
