using Cadenzo.Engine;
using Raylib_cs;

namespace Cadenzo.Desktop.Window;

/// <summary>
/// Keeps the engine's screen in step with the window: the game screen is the letterboxed area
/// (portrait 9:16 or landscape 16:9, as the game's orientation asks; for a scene with a landscape
/// layout the whole of a window wider than 4:3, see <see cref="ScreenLayouts"/>), and the safe area
/// is that screen less any simulated phone margins.
/// </summary>
internal static class WindowLayout
{
    private static ScreenOrientation shapedFor = ScreenOrientation.Portrait;

    public static Letterbox Apply(DesktopOptions options)
    {
        var orientation = Screen.orientation;
        bool landscape = orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
        if (orientation != shapedFor && !Raylib.IsWindowFullscreen() && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            // Turn the window like a phone: swap its sides when the game changes orientation.
            bool wasLandscape = shapedFor is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
            if (landscape != wasLandscape) Raylib.SetWindowSize(Raylib.GetScreenHeight(), Raylib.GetScreenWidth());
        }
        shapedFor = orientation;

        float aspect = landscape ? 16f / 9f
            : ScreenLayouts.ScreenAspect(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), ScreenLayouts.HasLandscape(orientation));
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), aspect);
        Rect? safe = null;
        if (options.safeAreaInsets is { Length: 4 } m)
        {
            float left = Math.Min(m[0], box.width / 3), top = Math.Min(m[1], box.height / 3);
            float right = Math.Min(m[2], box.width / 3), bottom = Math.Min(m[3], box.height / 3);
            safe = new Rect(left, bottom, box.width - left - right, box.height - top - bottom);
        }
        if (Screen.width != box.width || Screen.height != box.height || (safe ?? new Rect(0, 0, box.width, box.height)) != Screen.safeArea)
            Screen.SetSize(box.width, box.height, safe);
        return box;
    }
}
