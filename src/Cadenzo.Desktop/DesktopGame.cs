using Cadenzo.Desktop.Drawing;
using Cadenzo.Desktop.Window;
using Cadenzo.Engine;
using Raylib_cs;

namespace Cadenzo.Desktop;

/// <summary>
/// The program's main loop: window events and input in, one engine frame, the draw list out,
/// at the display's pace (vsync) or the game's target frame rate; in a stepped run (--fixed-step)
/// one fixed step of game time per frame, as fast as frames can be drawn.
/// </summary>
public sealed class DesktopGame
{
    private readonly DesktopOptions options;

    public DesktopGame(DesktopOptions options) => this.options = options;

    public int Run()
    {
        if (options.dataDir != null) DataFolder.Override(options.dataDir);
        GameHost.Reset();
        if (options.seed is int seed) RunSeed.Fix(seed);
        Log.Info($"Cadenzo starting; data folder {DataFolder.Path}");
        if (options.seed != null) Log.Info($"Random sources seeded with {options.seed}.");
        if (options.fixedStep) Log.Info("Stepped run: each frame advances the game by 1/60 s, frames follow each other as fast as they are drawn.");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeMessages.RouteToLog();
        bool msaa = MsaaChoice.UseMsaa(
            StoredSettings.HasKey(MsaaChoice.SettingKey) ? StoredSettings.GetInt(MsaaChoice.SettingKey) : null,
            StoredSettings.GetString(MsaaChoice.RendererKey));
        // A stepped run never waits for the display: its frames are game time, not wall time.
        var flags = ConfigFlags.ResizableWindow;
        if (!options.fixedStep) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(msaa ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(options.windowWidth, options.windowHeight, "Cadenzo");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The game window could not be opened. Is a display available (DISPLAY set, or run under xvfb-run)?");
            return 1;
        }
        RememberRenderer(msaa);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc pauses; closing the window quits.
        Raylib.SetWindowMinSize(180, 320);
        if (options.fullscreen) Application.fullScreen = true;

        var gameClock = new RunClock(options.fixedStep);
        // In a stepped run every time stamp (input, the audio output's pulls) is game time, so a
        // scripted press is judged at the game time it was scripted for.
        if (options.fixedStep) EngineClock.UseSource(() => EngineClock.FromSeconds(gameClock.seconds));
        var sound = SoundOutput.Open(options.noSound, options.fixedStep);
        var session = new GameSession(options);
        var input = new DesktopInput(options);
        using var inputReader = StartInputReader(options, input);
        var wait = new FrameWait();
        var renderer = new DrawListRenderer();
        var drawList = new DrawList();
        var screenRepaint = new ScreenRepaint();
        var pacing = new FramePacing(options.measureDrawing ? "game drawn" : "");
        var emptyPacing = new FramePacing("window drawing nothing");
        var slowFrames = options.reportSlowFrames ? new SlowFrameReport() : null;
        Scene? lastScene = null;

        // The first scene is built with the window's screen and safe area already set, so places
        // computed while building (the control buttons' defaults) use the simulated margins.
        WindowLayout.Apply(options);
        // A scene asking for another layout gets its screen at once, while it is being built.
        Screen.orientationChanged = () => WindowLayout.Apply(options);
        session.Start();
        double lastPresented = 0;
        int exitCode = 0;
        try
        {
            while (!Raylib.WindowShouldClose() && !Application.quitRequested)
            {
                gameClock.NextFrame();
                double now = gameClock.seconds;
                double frameStart = gameClock.wallSeconds;
                long allocatedBefore = slowFrames != null ? GC.GetAllocatedBytesForCurrentThread() : 0;

                var box = WindowLayout.Apply(options);
                input.Sample(box);
                input.Poll(box, (float)gameClock.deltaSeconds);
                FileDrops.Poll();
                sound.Watch();
                FrameLoop.Step(gameClock.deltaSeconds);
                session.AfterFrame();
                FollowFullscreen();
                // The frame may have loaded a scene with another layout: draw into its screen.
                box = WindowLayout.Apply(options);
                double updated = gameClock.wallSeconds;

                bool drawNothing = options.measureDrawing && options.seconds is double total && now >= total / 2;
                bool quitting = options.seconds is double limit && now >= limit;
                if (!drawNothing) drawList.Build();
                // An unchanged picture is not painted again (the window keeps showing it), so an idle
                // screen costs little. A measurement run, the frame with the screenshot and a stepped
                // run (whose frames follow each other as fast as they are drawn) always draw.
                bool paint = drawNothing || quitting || options.measureDrawing || options.fixedStep
                    || screenRepaint.NeedsPaint(drawList, box, frameStart);
                double drawn = gameClock.wallSeconds;
                if (paint)
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Raylib_cs.Color.Black);
                    if (!drawNothing) renderer.Draw(drawList, box);
                    drawn = gameClock.wallSeconds;
                    if (options.script?.TakeScreenshotRequest() is string scripted)
                    {
                        Rlgl.DrawRenderBatchActive();
                        ScreenshotWriter.Save(scripted);
                    }
                    if (quitting && options.screenshot != null)
                    {
                        Rlgl.DrawRenderBatchActive();
                        ScreenshotWriter.Save(options.screenshot);
                    }
                    Raylib.EndDrawing();
                }
                else Raylib.PollInputEvents(); // what ending a drawing would have done besides presenting
                (drawNothing ? emptyPacing : pacing).Record(gameClock.wallDeltaSeconds);
                if (slowFrames != null)
                {
                    double presented = gameClock.wallSeconds;
                    var scene = SceneManager.GetActiveScene();
                    string sceneName = scene?.name ?? "";
                    // A frame lasts from the previous frame's present to its own.
                    slowFrames.Record(presented, presented - lastPresented, updated - frameStart, drawn - updated, presented - drawn,
                        GC.GetAllocatedBytesForCurrentThread() - allocatedBefore, sceneName, !ReferenceEquals(scene, lastScene), scene?.buildIndex == GameBuild.MenuIndex);
                    lastScene = scene;
                    lastPresented = presented;
                }
                if (quitting)
                {
                    if (options.reportTextOverflow && !drawNothing) ReportTextOverflow(drawList, renderer);
                    break;
                }
                // A stepped run never waits: its frames are game time and follow each other at once.
                if (!options.fixedStep) wait.Wait(FrameRate(), input, box);
            }
        }
        catch (Exception e)
        {
            Log.Error($"The game stopped on an unexpected error: {e}");
            exitCode = 1;
        }
        session.Quit();
        double runSeconds = gameClock.wallSeconds;
        if (runSeconds > 0)
            Log.Info($"Input: {wait.polls / runSeconds:F0} polls a second between frames, {100.0 * EngineClock.ToSeconds(wait.busyTicks) / runSeconds:F2}% of one core.");
        pacing.Report();
        emptyPacing.Report();
        if (slowFrames != null) Log.Info(slowFrames.Describe());
        EngineHost.Shutdown();
        // GPU resources go before the window that owns their context.
        renderer.Dispose();
        sound.Dispose();
        Raylib.CloseWindow();
        return exitCode != 0 ? exitCode : session.exitCode;
    }

    /// <summary>Logs the texts of the frame that do not fit, measured with the fonts drawn.</summary>
    private static void ReportTextOverflow(DrawList drawList, DrawListRenderer renderer)
    {
        var problems = TextOverflowCheck.Find(drawList, renderer.Measurer, new Rect(0, 0, Screen.width, Screen.height));
        string scene = SceneManager.GetActiveScene()?.name ?? "";
        Log.Info($"Text overflow on {scene} at {Screen.width}x{Screen.height}: {problems.Count} texts do not fit"
            + (problems.Count > 0 ? ":\n  " + string.Join("\n  ", problems) : "."));
    }

    /// <summary>Logs the GL renderer and keeps its name, from which the next start decides on multisampling.</summary>
    /// <summary>Key and mouse-button presses stamped on a thread of their own as they arrive, where an
    /// X display with XInput 2 is there; a stepped run stamps by its game time instead.</summary>
    private static X11InputReader? StartInputReader(DesktopOptions options, DesktopInput input)
    {
        if (options.fixedStep)
        {
            Log.Info("Input: read by the frame loop, stamped with the stepped game time.");
            return null;
        }
        var reader = X11InputReader.TryStart(Environment.GetEnvironmentVariable("DISPLAY"), out string reason);
        if (reader == null)
        {
            Log.Info($"Input: {reason}; keys and the mouse are stamped when the frame loop reads them (about once a millisecond between frames).");
            return null;
        }
        input.UseStampedEvents(reader.Queue);
        Log.Info($"Input: keys and mouse buttons are stamped on their own thread as they arrive (XInput 2 on a display connection of its own; {reader.Scheduling}).");
        return reader;
    }

    private static void RememberRenderer(bool msaa)
    {
        string? renderer = GlRendererProbe.Read();
        Log.Info($"GL renderer: {renderer ?? "unknown"}; multisampling {(msaa ? "on" : "off")} (stored setting \"{MsaaChoice.SettingKey}\": 1 on, 0 off, absent: off on software renderers)");
        if (renderer != null && renderer != StoredSettings.GetString(MsaaChoice.RendererKey))
            StoredSettings.SetString(MsaaChoice.RendererKey, renderer);
    }

    /// <summary>F11 switches fullscreen and remembers it; the window follows what the game asks for (the settings switch it too).</summary>
    private static void FollowFullscreen()
    {
        if (InputRig.GetKeyDown(KeyCode.F11))
        {
            Application.fullScreen = !Application.fullScreen;
            PlayerSettings.fullscreen = Application.fullScreen;
        }
        // Borderless, at the screen's own size: the screen keeps its mode and the game's screen size
        // follows the window, so the game fills it (exclusive fullscreen kept the window's old size).
        if (Application.fullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>The frame rate the wait paces to: the player's cap when set, else the game's, or the
    /// monitor's. Vsync still paces frames where the display offers it; the wait keeps them steady
    /// where it does not (virtual displays) and reads input while it waits.</summary>
    private static int FrameRate()
    {
        int fps = Application.frameRateCap > 0 ? Application.frameRateCap : Application.targetFrameRate;
        if (fps > 0) return fps;
        int monitorHz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return monitorHz > 0 ? monitorHz : 60;
    }
}
