using System.Diagnostics;
using System.Globalization;
using Cadenzo.Desktop;
using Cadenzo.Desktop.Window;
using Cadenzo.Engine;
using Raylib_cs;

namespace Cadenzo.TimingProbe;

/// <summary>
/// A real window at 60 fps reading input as the program does (the input reader thread where X and
/// XInput 2 are there, else polled between frames), while drawing a dense frame (<c>items</c>
/// rectangles and texts, as a busy level). Writes the stamp of every press of Space, in seconds of
/// CLOCK_MONOTONIC (the engine clock's Stopwatch), so a sender's log of when it sent each press
/// (<c>xtest-keys</c>) gives the stamp delay of each (bench/scripts/stamp-delay.sh pairs them).
/// </summary>
internal static class StampProbe
{
    private const string Key = "Probe";

    public static int Run(double seconds, int items, string outPath, bool useReader, ThreadScheduling priority = ThreadScheduling.Best)
    {
        EngineHost.Reset();
        Log.ToConsole = false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(640, 480, "Cadenzo stamp probe");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("No window (run under xvfb-run)."); return 1; }
        Raylib.SetExitKey(KeyboardKey.Null);
        InputRig.BindKey(Key, KeyCode.Space);
        var input = new DesktopInput(new DesktopOptions());
        string why = "not asked for (noreader)";
        using var reader = useReader ? X11InputReader.TryStart(Environment.GetEnvironmentVariable("DISPLAY"), out why, priority) : null;
        if (reader != null) Console.Error.WriteLine($"Input reader: {reader.Scheduling}");
        if (reader != null) input.UseStampedEvents(reader.Queue);
        else if (useReader) Console.Error.WriteLine($"No input reader: {why}");
        var wait = new FrameWait();
        var box = new Letterbox(0, 0, 640, 480);
        var stamps = new List<long>();
        long drawTicks = 0;
        int frames = 0;
        long start = EngineClock.Now, last = start;
        long end = start + EngineClock.FromSeconds(seconds);
        var random = new Random(1);
        while (EngineClock.Now < end && !Raylib.WindowShouldClose())
        {
            long now = EngineClock.Now;
            input.Sample(box);
            FrameLoop.Step(EngineClock.ToSeconds(now - last));
            last = now;
            foreach (var change in InputRig.GetKeyChanges(Key))
                if (change.down) stamps.Add(change.timestamp);
            long drawStart = EngineClock.Now;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            for (int i = 0; i < items; i++)
            {
                int x = random.Next(600), y = random.Next(440);
                Raylib.DrawRectangle(x, y, 40, 12, Raylib_cs.Color.SkyBlue);
                if (i % 8 == 0) Raylib.DrawText("Perfect", x, y, 10, Raylib_cs.Color.White);
            }
            Raylib.EndDrawing();
            drawTicks += EngineClock.Now - drawStart;
            frames++;
            wait.Wait(60, input, box);
        }
        Raylib.CloseWindow();
        File.WriteAllLines(outPath, stamps.Select(t => (t / (double)Stopwatch.Frequency).ToString("F7", CultureInfo.InvariantCulture)));
        Console.WriteLine($"stamps: {stamps.Count} presses, input {(reader != null ? "reader thread" : "polled between frames")}, " +
                          $"drawing {EngineClock.ToSeconds(drawTicks) / Math.Max(1, frames) * 1000:F2} ms a frame ({items} items), {wait.polls / EngineClock.ToSeconds(EngineClock.Now - start):F0} polls/s");
        return 0;
    }
}
