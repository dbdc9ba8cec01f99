using Cadenzo.Engine;

namespace Cadenzo.Fuzzing;

/// <summary>
/// Runs a reader over mutated inputs, each on its own thread so that a hang is caught by a time
/// bound instead of stopping the run; allocation is measured on that thread. Deterministic: case
/// i of a run with seed s always sees the same input.
/// </summary>
public static class FuzzRunner
{
    public static FuzzReport Run(FuzzTarget target, int cases, int seed, TimeSpan hangBound)
    {
        var crashes = new List<string>();
        var hangs = new List<string>();
        var overBound = new List<string>();
        int accepted = 0, refused = 0;
        long largest = 0;
        var mutator = new Mutator(seed, target.textTokens);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        bool console = Log.ToConsole, file = Log.ToFile;
        Log.ToConsole = false;
        Log.ToFile = false;
        try
        {
            for (int i = 0; i < cases; i++)
            {
                var fixture = target.fixtures[i % target.fixtures.Count];
                // Every tenth case is a fixture as it stands, so the readers' good path stays in the run.
                var input = i % 10 == 0 ? fixture : mutator.Mutate(fixture);
                string? outcome = null;
                Exception? escaped = null;
                long allocated = 0;
                var worker = new Thread(() =>
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    try { outcome = target.run(input); }
                    catch (Exception e) { escaped = e; }
                    allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                }, 16 * 1024 * 1024) { IsBackground = true };
                worker.Start();
                string label = $"{target.name} seed {seed} case {i} ({input.Length} bytes)";
                if (!worker.Join(hangBound))
                {
                    // The thread is left behind; a hang fails the run.
                    hangs.Add($"{label}: no result within {hangBound.TotalSeconds:0.#} s");
                    continue;
                }
                largest = Math.Max(largest, allocated);
                if (escaped != null) crashes.Add($"{label}: {escaped.GetType().Name}: {escaped.Message}");
                else if (outcome == FuzzTarget.Refused) refused++;
                else
                {
                    accepted++;
                    if (outcome != null) overBound.Add($"{label}: accepted, but {outcome}");
                }
                long bound = target.allocationBoundBytes + 64L * input.Length;
                if (allocated > bound) overBound.Add($"{label}: allocated {allocated / 1024} KB, bound {bound / 1024} KB");
            }
        }
        finally
        {
            Log.ToConsole = console;
            Log.ToFile = file;
        }
        return new FuzzReport(target.name, cases, accepted, refused, crashes, hangs, overBound, clock.Elapsed, largest);
    }
}
