/*
 * Follows an own song's audio from start-up, through the loading scene and the level, back to the
 * menu. The constructor swaps SongAssetFile.AudioLoader for one that waits at a gate and records
 * each file it decodes, so tests can hold a decode back and count how often it ran. Songs are
 * written with WriteSong before GameBuild.Register, and EntryOf then finds their level entry. Two
 * tests put another loader in place, and must do so before their level is prepared.
 */
using Cadenzo.Content;
using Cadenzo.Engine;

namespace Cadenzo.Tests.Content;

/// <summary>The player's songs are listed from their assets alone; audio lives only while its level is loaded or played.</summary>
public class OwnSongAudioTests : OwnSongTest
{
    /// <summary>
    /// Filled by the loader, which may run on a background thread, hence the lock around adding.
    /// Tests read it only when no decode is under way.
    /// </summary>
    private readonly List<string> decoded = new();
    /// <summary>
    /// Starts open, so decodes pass unless a test calls Reset. The ten-second limit in the loader
    /// keeps a failing test from blocking its decode for good.
    /// </summary>
    private readonly ManualResetEventSlim decodeMayFinish = new(true);

    public OwnSongAudioTests()
    {
        SongAssetFile.AudioLoader = path =>
        {
            decodeMayFinish.Wait(TimeSpan.FromSeconds(10));
            // Recorded after the gate, so a decode that is still held back is not in the list.
            lock (decoded) decoded.Add(Path.GetFileName(path));
            return AudioDecoder.Load(path);
        };
    }

    private static int EntryOf(string name) =>
        Enumerable.Range(0, GameBuild.LevelCount).First(i => GameBuild.OwnSongAt(i)?.song.name == name);

    [Fact]
    public void Start_up_reads_the_assets_without_decoding_any_audio()
    {
        WriteSong("Alpha");
        WriteSong("Beta", folder: Path.Combine(SongLibrary.FolderPath, "Beta")); // an import's own folder

        GameBuild.Register();

        // Register has listed both songs by now, so an empty list means that listing needed no
        // sound.
        Assert.Empty(decoded);
        var own = new[] { GameBuild.OwnSongAt(EntryOf("Alpha"))!, GameBuild.OwnSongAt(EntryOf("Beta"))! };
        Assert.All(own, s => Assert.Null(s.song.clip));
        Assert.All(own, s => Assert.False(s.holdsAudio));
    }

    [Fact]
    public void A_missing_audio_file_skips_the_asset_at_start_up_with_the_reason()
    {
        var asset = WriteSong("Ghost");
        // Two steps because the extension has two parts: Ghost.song.json becomes Ghost.song, then
        // Ghost.wav.
        File.Delete(Path.ChangeExtension(Path.ChangeExtension(asset, null), ".wav"));

        Assert.Empty(SongLibrary.Load());
        Assert.True(LogLines.HasContaining(LogLevel.Warning, "Ghost.song.json is skipped: its audio file \"Ghost.wav\" does not exist."));
    }

    [Fact]
    public void The_loading_scene_decodes_in_the_background_waits_for_the_audio_and_the_menu_releases_it()
    {
        WriteSong("Alpha");
        GameBuild.Register();
        int entry = EntryOf("Alpha");
        var song = GameBuild.OwnSongAt(entry)!;
        // Closed before the loading scene starts; otherwise the decode could finish before the
        // waiting is checked.
        decodeMayFinish.Reset();

        iLevelsManager.CurrentLevel = GameBuild.LevelBuildIndex(entry);
        SceneManager.LoadSceneNow(GameBuild.LoadingIndex);
        Run(2.5); // past the loading scene's own wait: the level still waits for its audio
        Assert.Equal(GameBuild.LoadingIndex, SceneManager.GetActiveScene().buildIndex);
        var loading = GameObject.FindObjectOfType<MyLoadingManager>()!;
        Assert.True(loading.ProgressGroup!.activeSelf);
        // True although the gate is still shut: a song counts as holding audio from the start of
        // its decode, not only once the clip is there.
        Assert.True(song.holdsAudio);

        decodeMayFinish.Set();
        StepUntil(() => SceneManager.GetActiveScene().buildIndex == GameBuild.LevelBuildIndex(entry), "the level");
        Step();
        Assert.NotNull(GameObject.FindObjectOfType<SongManager>()!.audioSource!.clip);
        // One decode in all, so the level used what the loading scene had prepared.
        Assert.Equal(new[] { "Alpha.wav" }, decoded);

        SceneManager.LoadSceneNow(GameBuild.MenuIndex);
        // Loading the menu is enough to release the audio; no further step is needed.
        Assert.Null(song.song.clip);
        Assert.False(song.holdsAudio);
    }

