using Cadenzo.Testing;
using Cadenzo.Tools.Tests.Analysis;

namespace Cadenzo.Tools.Tests.Library;

[Collection(EngineStateCollections.Alone)] // moves the process's current folder
public class TestLibraryCommandTests : EngineTest
{
    [Theory]
    [InlineData(1.0)]   // shorter than two beats at every tempo the command picks
    [InlineData(1.7)]
    [InlineData(12.0)]
    public void A_relative_folder_gives_assets_whose_audio_loads_and_whose_charts_have_notes_inside_the_song(double seconds)
    {
        string before = Directory.GetCurrentDirectory();
        Directory.SetCurrentDirectory(DataDir);
        try
        {
            var run = ToolRun.Of("make-test-library", Path.Combine("data", "my-songs"), "--count", "3", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--mono");

            Assert.Equal(ExitCodes.Ok, run.exitCode);
            string[] assets = run.output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Equal(3, assets.Length);
            foreach (string asset in assets)
            {
                var song = SongAssetFile.Load(asset);
                Assert.NotNull(song.clip);
                Assert.True(song.clip!.samples > 0, $"{asset}: the audio was not found");
                Assert.NotEmpty(song.notes);
                Assert.All(song.notes, n => Assert.InRange(n.time, 0.01f, (float)seconds));
            }
        }
        finally
        {
            Directory.SetCurrentDirectory(before);
        }
    }
}
