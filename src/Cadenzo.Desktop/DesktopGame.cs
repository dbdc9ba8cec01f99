using System.Diagnostics;
using Cadenzo.Desktop.Drawing;
using Cadenzo.Desktop.Window;
using Cadenzo.Engine;
using Raylib_cs;

namespace Cadenzo.Desktop;

/// <summary>
/// The program's main loop: window events and input in, one engine frame, the draw list out,
/// at the display's pace (vsync) or the game's target frame rate.
/// </summary>
public sealed class DesktopGame
{
    private readonly DesktopOptions options;

    public DesktopGame(DesktopOptions options) => this.options = options;

    public int Run()
    {
        if (options.dataDir != null) DataFolder.Override(options.dataDir);
        EngineHost.Reset();
        Log.Info($"Cadenzo starting; data folder {DataFolder.Path}");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.windowWidth, options.windowHeight, "Cadenzo");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The game window could not be opened. Is a display available (DISPLAY set, or run under xvfb-run)?");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Esc pauses; closing the window quits.
        Raylib.SetWindowMinSize(180, 320);
        if (options.fullscreen) Raylib.ToggleFullscreen();

        var sound = SoundOutput.Open(options.noSound);
        var session = new GameSession(options);
        var input = new DesktopInput(options);
        var wait = new FrameWait();
        var renderer = new DrawListRenderer();
        var drawList = new DrawList();
        var pacing = new FramePacing(options.measureDrawing ? "game drawn" : "");
        var emptyPacing = new FramePacing("window drawing nothing");

        // The first scene is built with the window's screen and safe area already set, so places
        // computed while building (the control buttons' defaults) use the simulated margins.
        WindowLayout.Apply(options);
        session.Start();
        var clock = Stopwatch.StartNew();
        double last = 0;
        int exitCode = 0;
        try
        {
            while (!Raylib.WindowShouldClose() && !Application.quitRequested)
            {
                double now = clock.Elapsed.TotalSeconds;
                double dt = now - last;
                last = now;

                var box = WindowLayout.Apply(options);
                input.Sample(box);
                input.Poll(box, (float)dt);
                FrameLoop.Step(dt);
                session.AfterFrame();
                if (InputRig.GetKeyDown(KeyCode.F11)) Raylib.ToggleFullscreen();

                bool drawNothing = options.measureDrawing && options.seconds is double total && now >= total / 2;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                if (!drawNothing)
                {
                    drawList.Build();
                    renderer.Draw(drawList, box);
                }
                bool quitting = options.seconds is double limit && now >= limit;
                if (quitting && options.screenshot != null)
                {
                    Rlgl.DrawRenderBatchActive();
                    ScreenshotWriter.Save(options.screenshot);
                }
                Raylib.EndDrawing();
                (drawNothing ? emptyPacing : pacing).Record(dt);
                if (quitting) break;
                wait.Wait(FrameRate(), input, box);
            }
        }
        catch (Exception e)
        {
            Log.Error($"The game stopped on an unexpected error: {e}");
            exitCode = 1;
        }
        session.Quit();
        double runSeconds = clock.Elapsed.TotalSeconds;
        if (runSeconds > 0)
            Log.Info($"Input: {wait.polls / runSeconds:F0} polls a second between frames, {100.0 * EngineClock.ToSeconds(wait.busyTicks) / runSeconds:F2}% of one core.");
        pacing.Report();
        emptyPacing.Report();
        EngineHost.Shutdown();
        // GPU resources go before the window that owns their context.
        renderer.Dispose();
        sound.Dispose();
        Raylib.CloseWindow();
        return exitCode;
    }

    /// <summary>The frame rate the wait paces to: the game's, or the monitor's. Vsync still paces
    /// frames where the display offers it; the wait keeps them steady where it does not (virtual
    /// displays) and reads input while it waits.</summary>
    private static int FrameRate()
    {
        int fps = Application.targetFrameRate;
        if (fps > 0) return fps;
        int monitorHz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return monitorHz > 0 ? monitorHz : 60;
    }
}
