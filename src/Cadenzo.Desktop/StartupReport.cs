using System.Diagnostics;
using System.Globalization;
using Cadenzo.Engine;

namespace Cadenzo.Desktop;

/// <summary>
/// One log line once the menu has run its first frames (its level list built and dressed): when the
/// splash came, how long after the splash ended the menu was ready, how many levels it lists and how
/// much memory the program holds then, so start-up with a large song library can be measured on the
/// real program.
/// </summary>
internal sealed class StartupReport
{
    /// <summary>The list is made in the menu's first frame and its entries start in the second.</summary>
    private const int MenuFramesToReady = 2;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double splashSeconds = -1;
    private double menuLoadedSeconds = -1;
    private int menuFrames = -1;
    private bool reported;

    public void OnSceneLoaded(Scene scene)
    {
        if (reported) return;
        if (scene.buildIndex == GameBuild.SplashIndex && splashSeconds < 0) splashSeconds = clock.Elapsed.TotalSeconds;
        if (scene.buildIndex == GameBuild.MenuIndex && menuLoadedSeconds < 0)
        {
            menuLoadedSeconds = clock.Elapsed.TotalSeconds;
            menuFrames = 0;
        }
    }

    /// <summary>After each frame; reports once, when the menu is ready.</summary>
    public void AfterFrame()
    {
        if (reported || menuFrames < 0 || ++menuFrames < MenuFramesToReady + 1) return;
        reported = true;
        double now = clock.Elapsed.TotalSeconds;
        long resident = Process.GetCurrentProcess().WorkingSet64;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "Start-up: {0}; menu ready {1:F0} ms after it was loaded, {2} levels listed; resident {3:F0} MB, managed heap {4:F0} MB.",
            splashSeconds < 0 ? "no splash (started in a level)" : string.Format(CultureInfo.InvariantCulture, "splash {0:F2} s after start", splashSeconds), (now - menuLoadedSeconds) * 1000, GameBuild.LevelCount, resident / 1048576.0, GC.GetTotalMemory(false) / 1048576.0));
    }
}
