namespace Cadenzo.Engine;

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }

/// <summary>
/// The game's screen in pixels (origin bottom-left, y up), its safe area and orientation. The desktop
/// program keeps these current as the window changes; tests set them directly.
/// </summary>
public static class Screen
{
    private sealed class State
    {
        public int width = 1080;
        public int height = 1920;
        public Rect safeArea = new(0, 0, 1080, 1920);
        public ScreenOrientation _orientation = ScreenOrientation.Portrait;
        public Action? orientationChanged;
        public float dpi = 96f;
    }

    private static readonly ContextSlot<State> state = new();

    public static int width { get => state.Value.width; private set => state.Value.width = value; }
    public static int height { get => state.Value.height; private set => state.Value.height = value; }
    public static Rect safeArea { get => state.Value.safeArea; private set => state.Value.safeArea = value; }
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
    private static ScreenOrientation _orientation { get => state.Value._orientation; set => state.Value._orientation = value; }

    /// <summary>Called when the game asks for another orientation; the desktop program installs it to
    /// shape the screen at once, so a scene being built lays itself out for the screen it will have.</summary>
    public static Action? orientationChanged { get => state.Value.orientationChanged; set => state.Value.orientationChanged = value; }
    public static float dpi { get => state.Value.dpi; set => state.Value.dpi = value; }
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
    private sealed class AppState
    {
        public int targetFrameRate = -1;
        public int frameRateCap;
        public bool fullScreen;
        public bool isMobilePlatform;
        public bool quitRequested;
        public Action<string>? urlOpener;
    }

    private static readonly ContextSlot<AppState> appState = new();

    /// <summary>Frames per second the game asks for; -1 = the display's rate.</summary>
    public static int targetFrameRate { get => appState.Value.targetFrameRate; set => appState.Value.targetFrameRate = value; }

    /// <summary>The player's frame cap, above what a scene asks for; 0 = no cap of the player's.</summary>
    public static int frameRateCap { get => appState.Value.frameRateCap; set => appState.Value.frameRateCap = value; }

    /// <summary>Whether the game fills the screen; the desktop program follows it (F11 switches it).</summary>
    public static bool fullScreen { get => appState.Value.fullScreen; set => appState.Value.fullScreen = value; }

    /// <summary>True on a phone or tablet (the screen can turn); the desktop program leaves it false.</summary>
    public static bool isMobilePlatform { get => appState.Value.isMobilePlatform; set => appState.Value.isMobilePlatform = value; }

    /// <summary>Set by the desktop program when the player closes the window or the game asks to quit.</summary>
    public static bool quitRequested { get => appState.Value.quitRequested; private set => appState.Value.quitRequested = value; }

    /// <summary>Opens a web address in the platform's browser; installed by the desktop program.</summary>
    public static Action<string>? urlOpener { get => appState.Value.urlOpener; set => appState.Value.urlOpener = value; }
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
