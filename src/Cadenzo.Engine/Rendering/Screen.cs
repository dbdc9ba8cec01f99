namespace Cadenzo.Engine;

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }

/// <summary>
/// The game's screen in pixels (origin bottom-left, y up), its safe area and orientation. The desktop
/// program keeps these current as the window changes; tests set them directly.
/// </summary>
public static class Screen
{
    public static int width { get; private set; } = 1080;
    public static int height { get; private set; } = 1920;
    public static Rect safeArea { get; private set; } = new(0, 0, 1080, 1920);
    /// <summary>The orientation the game asks for; the desktop program shapes its window after it
    /// (<see cref="ScreenOrientation.AutoRotation"/>: the scene has a landscape layout too, see <see cref="ScreenLayouts"/>).</summary>
    public static ScreenOrientation orientation
    {
        get => _orientation;
        set
        {
            if (_orientation == value) return;
            _orientation = value;
            orientationChanged?.Invoke();
        }
    }
    private static ScreenOrientation _orientation = ScreenOrientation.Portrait;

    /// <summary>Called when the game asks for another orientation; the desktop program installs it to
    /// shape the screen at once, so a scene being built lays itself out for the screen it will have.</summary>
    public static Action? orientationChanged { get; set; }
    public static float dpi { get; set; } = 96f;
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(Reset);

    /// <summary>Sets the screen size; the safe area becomes the whole screen unless given.</summary>
    public static void SetSize(int newWidth, int newHeight, Rect? newSafeArea = null)
    {
        width = Math.Max(1, newWidth);
        height = Math.Max(1, newHeight);
        safeArea = newSafeArea ?? new Rect(0, 0, width, height);
    }

    internal static void Reset()
    {
        SetSize(1080, 1920);
        _orientation = ScreenOrientation.Portrait;
        dpi = 96f;
    }
}

/// <summary>Application-wide values the game sets and the desktop program honours.</summary>
public static class Application
{
    /// <summary>Frames per second the game asks for; -1 = the display's rate.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>The player's frame cap, above what a scene asks for; 0 = no cap of the player's.</summary>
    public static int frameRateCap { get; set; }

    /// <summary>Whether the game fills the screen; the desktop program follows it (F11 switches it).</summary>
    public static bool fullScreen { get; set; }

    /// <summary>True on a phone or tablet (the screen can turn); the desktop program leaves it false.</summary>
    public static bool isMobilePlatform { get; set; }

    /// <summary>Set by the desktop program when the player closes the window or the game asks to quit.</summary>
    public static bool quitRequested { get; private set; }

    /// <summary>Opens a web address in the platform's browser; installed by the desktop program.</summary>
    public static Action<string>? urlOpener { get; set; }
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(Reset);

    public static void Quit() => quitRequested = true;

    internal static void Reset()
    {
        targetFrameRate = -1;
        frameRateCap = 0;
        fullScreen = false;
        isMobilePlatform = false;
        quitRequested = false;
    }
}
