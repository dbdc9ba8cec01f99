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
        bool msaa = MsaaChoice.UseMsaa(
            StoredSettings.HasKey(MsaaChoice.SettingKey) ? StoredSettings.GetInt(MsaaChoice.SettingKey) : null,
            StoredSettings.GetString(MsaaChoice.RendererKey));
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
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
        if (options.fullscreen) Raylib.ToggleFullscreen();

        var sound = SoundOutput.Open(options.noSound);
        var session = new GameSession(options);
        var input = new DesktopInput(options);
        var renderer = new DrawListRenderer();
        var drawList = new DrawList();
        var pacing = new FramePacing(options.measureDrawing ? "game drawn" : "");
        var emptyPacing = new FramePacing("window drawing nothing");
        var slowFrames = options.reportSlowFrames ? new SlowFrameReport() : null;
        Scene? lastScene = null;

        // The first scene is built with the window's screen and safe area already set, so places
        // computed while building (the control buttons' defaults) use the simulated margins.
        WindowLayout.Apply(options);
        session.Start();
        var clock = Stopwatch.StartNew();
        double last = 0;
        double lastPresented = 0;
        int exitCode = 0;
        try
        {
            while (!Raylib.WindowShouldClose() && !Application.quitRequested)
            {
                double now = clock.Elapsed.TotalSeconds;
                long allocatedBefore = slowFrames != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
                double dt = now - last;
                last = now;

                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleFullscreen();
                ApplyFrameRate();
                var box = WindowLayout.Apply(options);
                input.Poll(box, (float)dt);
                FrameLoop.Step(dt);
                session.AfterFrame();
                double updated = clock.Elapsed.TotalSeconds;

                bool drawNothing = options.measureDrawing && options.seconds is double total && now >= total / 2;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                if (!drawNothing)
                {
                    drawList.Build();
                    renderer.Draw(drawList, box);
                }
                double drawn = clock.Elapsed.TotalSeconds;
                bool quitting = options.seconds is double limit && now >= limit;
                if (quitting && options.screenshot != null)
                {
                    Rlgl.DrawRenderBatchActive();
                    ScreenshotWriter.Save(options.screenshot);
                }
                Raylib.EndDrawing();
                (drawNothing ? emptyPacing : pacing).Record(dt);
                if (slowFrames != null)
                {
                    double presented = clock.Elapsed.TotalSeconds;
                    var scene = SceneManager.GetActiveScene();
                    string sceneName = scene?.name ?? "";
                    // A frame lasts from the previous frame's present to its own.
                    slowFrames.Record(presented, presented - lastPresented, updated - now, drawn - updated, presented - drawn,
                        GC.GetAllocatedBytesForCurrentThread() - allocatedBefore, sceneName, !ReferenceEquals(scene, lastScene), scene?.buildIndex == GameBuild.MenuIndex);
                    lastScene = scene;
                    lastPresented = presented;
                }
                if (quitting) break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"The game stopped on an unexpected error: {e}");
            exitCode = 1;
        }
        session.Quit();
        pacing.Report();
        emptyPacing.Report();
        if (slowFrames != null) Log.Info(slowFrames.Describe());
        EngineHost.Shutdown();
        // GPU resources go before the window that owns their context.
        renderer.Dispose();
        sound.Dispose();
        Raylib.CloseWindow();
        return exitCode;
    }

    /// <summary>Logs the GL renderer and keeps its name, from which the next start decides on multisampling.</summary>
    private static void RememberRenderer(bool msaa)
    {
        string? renderer = GlRendererProbe.Read();
        Log.Info($"GL renderer: {renderer ?? "unknown"}; multisampling {(msaa ? "on" : "off")} (stored setting \"{MsaaChoice.SettingKey}\": 1 on, 0 off, absent: off on software renderers)");
        if (renderer != null && renderer != StoredSettings.GetString(MsaaChoice.RendererKey))
            StoredSettings.SetString(MsaaChoice.RendererKey, renderer);
    }

    private int appliedFps = int.MinValue;

    private void ApplyFrameRate()
    {
        int fps = Application.targetFrameRate;
        if (fps == appliedFps) return;
        appliedFps = fps;
        // Vsync paces the frames where the display offers it; the frame cap keeps them steady
        // where it does not (virtual displays), at the game's rate or the monitor's.
        int monitorHz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(fps > 0 ? fps : monitorHz > 0 ? monitorHz : 60);
    }
}
