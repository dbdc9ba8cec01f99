/*
 * Places symbolic links at different points of a song's path and checks that loading, removal and
 * the scan for new audio respect the border of my-songs. WriteSecret makes the file outside,
 * WriteAsset writes an asset that names its audio by relative path, and Link then adds the link
 * that completes this path. Remove is called with an out list: null means the song was removed,
 * and the list names the linked places outside that were kept. The asset is written before its
 * link, so that writing never goes through one.
 */
using Cadenzo.Content;
using Cadenzo.Engine;

namespace Cadenzo.Tests.Content;

/// <summary>
/// Links in my-songs, at every level, never let the game read or delete a file outside it: the
/// audio path of an asset is resolved before it is trusted, and Remove deletes only files whose real
/// place is inside my-songs, naming the ones it kept.
/// </summary>
public class OwnSongLinksTests : OwnSongTest
{
    private string Outside => Path.Combine(DataDir, "outside");
    private string SecretAudio => Path.Combine(Outside, "track.wav");

    /// <summary>An asset at <paramref name="assetPath"/> (under my-songs) naming <paramref name="audio"/>; written before any link exists.</summary>
    private static string WriteAsset(string assetPath, string audio)
    {
        string full = Path.Combine(SongLibrary.FolderPath, assetPath);
        // The audio path is stored just as given and need not exist yet. The name is the file name
        // without the whole extension, so "Pack/Song.song.json" gives "Song".
        var song = new SongItem { name = Path.GetFileName(assetPath)[..^SongAssetFile.Extension.Length], bpm = 120, audioFile = audio };
        song.notes.Add(new MidiNote { noteName = NoteName.C, noteOctave = 4, time = 0.25f, noteLength = 0.25f, beatIndex = 1, beatLengthIndex = 1 });
        SongAssetFile.Save(song, full);
        return full;
    }

    private static void Link(string at, string target)
    {
        string full = Path.Combine(SongLibrary.FolderPath, at);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The extension decides the kind of link: "Song.wav" becomes a file link, "Pack/inner" a
        // folder link. The target need not exist, which the loop test relies on.
        if (Path.HasExtension(at)) File.CreateSymbolicLink(full, target);
        else Directory.CreateSymbolicLink(full, target);
    }

    private void WriteSecret()
    {
        Directory.CreateDirectory(Outside);
        WavWriter.Write(SecretAudio, new AudioClip("secret", new float[800], 1, 8000));
    }

    // Each layout puts the song's audio outside my-songs through a link somewhere on its path.
    [Theory]
    // A song alone in its folder takes the folder with it: the link goes, and its target is what was kept.
    [InlineData("a link folder in my-songs", "Song.song.json", "Music/track.wav", "Music", "track.wav")]
    [InlineData("an audio file that is a link", "Song.song.json", "Song.wav", "Song.wav", "track.wav")]
    [InlineData("an inner link folder of a song's folder", "Pack/Song.song.json", "inner/track.wav", "Pack/inner", "outside")]
    [InlineData("an inner link two levels down", "Pack/Song.song.json", "sub/inner/track.wav", "Pack/sub/inner", "outside")]
    public void Audio_reached_through_a_link_to_outside_is_neither_read_nor_deleted(string layout, string assetPath, string audio, string linkAt, string kept)
    {
        WriteSecret();
        string asset = WriteAsset(assetPath, audio);
        // The target has to match the kind of link: the audio file itself for "Song.wav", the
        // folder around it for the others.
        Link(linkAt, Path.HasExtension(linkAt) ? SecretAudio : Outside);
        // Built by hand because SongLibrary.Load leaves this asset out, as checked below, while
        // Remove must still cope with it.
        var song = new OwnSong(asset, SongAssetFile.Load(asset, decodeAudio: false));

        Assert.Null(song.audioPath);
        Assert.DoesNotContain(SongLibrary.Load(), s => s.assetPath == asset);
        // Keeping the outside file is not a failure: the result is null, the asset is gone, and
        // the caller learns from the list what stayed.
        Assert.Null(OwnSongRemoval.Remove(song, SongLibrary.FolderPath, out var left));

        Assert.True(File.Exists(SecretAudio), layout);
        Assert.False(File.Exists(asset), layout);
        // The name depends on how the song lies. A loose song is taken away file by file, so its
        // audio, track.wav, is reported. A song alone in Pack goes with its folder, and there the
        // link's target, the folder named outside, is reported.
        Assert.Equal(new[] { kept }, left.Select(Path.GetFileName));
        Assert.Contains(kept, OwnSongRemoval.KeptMessage(left));
        Assert.True(LogLines.HasContaining(LogLevel.Warning, "only files inside my-songs are deleted"), layout);
    }

