using BenchmarkDotNet.Running;
using Cadenzo.Bench.Generation;

// Run by hand: dotnet run -c Release --project bench/Cadenzo.Bench -- --filter '*'
// Measurement modes: "analysis-accuracy" (tempo and onset accuracy of the music analysis), "chart-score
// [SONG_FOLDER…]" (generated charts against human notes.mid charts; synthetic songs without folders),
// "dense-song OUT.wav" (the dense 180 s song the analysis is timed on), "stretch-quality" (pitch-kept rates: the game's stretcher against NWaves' and the turntable, on demo songs and clicks).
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
if (args.Length > 0 && args[0] == DenseSong.Command)
{
    Environment.ExitCode = DenseSong.Run(args[1..], Console.Out);
    return;
}
if (args.Length > 0 && args[0] == Cadenzo.Bench.Audio.StretchQuality.Command)
{
    Cadenzo.Bench.Audio.StretchQuality.Run(Console.Out, args.Length > 1 ? args[1..] : ["Amber Morning", "Overdrive"]);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program { }
