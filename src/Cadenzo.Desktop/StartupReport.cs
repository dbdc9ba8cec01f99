using System.Diagnostics;
using System.Globalization;
using Cadenzo.Engine;

namespace Cadenzo.Desktop;

/// <summary>
/// One log line when the first menu frame has run: how long after the start and after the splash
/// ended it came, how many levels it lists and how much memory the program holds then, so start-up
/// with a large song library can be measured on the real program.
/// </summary>
internal sealed class StartupReport
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double menuLoadedSeconds = -1;
    private bool reported;

    public void OnSceneLoaded(Scene scene)
    {
        if (!reported && menuLoadedSeconds < 0 && scene.buildIndex == GameBuild.MenuIndex) menuLoadedSeconds = clock.Elapsed.TotalSeconds;
    }

    /// <summary>After each frame; reports once, after the menu's first frame.</summary>
    public void AfterFrame()
    {
        if (reported || menuLoadedSeconds < 0) return;
        reported = true;
        double now = clock.Elapsed.TotalSeconds;
        long resident = Process.GetCurrentProcess().WorkingSet64;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "Start-up: first menu frame {0:F0} ms after the splash ended ({1:F2} s after start), {2} levels listed; resident {3:F0} MB, managed heap {4:F0} MB.",
            (now - menuLoadedSeconds) * 1000, now, GameBuild.LevelCount, resident / 1048576.0, GC.GetTotalMemory(false) / 1048576.0));
    }
}
