namespace Cadenzo.Engine;

/// <summary>
/// The frame clock. Scaled time stops at a time scale of 0; real time is seconds since the
/// program (or test) started and ignores the time scale. The frame loop advances it once per frame.
/// </summary>
public static class Time
{
    /// <summary>Longest scaled step of one frame, so a stall does not teleport the game.</summary>
    public const float maximumDeltaTime = 1f / 3f;

    private sealed class State
    {
        public float timeScale = 1f, time, deltaTime, unscaledDeltaTime;
        public int frameCount;
        public double realTime, scaledTime;
    }

    private static readonly ContextSlot<State> state = new();

    public static float timeScale { get => state.Value.timeScale; set => state.Value.timeScale = value; }
    public static float time { get => state.Value.time; private set => state.Value.time = value; }
    public static float deltaTime { get => state.Value.deltaTime; private set => state.Value.deltaTime = value; }
    public static float unscaledTime => (float)realTime;
    public static float unscaledDeltaTime { get => state.Value.unscaledDeltaTime; private set => state.Value.unscaledDeltaTime = value; }
    public static float realtimeSinceStartup => (float)realTime;
    public static double realtimeSinceStartupAsDouble => realTime;
    public static double timeAsDouble => scaledTime;
    public static int frameCount { get => state.Value.frameCount; private set => state.Value.frameCount = value; }

    private static double realTime { get => state.Value.realTime; set => state.Value.realTime = value; }
    private static double scaledTime { get => state.Value.scaledTime; set => state.Value.scaledTime = value; }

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
