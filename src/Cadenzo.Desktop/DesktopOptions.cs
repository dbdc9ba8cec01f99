namespace Cadenzo.Desktop;

/// <summary>What the player asked for on the command line.</summary>
public sealed record DesktopOptions
{
    /// <summary>Level list entry to start directly (0 = the first level), or null for the splash.</summary>
    public int? level { get; init; }
    public bool autoplay { get; init; }
    /// <summary>Quit after this many seconds of real time.</summary>
    public double? seconds { get; init; }
    /// <summary>Save a screenshot here just before quitting.</summary>
    public string? screenshot { get; init; }
    public string? dataDir { get; init; }
    /// <summary>Simulated unsafe margins of a phone, in window pixels: left, top, right, bottom.</summary>
    public int[]? safeAreaInsets { get; init; }
    public bool fullscreen { get; init; }
    public bool noSound { get; init; }
    public int windowWidth { get; init; } = 540;
    public int windowHeight { get; init; } = 960;
    /// <summary>Timed input to play back (from <c>--script FILE</c>), or null.</summary>
    public ScriptedInput? script { get; init; }
}
