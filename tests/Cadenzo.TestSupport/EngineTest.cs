using Cadenzo.Engine;

namespace Cadenzo.Testing;

/// <summary>
/// Base of tests that drive the engine: an engine instance of its own per test (entered for the
/// test's flow of control, so tests run side by side), a temporary data folder, log lines captured
/// (not printed), and frames stepped by hand.
/// </summary>
public abstract class EngineTest : IDisposable
{
    /// <summary>The one reset run before and after every test: the engine's by default. A test assembly
    /// of the game sets the game's host reset here when it loads, so every base class gets it.</summary>
    public static Action ResetHost { get; set; } = EngineHost.Reset;

    protected readonly string DataDir;
    protected readonly LogCapture LogLines;
    /// <summary>The engine instance this test runs in.</summary>
    protected readonly EngineContext EngineInstance = new();
    private readonly EngineScope engineScope;

    protected EngineTest()
    {
        engineScope = EngineContext.Enter(EngineInstance);
        DataDir = Path.Combine(Path.GetTempPath(), "cadenzo-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        DataFolder.Override(DataDir);
        Log.ToConsole = false;
        Log.ToFile = false;
        ResetHost();
        LogLines = Log.Capture();
    }

    /// <summary>Runs one frame of <paramref name="seconds"/> real time (60 fps by default).</summary>
    protected static void Step(double seconds = 1.0 / 60.0) => FrameLoop.Step(seconds);

    protected static void Steps(int frames, double seconds = 1.0 / 60.0)
    {
        for (int i = 0; i < frames; i++) FrameLoop.Step(seconds);
    }

    /// <summary>Presses <paramref name="key"/> for one frame and lets it go the next.</summary>
    protected static void TapKey(KeyCode key)
    {
        InputRig.SetKeyHeld(key, true);
        Step();
        InputRig.SetKeyHeld(key, false);
        Step();
    }

    public virtual void Dispose()
    {
        LogLines.Dispose();
        ResetHost();
        DataFolder.Override(null);
        engineScope.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
