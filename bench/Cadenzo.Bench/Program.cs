using BenchmarkDotNet.Running;
using Cadenzo.Bench.Generation;

// Run by hand: dotnet run -c Release --project bench/Cadenzo.Bench -- --filter '*'
// Measurement modes: "analysis-accuracy" (tempo and onset accuracy of the music analysis), "chart-score
// [SONG_FOLDER…]" (generated charts against human notes.mid charts; synthetic songs without folders).
if (args.Length > 0 && args[0] == AnalysisAccuracy.Command)
{
    AnalysisAccuracy.Run(Console.Out);
    return;
}
if (args.Length > 0 && args[0] == Cadenzo.Bench.Generation.ChartScore.ChartScoreMeasurement.Command)
{
    Cadenzo.Bench.Generation.ChartScore.ChartScoreMeasurement.Run(args.Skip(1).ToList(), Console.Out);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program { }
