/*
 * Checks how song files in the user's folder turn into playable levels and how best scores follow
 * them. Each test writes song files with WriteSong and calls GameBuild.Entries, which reads the
 * folder again and so must run after a file is added and before an index is looked up. Levels come
 * in a fixed order: demo songs, the generated demo, then own songs by name. Since that order
 * shifts when a song is added, the score tests check keys built from the file name instead of the
 * index.
 */
using Cadenzo.Content;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Content;

public class SongLibraryTests : EngineTest
{
    /// <summary>
    /// Saves a song file beside two seconds of silent audio (16000 mono samples at 8000 per
    /// second). A bpm of 0 or withNotes false gives a song that the library skips with a warning.
    /// </summary>
    private static SongItem WriteSong(string name, int bpm, bool withNotes)
    {
        Directory.CreateDirectory(SongLibrary.FolderPath);
        var audio = Path.Combine(SongLibrary.FolderPath, name + ".wav");
        WavWriter.Write(audio, new AudioClip(name, new float[8000 * 2], 1, 8000));
        var song = new SongItem { name = name, bpm = bpm };
        if (withNotes) song.notes.Add(new MidiNote { noteName = NoteName.C, noteOctave = 4, time = 1f, noteLength = 0.5f, beatIndex = 2, beatLengthIndex = 1 });
        SongAssetFile.Save(song, SongAssetFile.AssetPathFor(audio), audio);
        return song;
    }

    [Fact]
    public void Playable_songs_of_the_folder_become_levels_after_the_demo_songs()
    {
        WriteSong("Zed", 100, withNotes: true);
        WriteSong("Alpha", 90, withNotes: true);
        WriteSong("Silent", 0, withNotes: true);
        WriteSong("Empty", 120, withNotes: false);

        var entries = GameBuild.Entries();

        // The first three entries are not levels, so level 0 sits at build index 3, which is also
        // why its score key is "Score3".
        var names = entries.Skip(3).Select(e => e.name).ToList();
        Assert.Equal(DemoSongs.All.Select(d => d.name).Concat([GeneratedDemo.Name, "Alpha", "Zed"]), names);
        Assert.Equal(DemoSongs.All.Count + 3, GameBuild.LevelCount);
        // Level numbers count from 0, so the generated demo is at DemoSongs.All.Count and the
        // first own song, Alpha, one after it.
        Assert.Equal("My song  |  90 bpm", GameBuild.Difficulty(GameBuild.LevelBuildIndex(DemoSongs.All.Count + 1)));
        Assert.True(LogLines.HasContaining(LogLevel.Warning, "Silent.song.json is skipped: its \"bpm\" must be a positive whole number."));
        Assert.True(LogLines.HasContaining(LogLevel.Warning, "Empty.song.json is skipped: it has no notes and no generator"));
    }

    [Fact]
    public void Without_a_song_folder_only_the_demo_songs_and_the_generated_demo_are_levels()
    {
        Assert.Empty(SongLibrary.Load());
        Assert.Equal(DemoSongs.All.Count + 1, GameBuild.Entries().Count - 3);
    }

    /// <summary>
    /// Looks a level up by song name and returns its build index. OwnSongAt gives null for levels
    /// that are not own songs, and Single throws if no level or more than one has the name.
    /// </summary>
    private static int IndexOf(string level) =>
        GameBuild.LevelBuildIndex(Enumerable.Range(0, GameBuild.LevelCount).Single(e => GameBuild.OwnSongAt(e)?.song.name == level));

    [Fact]
    public void A_best_score_stays_with_its_song_when_a_song_that_sorts_before_it_is_added()
    {
        WriteSong("Moon", 100, withNotes: true);
        GameBuild.Entries();
        int moon = IndexOf("Moon");
        StoredSettings.SetInt(BestScoreKeys.For(moon), 4200);

        // The next start finds a new song listed before it.
        WriteSong("Aurora", 90, withNotes: true);
        GameBuild.Entries();

        // Aurora now holds the index Moon had, so a score kept by index would show Moon's 4200
        // under Aurora.
        Assert.Equal(moon + 1, IndexOf("Moon"));
        Assert.Equal(4200, StoredSettings.GetInt(BestScoreKeys.For(IndexOf("Moon"))));
        Assert.Equal(0, StoredSettings.GetInt(BestScoreKeys.For(IndexOf("Aurora"))));
        Assert.Equal("Score:Moon.song.json", BestScoreKeys.For(IndexOf("Moon")));
        // Demo levels keep their keys by index.
        Assert.Equal("Score3", BestScoreKeys.For(GameBuild.LevelBuildIndex(0)));
    }

    [Fact]
    public void Best_scores_stored_by_index_move_once_to_the_songs_listed_there()
    {
        WriteSong("Moon", 100, withNotes: true);
        WriteSong("Sun", 100, withNotes: true);
        int first = GameBuild.LevelBuildIndex(DemoSongs.All.Count + 1);
        // As an earlier version stored them, and a demo level's, which stays.
        StoredSettings.SetInt(BestScoreKeys.Legacy(first), 700);
        StoredSettings.SetInt(BestScoreKeys.Legacy(first + 1), 900);
        StoredSettings.SetInt("Score3", 300);

        GameBuild.Entries();
        // The second call shows that the move is not repeated: the scores stay with their songs
        // and the old keys stay gone.
        GameBuild.Entries();

        Assert.Equal(700, StoredSettings.GetInt(BestScoreKeys.For(IndexOf("Moon"))));
        Assert.Equal(900, StoredSettings.GetInt(BestScoreKeys.For(IndexOf("Sun"))));
        Assert.False(StoredSettings.HasKey(BestScoreKeys.Legacy(first)));
        Assert.False(StoredSettings.HasKey(BestScoreKeys.Legacy(first + 1)));
        Assert.Equal(300, StoredSettings.GetInt("Score3"));
    }
}
