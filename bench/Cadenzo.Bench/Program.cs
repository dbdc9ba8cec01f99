using BenchmarkDotNet.Running;
using Cadenzo.Bench.Generation;

// Run by hand: dotnet run -c Release --project bench/Cadenzo.Bench -- --filter '*'
// Measurement modes: "analysis-accuracy" (tempo and onset accuracy of the music analysis).
if (args.Length > 0 && args[0] == AnalysisAccuracy.Command)
{
    AnalysisAccuracy.Run(Console.Out);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program { }
