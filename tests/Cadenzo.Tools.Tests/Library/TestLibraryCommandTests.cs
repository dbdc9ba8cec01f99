/*
 * Generates a small song library through the make-test-library command and reads it back in two
 * ways. Each printed asset path is first loaded by itself to check its audio and note times. The
 * whole folder is then listed through SongLibrary to check how charts group into songs. The output
 * folder is passed as a relative path, so the current folder must stay at DataDir until the
 * printed assets are loaded.
 */
using Cadenzo.Content;
using Cadenzo.Testing;
using Cadenzo.Tools.Tests.Analysis;

namespace Cadenzo.Tools.Tests.Library;

[Collection(EngineStateCollections.Alone)] // moves the process's current folder
public class TestLibraryCommandTests : EngineTest
{
    [Theory]
    [InlineData(1.0, null)]   // shorter than two beats at every tempo the command picks
    [InlineData(1.7, null)]
    [InlineData(12.0, null)]
    [InlineData(12.0, "1")]   // three songs linked to one recording
    public void A_relative_folder_gives_each_song_its_own_audio_and_an_easy_normal_and_hard_chart_with_notes_inside_the_song(double seconds, string? recordings)
    {
        string before = Directory.GetCurrentDirectory();
        Directory.SetCurrentDirectory(DataDir);
        try
        {
            // The invariant culture keeps 1.7 from being written as "1,7" on a machine with a
            // decimal comma.
            string[] args = ["make-test-library", Path.Combine("data", "my-songs"), "--count", "3", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--mono", "--rate", "8000"];
            var run = ToolRun.Of(recordings == null ? args : [.. args, "--recordings", recordings]);

            Assert.Equal(ExitCodes.Ok, run.exitCode);
            string[] assets = run.output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // Three songs with three charts each print nine lines.
            Assert.Equal(9, assets.Length);
            foreach (string asset in assets)
            {
                var song = SongAssetFile.Load(asset);
                Assert.NotNull(song.clip);
                Assert.True(song.clip!.samples > 0, $"{asset}: the audio was not found");
                var notes = song.GetNotes();
                Assert.NotEmpty(notes);
                // The lower bound also rules out a note at time zero.
                Assert.All(notes, n => Assert.InRange(n.time, 0.01f, (float)seconds));
            }
            // The game lists them as three songs (one audio file each), every one with the three difficulties.
            var listed = SongLibrary.Load(Path.Combine(DataDir, "data", "my-songs"));
            Assert.Equal(9, listed.Count);
            // Linked recordings must still have a path per song; one shared path would leave a
            // single group here.
            var songs = listed.GroupBy(s => s.audioPath).ToList();
            Assert.Equal(3, songs.Count);
            // Order sorts by name, which puts Hard before Normal.
            Assert.All(songs, song => Assert.Equal(["Easy", "Hard", "Normal"], song.Select(c => c.song.difficulty).Order()));
        }
        finally
        {
            // The current folder belongs to the whole process, so it is restored even when an
            // assertion throws.
            Directory.SetCurrentDirectory(before);
        }
    }
}
