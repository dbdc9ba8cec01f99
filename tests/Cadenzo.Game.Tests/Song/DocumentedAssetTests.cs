/*
 * Pulls the fenced json blocks out of docs/song-asset-format.md, reads the one at the given
 * position as a song asset and gives it ten seconds of silence as audio, so an example that makes
 * no notes, reports a chart problem or logs a warning fails here.
 */
using System.Text.RegularExpressions;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Game.Tests.Song;

/// <summary>The examples in docs/song-asset-format.md are what authors copy; they must play notes.</summary>
public class DocumentedAssetTests : EngineTest
{
    private static List<string> JsonBlocks()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Cadenzo.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        string text = File.ReadAllText(Path.Combine(dir!.FullName, "docs", "song-asset-format.md"));
        return Regex.Matches(text, "```json\n(.*?)```", RegexOptions.Singleline).Select(m => m.Groups[1].Value).ToList();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_documented_generators_make_notes(int block)
    {
        string json = JsonBlocks()[block];
        // A block showing only some members, without outer braces, is completed with a tempo and
        // both generator flags.
        if (!json.TrimStart().StartsWith('{')) json = "{ \"bpm\": 96, \"useGenetator\": true, \"runtimeGenerate\": true, " + json + " }";
        var song = SongAssetFile.Read(json, "example");
        song.clip = new AudioClip("example", new float[44100 * 10], 1, 44100);

        Assert.NotEmpty(song.GetNotes());
        Assert.Null(song.chartProblem);
        Assert.Empty(LogLines.Messages(LogLevel.Warning));
    }
}
