/*
 * Measures the engine's own cost of a frame: setup builds 100 parents with 100 children each, and
 * stepping the loop then calls 10,000 updates that do nothing, so a component's work adds nothing
 * to the figure.
 */
using BenchmarkDotNet.Attributes;
using Cadenzo.Engine;

namespace Cadenzo.Bench.Core;

/// <summary>One frame of a scene with 10,000 active components whose every-frame call is empty.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FrameLoopBenchmark
{
    private sealed class Empty : Component
    {
        protected internal override void Update() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        Log.ToFile = false;
        DataFolder.Override(Path.Combine(Path.GetTempPath(), "cadenzo-bench"));
        EngineHost.Reset();
        for (int i = 0; i < 100; i++)
        {
            var parent = new GameObject("group" + i);
            for (int j = 0; j < 100; j++)
            {
                var child = new GameObject("c" + j);
                child.transform.SetParent(parent.transform);
                child.AddComponent<Empty>();
            }
        }
        // Steps a few frames first, so that one-time work on the new objects stays out of the
        // measurement.
        for (int i = 0; i < 3; i++) FrameLoop.Step(1 / 60.0);
    }

    [Benchmark]
    public void OneFrame() => FrameLoop.Step(1 / 60.0);
}
