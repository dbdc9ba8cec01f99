using Cadenzo.Content;
using Cadenzo.Engine;
using Cadenzo.Import;

namespace Cadenzo.Tests.Import;

/// <summary>
/// What an import killed midway leaves in my-songs is cleared by the next sweep (at start and before
/// every import): a dead import's scratch goes, a running one's stays, an import killed among its
/// final renames is finished, and nothing else in my-songs is touched.
/// </summary>
public class ImportLeftoversTests : ImportTest
{
    private const string DeadId = ".import-0123456789abcdef0123456789abcdef";

    public ImportLeftoversTests() => Directory.CreateDirectory(MySongs);

    private string At(string name) => Path.Combine(MySongs, name);

    private void Write(string name, string text = "x")
    {
        Directory.CreateDirectory(Path.GetDirectoryName(At(name))!);
        File.WriteAllText(At(name), text);
    }

    private string[] Entries() => Directory.GetFileSystemEntries(MySongs).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void Dead_imports_go_and_a_running_import_and_everything_else_stay()
    {
        // Dead: a staging folder with and without its lock file, an orphan lock, a scratch audio file.
        Write(".import-aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa/big.wav");
        Write(".import-bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb/chart.song.json");
        Write(".import-bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb.lock", "");
        Write(".import-cccccccccccccccccccccccccccccccc.lock", "");
        Write(".import-dddddddddddddddddddddddddddddddd.wav.tmp");
        // Not an import's names: left alone.
        Write("Song/Song.song.json");
        Write(".import-notanid/kept.txt");
        Write(".import-0123456789ABCDEF0123456789ABCDEF/kept.txt");
        Write(".import-eeeeeeeeeeeeeeeeeeeeeeeeeeeeeeeeX");
        // Running: its claim is held (another program's lock looks the same: the lock is per open file).
        using var running = ImportClaim.Create(MySongs);
        Write(running.name + "/half.wav");

        Assert.Equal(4, ImportLeftovers.Remove(MySongs));

        Assert.Equal(new[]
        {
            ".import-0123456789ABCDEF0123456789ABCDEF", ".import-eeeeeeeeeeeeeeeeeeeeeeeeeeeeeeeeX", ".import-notanid",
            running.name, running.name + ImportClaim.LockSuffix, "Song",
        }.Order(StringComparer.Ordinal), Entries());
        Assert.True(LogLines.HasContaining(LogLevel.Info, "Removed 4 unfinished imports"));
    }

    [Fact]
    public void A_link_left_in_a_dead_staging_folder_goes_without_what_it_points_to()
    {
        string outside = Path.Combine(DataDir, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "keep.wav"), "mine");
        Write(DeadId + "/a.wav");
        Directory.CreateSymbolicLink(At(DeadId + "/linked"), outside);
        File.CreateSymbolicLink(At(DeadId + ".wav.tmp"), Path.Combine(outside, "keep.wav"));

        Assert.Equal(1, ImportLeftovers.Remove(MySongs));

        Assert.Empty(Entries());
        Assert.Equal("mine", File.ReadAllText(Path.Combine(outside, "keep.wav")));
    }

    // A kill among the final renames: the record names them; some were made. The song comes out whole.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void An_import_killed_among_its_final_renames_is_finished_whole(int renamedBeforeTheKill)
    {
        var renames = new[]
        {
            ($"{DeadId}.wav.tmp", "Tune.wav"),
            ($"{DeadId}.0.song.json", "Tune.easy.song.json"),
            ($"{DeadId}.1.song.json", "Tune.hard.song.json"),
        };
        File.WriteAllBytes(At(renames[0].Item1), ChartFixtures.Wav());
        for (int i = 1; i < renames.Length; i++)
            SongAssetFile.Save(new SongItem { name = "Tune", bpm = 120, notes = { new MidiNote { time = 0.5f, noteLength = 0.1f } } }, At(renames[i].Item1), At("Tune.wav"));
        File.WriteAllText(At(DeadId + ".commit"), string.Concat(renames.Select(r => $"{r.Item1}\t{r.Item2}\t0\n"))
            + $"{DeadId}.2.song.json\t../escape.song.json\t0\n"); // a line that would leave the folder is never followed
        for (int i = 0; i < renamedBeforeTheKill; i++) File.Move(At(renames[i].Item1), At(renames[i].Item2));

        ImportLeftovers.Remove(MySongs);

        Assert.Equal(new[] { "Tune.easy.song.json", "Tune.hard.song.json", "Tune.wav" }, Entries());
        Assert.All(SongLibrary.AssetPaths(), a => Assert.NotNull(SongAssetFile.AudioPathOf(SongAssetFile.Load(a, decodeAudio: false), a)));
    }

    [Fact]
    public void An_import_killed_before_its_renames_leaves_nothing()
    {
        Write(DeadId + ".wav.tmp");
        Write(DeadId + ".0.song.json");
        Write(DeadId + ".0.song.json.4242-abcdef.tmp");

        Assert.Equal(1, ImportLeftovers.Remove(MySongs));

        Assert.Empty(Entries());
    }

    [Fact]
    public void The_game_sweeps_my_songs_at_start_and_an_import_sweeps_before_it_writes()
    {
        string mySongs = SongLibrary.FolderPath;
        Directory.CreateDirectory(Path.Combine(mySongs, DeadId));
        File.WriteAllText(Path.Combine(mySongs, DeadId, "big.wav"), "x");
        GameBuild.Entries();
        Assert.False(Directory.Exists(Path.Combine(mySongs, DeadId)));

        Directory.CreateDirectory(Path.Combine(mySongs, DeadId));
        var result = SongImport.Import(ChartFixtures.WriteFolder(SourceDir, ("chart.osu", ChartFixtures.Osu()), ("audio.wav", ChartFixtures.Wav())), mySongs);
        Assert.True(result.succeeded, result.error);
        Assert.DoesNotContain(Directory.GetFileSystemEntries(mySongs), e => Path.GetFileName(e).StartsWith(ImportClaim.Prefix, StringComparison.Ordinal));
    }
}
