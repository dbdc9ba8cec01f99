namespace Cadenzo.Engine;

/// <summary>
/// The frame clock. Scaled time stops at a time scale of 0; real time is seconds since the
/// program (or test) started and ignores the time scale. The frame loop advances it once per frame.
/// </summary>
public static class Time
{
    /// <summary>Longest scaled step of one frame, so a stall does not teleport the game.</summary>
    public const float maximumDeltaTime = 1f / 3f;

    public static float timeScale { get; set; } = 1f;
    public static float time { get; private set; }
    public static float deltaTime { get; private set; }
    public static float unscaledTime => (float)realTime;
    public static float unscaledDeltaTime { get; private set; }
    public static float realtimeSinceStartup => (float)realTime;
    public static double realtimeSinceStartupAsDouble => realTime;
    public static double timeAsDouble => scaledTime;
    public static int frameCount { get; private set; }

    private static double realTime;
    private static double scaledTime;

    private static readonly ResetRegistration resetRegistered = StaticReset.Register(Reset);

    internal static void Reset()
    {
        timeScale = 1f;
        time = deltaTime = unscaledDeltaTime = 0;
        realTime = scaledTime = 0;
        frameCount = 0;
    }

    internal static void Advance(double realDeltaSeconds)
    {
        if (realDeltaSeconds < 0 || double.IsNaN(realDeltaSeconds)) realDeltaSeconds = 0;
        realTime += realDeltaSeconds;
        unscaledDeltaTime = (float)realDeltaSeconds;
        double scaled = Math.Min(realDeltaSeconds, maximumDeltaTime) * Math.Max(0f, timeScale);
        scaledTime += scaled;
        deltaTime = (float)scaled;
        time = (float)scaledTime;
        frameCount++;
    }
}
