/*
 * Exercises SongImport.Import, which copies charted songs into my-songs, and
 * OwnSongRemoval.Remove, which deletes one of them, on real files in the test's data folder.
 * Sources are written with WriteSong below Outside, and FilesUnder lists a folder before or after
 * the call so that the outcome can be compared as a whole. Import reports through a result with
 * succeeded, error and writtenAssets, while Remove returns null on success and otherwise the
 * reason. Songs for removal come from SongLibrary.Load or, where a link is involved, are built by
 * hand.
 */
using Cadenzo.Content;
using Cadenzo.Engine;
using Cadenzo.Import;

namespace Cadenzo.Tests.Content;

/// <summary>Copying charted songs into my-songs, and deleting a song from it, touch nothing else.</summary>
public class MySongsFilesTests : OwnSongTest
{
    private string Outside(string name) => Path.Combine(DataDir, "outside", name);

    /// <summary>
    /// Relative, sorted paths make two listings comparable. A missing folder gives an empty list,
    /// so a test need not know whether my-songs was ever created. Empty folders do not show up.
    /// </summary>
    private static string[] FilesUnder(string folder) =>
        Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f)).Order().ToArray()
            : Array.Empty<string>();

    [Fact]
    public void A_dropped_asset_or_folder_of_assets_is_copied_whole_into_a_new_folder_of_my_songs()
    {
        var single = WriteSong("Solo", folder: Outside("one"));
        WriteSong("Duet Easy", folder: Outside("Duet"));
        WriteSong("Duet Hard", folder: Outside("Duet"));
        // Taken after the sources are written and before the first import, so any file added,
        // renamed or removed there shows up below.
        var before = FilesUnder(Outside(""));

        var first = SongImport.Import(single, SongLibrary.FolderPath);
        var second = SongImport.Import(Outside("Duet"), SongLibrary.FolderPath);
        // The same asset once more: the taken folder name gets a number, "Solo 2", while the asset
        // inside keeps its file name and the first copy stays.
        var again = SongImport.Import(single, SongLibrary.FolderPath);

        Assert.True(first.succeeded, first.error);
        Assert.Equal(new[] { Path.Combine(SongLibrary.FolderPath, "Solo", "Solo.song.json") }, first.writtenAssets);
        Assert.Equal(new[] { "Duet Easy.song.json", "Duet Hard.song.json" }, second.writtenAssets.Select(Path.GetFileName));
        Assert.Equal(Path.Combine(SongLibrary.FolderPath, "Solo 2", "Solo.song.json"), again.writtenAssets.Single());
        Assert.Equal(new[] { "Duet Easy.song.json", "Duet Easy.wav", "Duet Hard.song.json", "Duet Hard.wav" }, FilesUnder(Path.Combine(SongLibrary.FolderPath, "Duet")));
        Assert.Equal(before, FilesUnder(Outside(""))); // the originals are left as they were
        // Solo appears twice, since the library lists both copies and does not merge equal names.
        Assert.Equal(new[] { "Duet Easy", "Duet Hard", "Solo", "Solo" }, SongLibrary.Load().Select(s => s.song.name));
    }

    [Theory]
    [InlineData("no audio", "does not exist")]
    [InlineData("no tempo", "its \"bpm\" must be a positive whole number.")]
    [InlineData("damaged", "is damaged")]
    public void A_folder_with_one_unplayable_asset_writes_nothing(string fault, string message)
    {
        WriteSong("Good", folder: Outside("Pack"));
        // Good would import on its own; only Bad carries the fault. An import that copied each
        // asset as soon as it was checked could leave Good behind.
        var bad = WriteSong("Bad", bpm: fault == "no tempo" ? 0 : 120, folder: Outside("Pack"));
        if (fault == "no audio") File.Delete(Path.Combine(Outside("Pack"), "Bad.wav"));
        // JSON that breaks off after the key, so it cannot be parsed at all.
        if (fault == "damaged") File.WriteAllText(bad, "{ \"bpm\": ");

        var result = SongImport.Import(Outside("Pack"), SongLibrary.FolderPath);

        Assert.False(result.succeeded);
        Assert.Contains(message, result.error);
        Assert.StartsWith("Bad.song.json", result.error);
        Assert.Empty(FilesUnder(SongLibrary.FolderPath));
        // FilesUnder does not see empty folders, so a destination folder left over from the
        // refused import has to be looked for separately.
        Assert.Empty(Directory.Exists(SongLibrary.FolderPath) ? Directory.GetDirectories(SongLibrary.FolderPath, "*", SearchOption.AllDirectories) : []);
    }

    [Fact]
    public void Audio_that_is_a_link_is_refused_and_nothing_is_written()
    {
        // The link's target is a real song's audio, so the refusal can only come from the link and
        // not from unreadable sound.
        WriteSong("Secret", folder: Outside("private"));
        var asset = WriteSong("Linked", folder: Outside("Pack"));
        // The real file has to go first, because a link cannot be created at a path that exists.
        File.Delete(Path.Combine(Outside("Pack"), "Linked.wav"));
        File.CreateSymbolicLink(Path.Combine(Outside("Pack"), "Linked.wav"), Path.Combine(Outside("private"), "Secret.wav"));

        var result = SongImport.Import(Outside("Pack"), SongLibrary.FolderPath);

        Assert.Equal("Pack: Linked.wav is a link; put the file itself into the folder.", result.error);
        Assert.Empty(FilesUnder(SongLibrary.FolderPath));
        Assert.True(File.Exists(asset));
    }

    [Fact]
    public void Removing_a_song_in_its_own_folder_deletes_the_folder_and_a_loose_song_only_its_own_files()
    {
        WriteSong("Pack Easy", folder: Path.Combine(SongLibrary.FolderPath, "Pack"));
        WriteSong("Pack Hard", folder: Path.Combine(SongLibrary.FolderPath, "Pack"));
        WriteSong("Loose");
        WriteSong("Other");
        // Loaded once, before any removal. Pack Hard's entry therefore dates from when the folder
        // still held two songs, and the later call has to go by what is on disk.
        var songs = SongLibrary.Load().ToDictionary(s => s.song.name);

        Assert.Null(OwnSongRemoval.Remove(songs["Pack Easy"], SongLibrary.FolderPath));
        // Another difficulty still lives in the folder: only the asset and the audio no one else names go.
        Assert.Equal(new[] { "Pack/Pack Hard.song.json", "Pack/Pack Hard.wav" }, FilesUnder(SongLibrary.FolderPath).Where(f => f.StartsWith("Pack", StringComparison.Ordinal)));
        Assert.Null(OwnSongRemoval.Remove(songs["Pack Hard"], SongLibrary.FolderPath));
        Assert.Null(OwnSongRemoval.Remove(songs["Loose"], SongLibrary.FolderPath));

        Assert.Equal(new[] { "Other.song.json", "Other.wav" }, FilesUnder(SongLibrary.FolderPath));
    }

    [Fact]
    public void Audio_another_asset_still_names_is_kept()
    {
        var first = WriteSong("Shared");
        var second = Path.Combine(SongLibrary.FolderPath, "Shared Hard.song.json");
        // The copy keeps the audio name written inside the asset, so both assets now point to
        // Shared.wav.
        File.Copy(first, second);
        var songs = SongLibrary.Load();

        // Both songs have the same name after the copy, so the one to remove is picked by its full
        // asset path.
        Assert.Null(OwnSongRemoval.Remove(songs.First(s => s.assetPath == Path.GetFullPath(first)), SongLibrary.FolderPath));

        Assert.Equal(new[] { "Shared Hard.song.json", "Shared.wav" }, FilesUnder(SongLibrary.FolderPath));
    }

    [Fact]
    public void Nothing_outside_my_songs_is_deleted_not_even_through_a_link()
    {
        var elsewhere = WriteSong("Elsewhere", folder: Outside("kept"));
        // Only the asset is read here; removal needs its paths and not its sound.
        var outsideSong = new OwnSong(elsewhere, SongAssetFile.Load(elsewhere, decodeAudio: false));
        Directory.CreateDirectory(SongLibrary.FolderPath);
        var link = Path.Combine(SongLibrary.FolderPath, "Linked");
        Directory.CreateSymbolicLink(link, Outside("kept"));
        // This path looks as if it lay in my-songs, yet leads outside through the link. A check on
        // the text of the path alone would let it pass.
        var throughLink = new OwnSong(Path.Combine(link, "Elsewhere.song.json"), outsideSong.song);

        // The two refusals differ: the first song lies plainly outside, the second is reached
        // through a link that the player is asked to remove.
        Assert.Contains("only songs in my-songs can be removed here", OwnSongRemoval.Remove(outsideSong, SongLibrary.FolderPath));
        Assert.Contains("is a link; remove it by hand", OwnSongRemoval.Remove(throughLink, SongLibrary.FolderPath));

        Assert.Equal(new[] { "Elsewhere.song.json", "Elsewhere.wav" }, FilesUnder(Outside("kept")));
        Assert.True(LogLines.HasContaining(LogLevel.Warning, "\"Elsewhere\" is not removed"));
    }
}
