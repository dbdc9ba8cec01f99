using System.Globalization;
using System.Text;

namespace Cadenzo.Desktop.Window;

/// <summary>
/// Keeps the slowest frames of a run, each with the scene it ran in and the time spent in each
/// phase (game update, drawing, presenting), and counts the frames over a limit after the first
/// menu frame, when the player can first act. Recording a frame allocates nothing.
/// </summary>
public sealed class SlowFrameReport
{
    /// <summary>One frame: when it ended, how long it took from the previous frame's end, and its phases.</summary>
    public readonly record struct Frame(long index, double atSeconds, double seconds, double updateSeconds, double drawSeconds, double presentSeconds, string scene, bool sceneChanged, bool afterMenu);

    private readonly Frame[] slowest;
    private int kept;
    private readonly double limitSeconds;
    private long frames;
    private long framesAfterMenu;
    private long overLimit;
    private bool menuSeen;
    private long allocatedAfterMenu;
    private long allocatingFrames;
    private long mostAllocated;
    private bool lastChangedScene;

    public SlowFrameReport(int keep = 10, double limitSeconds = 0.050)
    {
        slowest = new Frame[keep];
        this.limitSeconds = limitSeconds;
    }

    public double LimitSeconds => limitSeconds;
    public long FramesOverLimit => overLimit;
    public long FramesAfterMenu => framesAfterMenu;

    /// <summary>The kept frames, slowest first.</summary>
    public IEnumerable<Frame> Slowest => slowest.Take(kept);

    /// <summary>
    /// Records one frame; <paramref name="allocatedBytes"/> is what the main thread allocated in it and
    /// <paramref name="isMenu"/> tells whether it ran in the main menu.
    /// </summary>
    public void Record(double atSeconds, double seconds, double updateSeconds, double drawSeconds, double presentSeconds, long allocatedBytes, string scene, bool sceneChanged, bool isMenu)
    {
        frames++;
        // The first menu frame itself still carries the menu's build; counting starts after it.
        bool afterMenu = menuSeen;
        if (isMenu) menuSeen = true;
        if (afterMenu)
        {
            framesAfterMenu++;
            if (seconds > limitSeconds) overLimit++;
            // Frames that load a scene build it, and the next one starts its components: their
            // allocations are the scene's, not the frame loop's.
            if (!sceneChanged && !lastChangedScene && allocatedBytes > 0)
            {
                allocatingFrames++;
                allocatedAfterMenu += allocatedBytes;
                mostAllocated = Math.Max(mostAllocated, allocatedBytes);
            }
        }
        lastChangedScene = sceneChanged;
        if (kept == slowest.Length && seconds <= slowest[kept - 1].seconds) return;
        int at = kept < slowest.Length ? kept++ : kept - 1;
        while (at > 0 && slowest[at - 1].seconds < seconds)
        {
            slowest[at] = slowest[at - 1];
            at--;
        }
        slowest[at] = new Frame(frames, atSeconds, seconds, updateSeconds, drawSeconds, presentSeconds, scene, sceneChanged, afterMenu);
    }

    public string Describe()
    {
        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        text.Append(c, $"Slow frames: {overLimit} of {framesAfterMenu} frames after the first menu frame took longer than {limitSeconds * 1000:F0} ms ({frames} frames in all). ");
        text.Append(c, $"Allocation on the main thread in those frames, scene loads (and each scene's first frame) left out: {allocatingFrames} frames allocated, {allocatedAfterMenu} B in all, at most {mostAllocated} B in one. Slowest:");
        foreach (var f in Slowest)
        {
            text.Append(c, $"\n  frame {f.index} at {f.atSeconds:F2} s: {f.seconds * 1000:F1} ms in {f.scene}{(f.sceneChanged ? " (scene loaded)" : "")}{(f.afterMenu ? "" : " (before the menu)")}");
            text.Append(c, $": update {f.updateSeconds * 1000:F1} ms, draw {f.drawSeconds * 1000:F1} ms, present {f.presentSeconds * 1000:F1} ms");
        }
        return text.ToString();
    }
}
