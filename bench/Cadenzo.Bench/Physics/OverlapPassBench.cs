/*
 * Times the physics step while volumes move and contacts start and end. Setup resets the engine,
 * builds one of two layouts and runs warm-up frames; Frame then adds each volume's velocity to its
 * position, wraps it at the field's edge and calls PhysicsWorld.Step. The moving and velocity
 * lists are parallel, so an index means the same volume in both. Cleanup resets the engine before
 * the temporary data folder is removed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cadenzo.Engine;

namespace Cadenzo.Bench.Physics;

/// <summary>
/// One frame's overlap pass over 2,000 moving volumes: each frame every volume moves, then the
/// pass finds overlaps and delivers enter/leave to a listening component.
/// "Lanes": notes falling down 6 lanes through a hit line, a note area and a boundary per lane,
/// wrapping round at the bottom (the game's layout). "Scatter": boxes drifting over an open field.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class OverlapPassBench
{
    private sealed class Listener : Component
    {
        /// <summary>
        /// Static, so all listeners add to one total.
        /// </summary>
        public static int count;
        protected internal override void OnTriggerEnter(Collider other) => count++;
        protected internal override void OnTriggerExit(Collider other) => count++;
    }

    private const int Volumes = 2000;
    private readonly List<Transform> moving = new();
    private readonly List<Vector3> velocity = new();
    private string dataDir = "";

    [Params("Lanes", "Scatter")]
    public string Layout = "Lanes";

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "cadenzo-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        DataFolder.Override(dataDir);
        Log.ToConsole = false;
        Log.ToFile = false;
        EngineHost.Reset();
        // A fixed seed gives the same starting positions on every run, which keeps results
        // comparable.
        var random = new Random(42);
        if (Layout == "Lanes")
        {
            const int lanes = 6;
            for (int lane = 0; lane < lanes; lane++)
            {
                // Lane centres are 1.5 apart, while the half widths of a note and a lane volume
                // add up to 0.5 + 0.7 = 1.2, so a note meets only its own lane's volumes.
                float x = lane * 1.5f;
                Fixed($"Line{lane}", new Vector3(x, 0, 0), new Vector3(1.4f, 0.2f, 1));
                Fixed($"Area{lane}", new Vector3(x, 0, 0), new Vector3(1.4f, 1.5f, 1));
                // Reaches from y -100 to 100, the whole range of the notes, so each note stays in
                // contact with its boundary.
                Fixed($"Boundary{lane}", new Vector3(x, 0, 0), new Vector3(1.4f, 200f, 1));
            }
            // The fixed volumes count towards the total: 2000 - 3 * 6 = 1982 notes.
            for (int i = 0; i < Volumes - 3 * lanes; i++)
                Mover($"Note{i}", new Vector3((i % lanes) * 1.5f, (float)random.NextDouble() * 200 - 100, 0),
                    new Vector3(1, 0.3f, 1), new Vector3(0, -0.15f, 0));
        }
        else
        {
            for (int i = 0; i < Volumes; i++)
                Mover($"Box{i}", new Vector3((float)random.NextDouble() * 200, (float)random.NextDouble() * 200, 0),
                    new Vector3(1, 1, 1), new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, 0) * 0.2f);
        }
        // Warm up: the volumes join and the arrays and contact table grow to size.
        for (int i = 0; i < 200; i++) Frame();
    }

    private static void Fixed(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        go.AddComponent<Listener>();
    }

    /// <summary>
    /// Adds to both lists together; adding to one alone would pair later volumes with the wrong
    /// velocity.
    /// </summary>
    private void Mover(string name, Vector3 position, Vector3 size, Vector3 step)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        go.AddComponent<Listener>();
        moving.Add(go.transform);
        velocity.Add(step);
    }

    [Benchmark]
    public void MoveAndOverlapPass() => Frame();

    private void Frame()
    {
        for (int i = 0; i < moving.Count; i++)
        {
            var t = moving[i];
            var p = t.localPosition + velocity[i];
            // Shifts by the field's height instead of snapping to the edge, which keeps the
            // spacing between notes: -100.1 becomes 99.9.
            if (p.Y < -100) p.Y += 200;
            // In Scatter y runs from 0 to 200, so values above 100 are ordinary there.
            if (p.Y > 100 && Layout == "Lanes") p.Y -= 200;
            if (Layout == "Scatter")
            {
                if (p.X < 0) p.X += 200; else if (p.X > 200) p.X -= 200;
                if (p.Y < 0) p.Y += 200; else if (p.Y > 200) p.Y -= 200;
            }
            t.localPosition = p;
        }
        PhysicsWorld.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineHost.Reset();
        DataFolder.Override(null);
        // A folder that is in use or already gone raises an IOException, which must not fail the
        // run.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
