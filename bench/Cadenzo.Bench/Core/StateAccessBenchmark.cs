using BenchmarkDotNet.Attributes;
using Cadenzo.Engine;

namespace Cadenzo.Bench.Core;

/// <summary>
/// Reads of the engine's state through its classes' static members, as game code makes them many
/// times a frame: 1,000 reads of the clock, the screen and the input rig per call. In the program's
/// instance (the game, where entering is off) and in an entered one (a test, with entering allowed).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class StateAccessBenchmark
{
    private EngineScope scope;

    [Params(false, true)]
    public bool enteredInstance;

    [GlobalSetup]
    public void Setup()
    {
        if (enteredInstance)
        {
            // Before the engine's first use in this process, as the test projects' runtime option does.
            AppContext.SetSwitch(EngineContext.InstancesSwitch, true);
            scope = EngineContext.Enter(new EngineContext());
        }
        Log.ToConsole = false;
        Log.ToFile = false;
        DataFolder.Override(Path.Combine(Path.GetTempPath(), "cadenzo-bench"));
        EngineHost.Reset();
        FrameLoop.Step(1 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup() => scope.Dispose();

    [Benchmark]
    public float ThousandReads()
    {
        float sum = 0;
        for (int i = 0; i < 1000; i++)
            sum += Time.deltaTime + Screen.width + InputRig.touches.Length + (float)Time.timeAsDouble;
        return sum;
    }
}