    [Fact]
    public void A_level_built_directly_decodes_its_audio_and_a_retry_keeps_it()
    {
        WriteSong("Alpha");
        GameBuild.Register();
        int buildIndex = GameBuild.LevelBuildIndex(EntryOf("Alpha"));

        SceneManager.LoadSceneNow(buildIndex);
        // Loading the same level again must not release the clip in between, or the file would be
        // decoded twice.
        SceneManager.LoadSceneNow(buildIndex); // retry
        Step();

        Assert.Equal(new[] { "Alpha.wav" }, decoded);
        Assert.NotNull(GameBuild.OwnSongAt(EntryOf("Alpha"))!.song.clip);
    }

    [Fact]
    public void Audio_that_fails_to_decode_keeps_the_player_in_the_loading_scene_with_the_reason_then_the_menu()
    {
        var asset = WriteSong("Broken");
        // The file exists, so the asset passes the check at start-up and the fault shows only when
        // the audio is decoded.
        File.WriteAllText(Path.Combine(SongLibrary.FolderPath, "Broken.wav"), "not audio at all");
        SongAssetFile.AudioLoader = AudioDecoder.Load;
        GameBuild.Register();

        iLevelsManager.CurrentLevel = GameBuild.LevelBuildIndex(EntryOf("Broken"));
        SceneManager.LoadSceneNow(GameBuild.LoadingIndex);
        // Waiting for the decode first means the timed runs below start from a known failure,
        // however long the background work takes.
        StepUntil(() => GameBuild.PrepareLevel(iLevelsManager.CurrentLevel)!.isDone, "the decode");
        Run(2.0);

        var loading = GameObject.FindObjectOfType<MyLoadingManager>()!;
        Assert.StartsWith("This song cannot be played", loading.StatusTxt!.text);
        Assert.True(LogLines.HasContaining(LogLevel.Error, "the audio file \"Broken.wav\" could not be loaded"));
        // The message stays readable for a while before the menu returns: it is checked after 2 s,
        // and the menu after another 4.5 s.
        Run(4.5);
        Assert.Equal(GameBuild.MenuIndex, SceneManager.GetActiveScene().buildIndex);
        Assert.True(File.Exists(asset), "a song that fails to play is never deleted");
    }

    [Fact]
    public void The_games_own_loader_keeps_a_song_as_16_bit_samples_of_the_files_values()
    {
        WriteSong("Plain");
        var audio = Path.Combine(SongLibrary.FolderPath, "Plain.wav");
        // A sine with a peak of 0.7 gives varied values of both signs that stay clear of full
        // scale, which a silent file would not.
        var values = Enumerable.Range(0, 8000).Select(i => (float)Math.Sin(i * 0.05) * 0.7f).ToArray();
        WavWriter.Write(audio, new AudioClip("Plain", values, 1, 8000));
        SongAssetFile.AudioLoader = AudioDecoder.LoadSong;
        GameBuild.Register();

        var own = GameBuild.OwnSongAt(EntryOf("Plain"))!;
        var clip = own.PrepareAudio().Wait()!;

        Assert.True(clip.isPcm16);
        Assert.Equal((8000, 1, 8000), (clip.samples, clip.channels, clip.frequency));
        // Compared with what AudioDecoder.Load reads from the same file and not with the computed
        // values, so rounding done while writing the WAV plays no part.
        Assert.Equal(AudioDecoder.Load(audio).Data.ToArray(), clip.Data.ToArray());
    }

    [Fact]
    public void A_generated_chart_without_notes_is_logged_and_its_entry_says_so()
    {
        WriteSong("Hush", notes: 0, generated: true);
        GameBuild.Register();
        int entry = EntryOf("Hush");
        Assert.StartsWith("My song", GameBuild.Difficulty(GameBuild.LevelBuildIndex(entry)));

        // The level has to be opened once, as the warning is looked for after the visit and not
        // after Register.
        SceneManager.LoadSceneNow(GameBuild.LevelBuildIndex(entry));
        Run(0.5);

        Assert.True(LogLines.HasContaining(LogLevel.Warning, "The generated chart of \"Hush\" has no notes"));
        SceneManager.LoadSceneNow(GameBuild.MenuIndex);
        Steps(2); // the list is made in the first frame, its entries start in the second
        // Found by its entry number, because the row's status text is the very thing under test.
        var row = GameObject.FindObjectsOfType<iLevels>().Single(l => l.index == entry);
        var status = row.gameObject.GetComponent<LevelEntryStatus>()!;
        Assert.Equal("No notes were generated for this song; it needs a chart or looser generator settings.", status.statusText!.text);
    }
}
