using BenchmarkDotNet.Running;
using Cadenzo.Bench.Generation;

// Run by hand: dotnet run -c Release --project bench/Cadenzo.Bench -- --filter '*'
// Measurement modes: "analysis-accuracy" (tempo and onset accuracy of the music analysis), "chart-score
// [SONG_FOLDER…]" (generated charts against human notes.mid charts; synthetic songs without folders),
// "dense-song OUT.wav" (the dense 180 s song the analysis is timed on),
// "stretch-quality" (pitch-kept rates: the game's stretcher against NWaves' and the turntable, on demo songs and clicks),
// "stretch-check [WAV_FOLDER [SONG…]]" (pitch, length, clicks and loudness of the pitch-kept demo songs against their originals, with WAVs),
// "judgement-agreement [SEEDS]" (the same presses at 30-240 fps: same JSON line and longest combo as at 60 fps, and the judged errors).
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
if (args.Length > 0 && args[0] == Cadenzo.Bench.Audio.StretchCheck.Command)
{
    Cadenzo.Bench.Audio.StretchCheck.Run(Console.Out, args[1..]);
    return;
}
if (args.Length > 0 && args[0] == Cadenzo.Bench.Core.JudgementAgreement.Command)
{
    Cadenzo.Bench.Core.JudgementAgreement.Run(Console.Out, args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 8);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program { }
