using System.Runtime.CompilerServices;
using Cadenzo.Engine;

namespace Cadenzo.Testing;

/// <summary>Keeps the program's engine instance quiet in tests: tests that run in it (not in an
/// instance of their own) neither print log lines nor write a log file into the real data folder.
/// And gives the thread pool room for tests side by side that wait on its workers (a replay write,
/// a loopback download), so none waits for the pool to grow.</summary>
internal static class TestProcessSetup
{
#pragma warning disable CA2255 // the collection factory loads this assembly before any test runs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Quiet()
    {
        Log.ToConsole = false;
        Log.ToFile = false;
        ThreadPool.GetMinThreads(out int workers, out int ports);
        ThreadPool.SetMinThreads(Math.Max(workers, 4 * Environment.ProcessorCount), ports);
    }
}
