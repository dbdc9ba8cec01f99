/*
 * Feeds generated inputs to the parser targets and the script-file target, one after another, each
 * with the same case count and seed and a 20-second limit. Results collect in one flag that sets
 * the exit code: 0 when every report is clean, 1 otherwise, 2 for an unknown option.
 */
using Cadenzo.Fuzz;
using Cadenzo.Fuzzing;

// Usage: dotnet run -c Release --project bench/Cadenzo.Fuzz -- [--cases N] [--seed S] [--target NAME]
int cases = 10_000, seed = 19;
string? only = null;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--cases": cases = int.Parse(args[i + 1]); break;
        case "--seed": seed = int.Parse(args[i + 1]); break;
        case "--target": only = args[i + 1]; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}; use --cases N, --seed S, --target NAME"); return 2;
    }
}
string scratch = Path.Combine(Path.GetTempPath(), "cadenzo-fuzz-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(scratch);
// Matches the whole name, ignoring case, so a name with a space needs quoting: --target "Script
// File" picks "script file".
var targets = ParserTargets.All(scratch).Append(ScriptTarget.Create())
    .Where(t => only == null || t.name.Equals(only, StringComparison.OrdinalIgnoreCase)).ToList();
bool clean = true;
foreach (var target in targets)
{
    var report = FuzzRunner.Run(target, cases, seed, TimeSpan.FromSeconds(20));
    Console.WriteLine(report.clean ? report.Summary() : report.Details());
    clean &= report.clean;
}
try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
Console.WriteLine(clean ? "All readers clean." : "Some readers crashed, hung or broke a bound (see above).");
return clean ? 0 : 1;
