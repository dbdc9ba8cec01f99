/*
 * Runs the import command in-process on a one-note chart and a WAV, both written under DataDir.
 * The three runs depend on their order: a good import, the same import once its audio is deleted,
 * then a call with no chart path. Each checks the exit code and the printed text.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;
using Cadenzo.Tools;
using Cadenzo.Tools.Tests.Analysis;

namespace Cadenzo.Tools.Tests.Import;

public class ImportCommandTests : EngineTest
{
    /// <summary>
    /// Title and Version feed the expected path: the title names the song folder and the version
    /// the asset, giving Tool Song/Normal.song.json.
    /// </summary>
    private const string Chart = """
        [General]
        AudioFilename: a.wav
        Mode: 3
        [Metadata]
        Title:Tool Song
        Version:Normal
        [Difficulty]
        CircleSize:6
        [TimingPoints]
        0,500,4,1,0,100,1,0
        [HitObjects]
        42,192,500,1,0,0:0:0:0:
        """;

    [Fact]
    public void Prints_each_written_asset_and_refuses_with_one_line()
    {
        string source = Path.Combine(DataDir, "in");
        Directory.CreateDirectory(source);
        File.WriteAllText(Path.Combine(source, "c.osu"), Chart);
        // 8000 mono samples at 8000 Hz last one second, so the note at 500 ms falls inside the
        // audio.
        WavWriter.Write(Path.Combine(source, "a.wav"), new AudioClip("a", new float[8000], 1, 8000));
        string data = Path.Combine(DataDir, "data");

        var run = ToolRun.Of("import", Path.Combine(source, "c.osu"), "--data-dir", data);
        Assert.Equal(ExitCodes.Ok, run.exitCode);
        Assert.Equal(Path.Combine(data, "my-songs", "Tool Song", "Normal.song.json") + Environment.NewLine, run.output);
        Assert.True(File.Exists(Path.Combine(data, "my-songs", "Tool Song", "a.wav")));

        File.Delete(Path.Combine(source, "a.wav"));
        var refused = ToolRun.Of("import", Path.Combine(source, "c.osu"), "--data-dir", data);
        Assert.Equal(ExitCodes.Failure, refused.exitCode);
        Assert.Equal("", refused.output);
        string line = Assert.Single(refused.ErrorLines);
        Assert.Contains("\"a.wav\" is missing", line);

        var usage = ToolRun.Of("import");
        Assert.Equal(ExitCodes.Usage, usage.exitCode);
        Assert.Contains(usage.ErrorLines, l => l.Contains(ImportCommand.Usage));
    }
}
