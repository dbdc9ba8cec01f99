/*
 * Covers the normal life of stored settings: set, saved at the end of a frame, reloaded, deleted,
 * and started afresh after an unreadable file. Step hands the values over for saving and Reset
 * drops the ones in memory, so a read after both shows what was really stored.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Core;

public class StoredSettingsTests : EngineTest
{
    [Fact]
    public void Values_survive_a_reload_from_disk_after_the_frame_that_set_them()
    {
        StoredSettings.SetInt("Score3", 1200);
        StoredSettings.SetFloat("scale", 1.25f);
        StoredSettings.SetString("name", "Demo");
        Step(); // the end of the frame hands the values to the background writer
        // The save runs in the background, so the file may appear some time after the frame; ten
        // seconds is only the upper limit.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(StoredSettings.FilePath), TimeSpan.FromSeconds(10)));

        StoredSettings.Reset(); // forget memory, as a new run of the program would
        Assert.Equal(1200, StoredSettings.GetInt("Score3"));
        Assert.Equal(1.25f, StoredSettings.GetFloat("scale"));
        Assert.Equal("Demo", StoredSettings.GetString("name"));
        Assert.Equal(7, StoredSettings.GetInt("missing", 7));
        Assert.True(StoredSettings.HasKey("Score3"));

        StoredSettings.DeleteKey("Score3");
        Step();
        // No wait this time: a Reset right after the frame must not lose the deletion.
        StoredSettings.Reset();
        Assert.False(StoredSettings.HasKey("Score3"));
        Assert.False(File.Exists(StoredSettings.FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"a\":\"text\"}}")]
    public void Damaged_file_is_set_aside_and_the_game_starts_empty(string content)
    {
        File.WriteAllText(StoredSettings.FilePath, content);
        Assert.Equal(0, StoredSettings.GetInt("a"));
        // Moved away rather than copied, which leaves the path free for the save below.
        Assert.False(File.Exists(StoredSettings.FilePath));
        Assert.Single(Directory.GetFiles(DataDir, "settings.json.damaged-*"));
        Assert.True(LogLines.HasContaining(LogLevel.Warning, "could not be read"));

        StoredSettings.SetInt("a", 5);
        Step();
        StoredSettings.Reset();
        Assert.Equal(5, StoredSettings.GetInt("a"));
    }
}
