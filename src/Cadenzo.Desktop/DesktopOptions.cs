namespace Cadenzo.Desktop;

/// <summary>What the player asked for on the command line.</summary>
public sealed record DesktopOptions
{
    /// <summary>Level list entry to start directly (0 = the first level), or null for the splash.</summary>
    public int? level { get; init; }
    public bool autoplay { get; init; }
    /// <summary>Quit after this many seconds: of real time, or of game time with <see cref="fixedStep"/>.</summary>
    public double? seconds { get; init; }
    /// <summary>Save a screenshot here just before quitting.</summary>
    public string? screenshot { get; init; }
    public string? dataDir { get; init; }
    /// <summary>Simulated unsafe margins of a phone, in window pixels: left, top, right, bottom.</summary>
    public int[]? safeAreaInsets { get; init; }
    public bool fullscreen { get; init; }
    public bool noSound { get; init; }
    /// <summary>Measure frame pacing: the first half of the run draws the game, the second half the
    /// same window drawing nothing, and both are reported.</summary>
    public bool measureDrawing { get; init; }
    /// <summary>At exit, report the slowest frames with their scene and phases, and the frames over 50 ms after the first menu frame.</summary>
    public bool reportSlowFrames { get; init; }
    /// <summary>Log, at exit, the texts of the last frame that leave their box or the screen or overlap.</summary>
    public bool reportTextOverflow { get; init; }
    public int windowWidth { get; init; } = 540;
    public int windowHeight { get; init; } = 960;
    /// <summary>Timed input to play back (from <c>--script FILE</c>), or null.</summary>
    public ScriptedInput? script { get; init; }
    /// <summary>The remote configuration's address for this run (http or https), or null for the stored one.</summary>
    public string? remoteConfig { get; init; }
    /// <summary>Seed of every random source (<c>--seed N</c>), or null to seed from the clock.</summary>
    public int? seed { get; init; }
    /// <summary>Advance the game by exactly <see cref="FixedStepSeconds"/> per frame, as fast as frames can
    /// be drawn, with the mixer rendered frame by frame instead of by a sound device or the real clock.</summary>
    public bool fixedStep { get; init; }

    /// <summary>A replay to re-judge (from <c>--replay FILE</c>): its level is re-run from its input
    /// events with its settings, the JSON line is printed and the program quits.</summary>
    public Cadenzo.ReplayRecord? replay { get; init; }

    /// <summary>Game time of one frame with <see cref="fixedStep"/>.</summary>
    public const double FixedStepSeconds = 1.0 / 60.0;

    /// <summary>Reads the command line: the options to run with, or what to tell the player and the exit code.</summary>
    public static DesktopOptionsParse Parse(string[] args) => DesktopCommandLine.Parse(args);
}
