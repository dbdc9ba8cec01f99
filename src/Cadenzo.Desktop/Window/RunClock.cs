using System.Diagnostics;

namespace Cadenzo.Desktop.Window;

/// <summary>
/// The time the main loop gives each frame. On the real clock a frame lasts as long as it took since
/// the last one; in a stepped run every frame lasts exactly <see cref="DesktopOptions.FixedStepSeconds"/>
/// of game time, however long it took to compute and draw, so the run is the same on any machine.
/// </summary>
internal sealed class RunClock
{
    private readonly bool stepped;
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private long frames;
    private double lastWall;

    public RunClock(bool stepped) => this.stepped = stepped;

    /// <summary>Time since the loop started, in seconds: game time when stepped, real time otherwise.</summary>
    public double seconds { get; private set; }
    /// <summary>Length of the current frame, in the same time as <see cref="seconds"/>.</summary>
    public double deltaSeconds { get; private set; }
    /// <summary>Real time since the loop started, in seconds.</summary>
    public double wallSeconds => wall.Elapsed.TotalSeconds;
    /// <summary>Real time the last frame took (for the frame pacing report).</summary>
    public double wallDeltaSeconds { get; private set; }

    public void NextFrame()
    {
        double nowWall = wall.Elapsed.TotalSeconds;
        wallDeltaSeconds = nowWall - lastWall;
        lastWall = nowWall;
        if (stepped)
        {
            // The loop's time is counted in whole frames, so --seconds ends on the same frame however long the run.
            frames++;
            deltaSeconds = DesktopOptions.FixedStepSeconds;
            seconds = frames * DesktopOptions.FixedStepSeconds;
        }
        else
        {
            deltaSeconds = wallDeltaSeconds;
            seconds = nowWall;
        }
    }
}