    [Fact]
    public void Of_two_assets_in_one_folder_the_one_with_audio_through_an_inner_link_goes_alone()
    {
        WriteSecret();
        // A second song in Pack means the folder may not be deleted as a whole, so only the linked
        // asset goes and Other must still load.
        WriteSong("Other", folder: Path.Combine(SongLibrary.FolderPath, "Pack"));
        string linked = WriteAsset("Pack/Linked.song.json", "inner/track.wav");
        Link("Pack/inner", Outside);
        var song = new OwnSong(linked, SongAssetFile.Load(linked, decodeAudio: false));

        Assert.Null(OwnSongRemoval.Remove(song, SongLibrary.FolderPath, out var left));

        Assert.True(File.Exists(SecretAudio));
        Assert.Single(left);
        Assert.Equal(new[] { "Other" }, SongLibrary.Load().Select(s => s.song.name));
        Assert.True(File.Exists(Path.Combine(SongLibrary.FolderPath, "Pack", "Other.wav")));
    }

    [Fact]
    public void A_song_folder_holding_a_link_to_outside_is_deleted_without_what_the_link_points_to()
    {
        WriteSecret();
        File.WriteAllText(Path.Combine(Outside, "notes.txt"), "mine");
        var asset = WriteSong("Pack Song", folder: Path.Combine(SongLibrary.FolderPath, "Pack"));
        // One folder link and one file link, neither named by the asset. They are met only because
        // the whole folder is deleted, and each adds one kept place, which makes two.
        Link("Pack/covers", Outside);
        Link("Pack/cover.wav", SecretAudio);
        var song = SongLibrary.Load().Single();

        Assert.Null(OwnSongRemoval.Remove(song, SongLibrary.FolderPath, out var left));

        Assert.False(Directory.Exists(Path.Combine(SongLibrary.FolderPath, "Pack")));
        // Both files are compared, since following the folder link would have taken notes.txt as
        // well as the audio.
        Assert.Equal(new[] { "notes.txt", "track.wav" }, Directory.GetFiles(Outside).Select(Path.GetFileName).Order());
        Assert.Equal(2, left.Count);
        Assert.False(File.Exists(asset));
    }

    [Fact]
    public void A_loop_of_links_is_refused_and_the_scan_still_ends()
    {
        string asset = WriteAsset("Song.song.json", "loop/track.wav");
        // Made while loop2 does not exist yet; the next link closes the circle, so a path through
        // either never reaches a real place.
        Link("loop", Path.Combine(SongLibrary.FolderPath, "loop2"));
        Link("loop2", Path.Combine(SongLibrary.FolderPath, "loop"));

        // With no real place to resolve to, the audio path is null, the same answer as for audio
        // outside.
        Assert.Null(SongAssetFile.AudioPathOf(SongAssetFile.Load(asset, decodeAudio: false), asset));
        Assert.Empty(SongLibrary.Load());
    }

    [Fact]
    public void A_link_inside_my_songs_to_another_song_of_it_is_followed()
    {
        WriteSong("Real", folder: Path.Combine(SongLibrary.FolderPath, "Real"));
        string asset = WriteAsset("Alias.song.json", "shared/Real.wav");
        Link("shared", Path.Combine(SongLibrary.FolderPath, "Real"));

        // The path comes back as written, through shared, and not as the resolved Real/Real.wav.
        // Resolving only decides whether it is allowed.
        Assert.Equal(Path.Combine(SongLibrary.FolderPath, "shared", "Real.wav"), SongAssetFile.AudioPathOf(SongAssetFile.Load(asset, decodeAudio: false), asset));
        var alias = SongLibrary.Load().Single(s => s.song.name == "Alias");
        // The list stays empty here: it names places outside my-songs, and this audio is kept for
        // another reason.
        Assert.Null(OwnSongRemoval.Remove(alias, SongLibrary.FolderPath, out var left));

        // The other asset still names the real file, so it stays.
        Assert.Empty(left);
        Assert.True(File.Exists(Path.Combine(SongLibrary.FolderPath, "Real", "Real.wav")));
    }

    [Fact]
    public void Audio_lying_in_my_songs_as_a_link_to_outside_is_not_offered_for_import()
    {
        WriteSecret();
        Directory.CreateDirectory(SongLibrary.FolderPath);
        Link("dropped.wav", SecretAudio);
        // An ordinary file beside the link, so the result shows that only the link is left out and
        // that the scan goes on after it.
        WavWriter.Write(Path.Combine(SongLibrary.FolderPath, "real.wav"), new AudioClip("real", new float[800], 1, 8000));

        Assert.Equal(new[] { "real.wav" }, SongLibrary.UnimportedAudio(new HashSet<string>()).Select(Path.GetFileName));
        Assert.True(LogLines.HasContaining(LogLevel.Warning, "is a link that leads outside"));
    }
}
