/*
 * Checks how songs found in the library folder join the list of levels. WriteSong puts a WAV and
 * its song file there, and GameBuild.Entries then lists them after the demo songs and the
 * generated demo. Songs without a usable tempo or without notes are left out with a warning in the
 * log.
 */
using Cadenzo.Content;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Content;

public class SongLibraryTests : EngineTest
{
    /// <summary>
    /// The audio is 16000 zero samples, mono at 8000 Hz, so two seconds of silence. A bpm of 0 or
    /// no notes makes a song that must be skipped.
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
        // Zed is written before Alpha, so the order expected below comes from sorting and not from
        // the order of writing.
        WriteSong("Zed", 100, withNotes: true);
        WriteSong("Alpha", 90, withNotes: true);
        WriteSong("Silent", 0, withNotes: true);
        WriteSong("Empty", 120, withNotes: false);

        var entries = GameBuild.Entries();

        // The first three entries are not songs, hence the skip here and the subtraction in the
        // test below.
        var names = entries.Skip(3).Select(e => e.name).ToList();
        Assert.Equal(DemoSongs.All.Select(d => d.name).Concat([GeneratedDemo.Name, "Alpha", "Zed"]), names);
        Assert.Equal(DemoSongs.All.Count + 3, GameBuild.LevelCount);
        // Level numbers start at 0: the demo songs take 0 to Count - 1, the generated demo takes
        // Count, and Alpha with its 90 bpm is Count + 1.
        Assert.Equal("My song  |  90 bpm", GameBuild.Difficulty(GameBuild.LevelBuildIndex(DemoSongs.All.Count + 1)));
        Assert.True(LogLines.HasContaining(LogLevel.Warning, "Silent.song.json is skipped: its \"bpm\" must be a positive whole number."));
        Assert.True(LogLines.HasContaining(LogLevel.Warning, "Empty.song.json is skipped: it has no notes and no generator"));
    }

    [Fact]
    public void Without_a_song_folder_only_the_demo_songs_and_the_generated_demo_are_levels()
    {
        // No song is written here, so loading must cope with a missing folder and return an empty
        // list.
        Assert.Empty(SongLibrary.Load());
        Assert.Equal(DemoSongs.All.Count + 1, GameBuild.Entries().Count - 3);
    }
}
