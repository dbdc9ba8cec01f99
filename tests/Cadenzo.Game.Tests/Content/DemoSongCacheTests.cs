/*
 * Checks how a demo song's audio is rendered, kept as a WAV file in the data folder and read back,
 * also when that file is damaged, cannot be written or is prepared in the background. The tests
 * tell a render from a cache read by the log: Renders counts the lines written for each render,
 * and the count runs on through a test, so an unchanged number means the file was used.
 */
using Cadenzo.Content;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Game.Tests.Content;

public sealed class DemoSongCacheTests : EngineTest
{
    private static int Renders(LogCapture lines) => lines.Messages(LogLevel.Info).Count(m => m.StartsWith("Rendered the demo song", StringComparison.Ordinal));

    [Fact]
    public void First_use_renders_into_the_data_folder_and_later_uses_read_the_file()
    {
        var song = TestCompositions.TinySong();
        Assert.StartsWith(Path.Combine(DataDir, DemoSongs.CacheFolderName), song.cachePath);

        var first = song.LoadClip();
        Assert.Equal(1, Renders(LogLines));
        Assert.True(File.Exists(song.cachePath));
        // Each frame takes 4 bytes: two channels of 2 bytes each. The long factor keeps the
        // product from overflowing an int.
        Assert.Equal(WavWriter.HeaderBytes + song.frameCount * 4L, new FileInfo(song.cachePath).Length);
        Assert.Equal(song.frameCount, first.samples);
        Assert.Equal(2, first.channels);
        Assert.Equal(48000, first.frequency);
        var written = File.GetLastWriteTimeUtc(song.cachePath);

        var second = song.LoadClip();
        Assert.Equal(1, Renders(LogLines));
        Assert.Equal(written, File.GetLastWriteTimeUtc(song.cachePath));
        // Exact equality means the first load may not hand out finer samples than the file can
        // store.
        Assert.True(first.Data.SequenceEqual(second.Data), "the cached clip differs from the rendered one");
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(song.cachePath)!, "*.tmp"));
    }

    public static TheoryData<string> Damages() => new() { "truncated", "extended", "header", "empty" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_cache_file_is_reported_and_rendered_again(string damage)
    {
        var song = TestCompositions.TinySong();
        var good = song.LoadClip();
        var bytes = File.ReadAllBytes(song.cachePath);
        switch (damage)
        {
            case "truncated": File.WriteAllBytes(song.cachePath, bytes[..(bytes.Length / 2)]); break;
            // Eight bytes are two whole frames, so the data still divides evenly and only the
            // total length gives the damage away.
            case "extended": File.WriteAllBytes(song.cachePath, bytes.Concat(new byte[8]).ToArray()); break;
            // Byte 22 is the low byte of the WAV header's channel count. The length stays right
            // here, so the header itself has to be checked.
            case "header": bytes[22] = 1; File.WriteAllBytes(song.cachePath, bytes); break; // mono claimed
            case "empty": File.WriteAllBytes(song.cachePath, Array.Empty<byte>()); break;
        }

        var again = song.LoadClip();
        Assert.True(LogLines.HasContaining(LogLevel.Warning, $"The cached audio of \"{song.name}\""), "no warning about the damaged file");
        // One render made the good file and one replaced the damaged one.
        Assert.Equal(2, Renders(LogLines));
        Assert.True(good.Data.SequenceEqual(again.Data));
        Assert.Equal(WavWriter.HeaderBytes + song.frameCount * 4L, new FileInfo(song.cachePath).Length);
    }

    /// <summary>
    /// The blocking file must be written before the first load, while no folder of that name exists
    /// yet. A failed save costs only a warning, and the caller still gets the full clip.
    /// </summary>
    [Fact]
    public void An_unwritable_cache_still_gives_the_audio_and_says_why()
    {
        var song = TestCompositions.TinySong();
        // A file where the cache folder should be makes every write fail.
        File.WriteAllText(Path.Combine(DataDir, DemoSongs.CacheFolderName), "in the way");
        var clip = song.LoadClip();
        Assert.Equal(song.frameCount, clip.samples);
        Assert.True(LogLines.HasContaining(LogLevel.Warning, $"Could not save the audio of \"{song.name}\""));
    }

    [Fact]
    public async Task A_clip_prepared_in_the_background_is_rendered_once_and_taken_by_the_song_item()
    {
        var song = TestCompositions.TinySong();
        Assert.True(song.IsClipReady); // nothing prepared: taking the clip loads it on the spot

        var task = song.PrepareClip();
        // A second request joins the first one's task, so it starts no second render.
        Assert.Same(task, song.PrepareClip());
        var clip = await task;
        Assert.True(song.IsClipReady);

        // Creating the item must take the prepared clip itself, not an equal copy, and the render
        // count stays at one.
        var item = song.CreateSongItem();
        Assert.Same(clip, item.clip);
        Assert.Equal(1, Renders(LogLines));
        Assert.Equal(48000, clip.frequency);
    }

    [Fact]
    public void Song_item_carries_name_tempo_clip_and_chart()
    {
        var song = TestCompositions.TinySong();
        var item = song.CreateSongItem();
        Assert.Equal(song.name, item.name);
        Assert.Equal(song.bpm, item.bpm);
        Assert.NotNull(item.clip);
        Assert.Equal(song.chart.Count, item.notes.Count);
        Assert.Equal(song.chart.Count, item.GetNotes().Count);
    }

    /// <summary>
    /// The name is in lower case with a hyphen for the space. As the version is part of it, raising
    /// AudioVersion leads to a new file and leaves audio cached under the old number unread.
    /// </summary>
    [Fact]
    public void Cache_file_name_is_a_plain_versioned_slug()
    {
        Assert.Equal($"neon-runner-v{DemoSongs.AudioVersion}.wav", DemoSongs.Find("Neon Runner")!.fileName);
    }
}
