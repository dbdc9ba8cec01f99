using System.Diagnostics;
using Cadenzo.Desktop;
using Cadenzo.Desktop.Window;
using Cadenzo.Engine;
using Raylib_cs;

namespace Cadenzo.TimingProbe;

/// <summary>
/// A real window at 60 fps reading input as the program does (polled about once a millisecond while
/// waiting for the next frame), for key presses sent from outside at steady intervals
/// (<c>xdotool key --repeat N --delay MS space</c>). Reports the spread of the presses' stamps about a
/// straight line (the judged errors' spread for presses on a steady beat) next to the spread the
/// frames' own times would give, and the cost of the input reading: its share of one core, and the
/// process's CPU time against a run with <c>nopoll</c> (frames paced by sleeping only).
/// </summary>
internal static class WindowProbe
{
    private const string Key = "Probe";

    public static int Run(double seconds, bool poll)
    {
        EngineHost.Reset();
        Log.ToConsole = false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 240, "Cadenzo timing probe");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("No window (run under xvfb-run)."); return 1; }
        Raylib.SetExitKey(KeyboardKey.Null);
        InputRig.BindKey(Key, KeyCode.Space);
        var input = new DesktopInput(new DesktopOptions());
        var wait = new FrameWait();
        var box = new Letterbox(0, 0, 320, 240);
        var stamps = new List<double>();
        var seenAt = new List<double>();
        var cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        long drawTicks = 0, longestDraw = 0;
        int frames = 0;
        long start = EngineClock.Now, last = start;
        long end = start + EngineClock.FromSeconds(seconds);
        long frameTicks = EngineClock.FromSeconds(1.0 / 60);
        long next = start + frameTicks;
        while (EngineClock.Now < end && !Raylib.WindowShouldClose())
        {
            long now = EngineClock.Now;
            input.Sample(box);
            FrameLoop.Step(EngineClock.ToSeconds(now - last));
            last = now;
            foreach (var change in InputRig.GetKeyChanges(Key))
                if (change.down)
                {
                    stamps.Add(EngineClock.ToSeconds(change.timestamp - start));
                    seenAt.Add(EngineClock.ToSeconds(InputRig.frameTimestamp - start));
                }
            long drawStart = EngineClock.Now;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            long drawn = EngineClock.Now - drawStart;
            drawTicks += drawn;
            longestDraw = Math.Max(longestDraw, drawn);
            frames++;
            if (poll) wait.Wait(60, input, box);
            else
            {
                // Paced by sleeping only: input is read once a frame, as before.
                while (EngineClock.Now < next) Thread.Sleep(1);
                next += frameTicks;
                if (EngineClock.Now > next) next = EngineClock.Now + frameTicks;
            }
        }
        double wall = EngineClock.ToSeconds(EngineClock.Now - start);
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalSeconds;
        Raylib.CloseWindow();

        Console.WriteLine($"window ({(poll ? "polled between frames" : "read once a frame")}): {wall:F1} s, process CPU {100 * cpu / wall:F2}% of one core" +
                          (poll ? $", {wait.polls / wall:F0} polls/s, input reading {100 * EngineClock.ToSeconds(wait.busyTicks) / wall:F2}% of one core" : "") +
                          $"; drawing (no input read meanwhile) {EngineClock.ToSeconds(drawTicks) / Math.Max(1, frames) * 1000:F2} ms a frame, longest {EngineClock.ToSeconds(longestDraw) * 1000:F2} ms");
        if (stamps.Count < 3)
        {
            Console.WriteLine($"presses seen: {stamps.Count} (send some with xdotool)");
            return 0;
        }
        var index = Enumerable.Range(0, stamps.Count).Select(i => (double)i).ToList();
        var stampErrors = LineFit.Residuals(index, stamps);
        var frameErrors = LineFit.Residuals(index, seenAt);
        var (interval, _) = LineFit.Fit(index, stamps);
        Console.WriteLine($"presses: {stamps.Count}, every {interval * 1000:F2} ms; spread about the beat: stamped {LineFit.StdDev(stampErrors) * 1000:F3} ms " +
                          $"(max {stampErrors.Max(Math.Abs) * 1000:F3} ms), by the frame that saw them {LineFit.StdDev(frameErrors) * 1000:F3} ms (max {frameErrors.Max(Math.Abs) * 1000:F3} ms)");
        return 0;
    }
}
