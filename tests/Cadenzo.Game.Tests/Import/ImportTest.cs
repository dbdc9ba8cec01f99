/*
 * Gives import tests a source folder to import from, the path of a my-songs folder to import into,
 * and helpers that check the outcome. The constructor creates only the source folder, so the list
 * of written files stays empty until something else creates my-songs.
 */
using Cadenzo.Testing;

namespace Cadenzo.Tests.Import;

/// <summary>Base of import tests: a source folder and a my-songs folder inside the test's data folder.</summary>
public abstract class ImportTest : EngineTest
{
    protected readonly string SourceDir;
    protected readonly string MySongs;

    protected ImportTest()
    {
        SourceDir = Path.Combine(DataDir, "source");
        MySongs = Path.Combine(DataDir, "my-songs");
        Directory.CreateDirectory(SourceDir);
    }

    /// <summary>Every file under my-songs, relative to it.</summary>
    protected string[] WrittenFiles() => Directory.Exists(MySongs)
        ? Directory.GetFiles(MySongs, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(MySongs, f)).Order(StringComparer.Ordinal).ToArray()
        : Array.Empty<string>();

    /// <summary>
    /// The lane picks the expected note name and the length the octave: 0 expects a tap, anything
    /// longer a long press.
    /// </summary>
    protected static void AssertNote(MidiNote note, int lane, double time, double length, double beat, double beatLength)
    {
        Assert.Equal(SongItem.noteNameMapping[lane], note.noteName);
        Assert.Equal(length > 0 ? LevelMappingAssets.LongPressOctave : LevelMappingAssets.TapOctave, note.noteOctave);
        Assert.Equal(time, note.time, 5);
        Assert.Equal(length, note.noteLength, 5);
        Assert.Equal(beat, note.beatIndex, 4);
        Assert.Equal(beatLength, note.beatLengthIndex, 4);
    }
}
