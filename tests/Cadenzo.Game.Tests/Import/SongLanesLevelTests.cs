/*
 * Saves a song asset with a given lane count into the song library, registers the build's levels
 * and loads the last one. The loaded scene must then hold that many tracks and key bindings. The
 * asset has to be on disk before registration for its level to be in the list.
 */
using Cadenzo.Content;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Import;

public class SongLanesLevelTests : EngineTest
{
    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    public void A_level_of_the_song_list_has_as_many_lanes_as_its_song_asset_records(int lanes)
    {
        Directory.CreateDirectory(SongLibrary.FolderPath);
        string audio = Path.Combine(SongLibrary.FolderPath, "wide.wav");
        WavWriter.Write(audio, new AudioClip("wide", new float[8000 * 2], 1, 8000));
        // The build list keeps song assets by name for the whole run, so each row names its song apart.
        var song = new SongItem { name = "Wide " + lanes, bpm = 120, lanes = lanes };
        // The note sits on the last lane, which a four-lane level lacks; beat 2 at 120 bpm is 1 s.
        song.notes.Add(new MidiNote { noteName = SongItem.noteNameMapping[lanes - 1], noteOctave = LevelMappingAssets.TapOctave, time = 1f, beatIndex = 2 });
        SongAssetFile.Save(song, SongAssetFile.AssetPathFor(audio), audio);

        GameBuild.Register();
        SceneManager.LoadSceneNow(GameBuild.LevelBuildIndex(GameBuild.LevelCount - 1));

        Assert.Equal(lanes, GameObject.FindObjectsOfType<Track>().Length);
        Assert.Equal(lanes, GameObject.FindObjectOfType<KeyboardInputHandler>()!.keyMapping.values.Count);
    }
}
