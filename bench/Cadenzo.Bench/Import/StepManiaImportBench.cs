using System.Text;
using BenchmarkDotNet.Attributes;
using Cadenzo.Engine;
using Cadenzo.Import;
using Cadenzo.Import.StepMania;

namespace Cadenzo.Bench.Import;

/// <summary>
/// A StepMania file just under the 16 MB chart limit, read (text to charts) and imported whole (file to
/// song assets in my-songs, with a 3-minute WAV beside it). Two shapes: "ManyCharts", 46 charts of a
/// 3-minute song at 120 bpm written on 192 rows a beat, with a comment each measure; "ManyTags", one
/// short chart followed by 16 MB of small tags on one line (a reader that looks ahead for the next tag
/// from every tag is quadratic on it). Goal: the import within 2 s, allocating at most 4× the file.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class StepManiaImportBench
{
    private const long TargetBytes = ImportLimits.MaxChartBytes - 64 * 1024;

    [Params("ManyCharts", "ManyTags")]
    public string Shape { get; set; } = "ManyCharts";

    private string folder = null!;
    private string chartPath = null!;
    private string text = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        Log.ToFile = false;
        folder = Path.Combine(Path.GetTempPath(), "cadenzo-sm-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        text = Shape == "ManyTags" ? ManyTags() : ManyCharts();
        chartPath = Path.Combine(folder, "big.sm");
        File.WriteAllText(chartPath, text);
        File.WriteAllBytes(Path.Combine(folder, "song.wav"), SilentWav(180));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    /// <summary>The file's size in bytes, for the allocation goal.</summary>
    public long FileBytes => new FileInfo(chartPath).Length;

    [Benchmark]
    public int Parse() => StepManiaChartParser.Parse(text, "big.sm", isSsc: false).Count;

    [Benchmark]
    public int WholeImport()
    {
        string target = Path.Combine(folder, "my-songs-" + Guid.NewGuid().ToString("N"));
        var result = SongImport.Import(chartPath, target);
        if (!result.succeeded) throw new InvalidOperationException(result.error);
        Directory.Delete(target, recursive: true);
        return result.writtenAssets.Count;
    }

    private static string Header() => "#TITLE:Big File;\n#ARTIST:Bench;\n#MUSIC:song.wav;\n#OFFSET:0;\n#BPMS:0=120;\n#STOPS:;\n";

    /// <summary>One chart of 90 measures (3 minutes at 120 bpm), 768 rows a measure, a note every 48 rows.</summary>
    private static void Chart(StringBuilder s, int index)
    {
        s.Append("#NOTES:\n     dance-single:\n     Chart ").Append(index).Append(":\n     Edit:\n     9:\n     0,0,0,0,0:\n");
        for (int measure = 0; measure < 90; measure++)
        {
            s.Append("// measure ").Append(measure).Append('\n');
            for (int row = 0; row < 768; row++)
                s.Append(row % 48 == 0 ? ((row / 48 + measure) % 4) switch { 0 => "1000", 1 => "0100", 2 => "0010", _ => "0001" } : "0000").Append('\n');
            s.Append(measure < 89 ? ",\n" : ";\n");
        }
    }

    private static string ManyCharts()
    {
        var s = new StringBuilder((int)TargetBytes + 1024 * 1024).Append(Header());
        for (int i = 0; s.Length < TargetBytes - 400_000; i++) Chart(s, i);
        return s.ToString();
    }

    private static string ManyTags()
    {
        var s = new StringBuilder((int)TargetBytes + 1024).Append(Header());
        Chart(s, 0);
        while (s.Length < TargetBytes) s.Append("#BGCHANGES:0.000=bg.png=1.000=0=0=1;");
        return s.ToString();
    }

    private static byte[] SilentWav(int seconds)
    {
        const int rate = 8000;
        int frames = rate * seconds;
        var bytes = new byte[44 + frames * 2];
        void Tag(int at, string t) => Encoding.ASCII.GetBytes(t).CopyTo(bytes, at);
        void Int(int at, int v) => BitConverter.GetBytes(v).CopyTo(bytes, at);
        void Short(int at, short v) => BitConverter.GetBytes(v).CopyTo(bytes, at);
        Tag(0, "RIFF"); Int(4, 36 + frames * 2); Tag(8, "WAVE"); Tag(12, "fmt "); Int(16, 16);
        Short(20, 1); Short(22, 1); Int(24, rate); Int(28, rate * 2); Short(32, 2); Short(34, 16);
        Tag(36, "data"); Int(40, frames * 2);
        return bytes;
    }
}
