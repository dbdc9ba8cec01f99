using Cadenzo.Engine;
using Raylib_cs;

namespace Cadenzo.Desktop.Window;

/// <summary>
/// Paces frames at the game's rate and, while it waits for the next frame, polls the window's events
/// about once a millisecond and hands them to <see cref="DesktopInput.Sample"/>, so input is stamped
/// with the time it arrived rather than the time a frame saw it. Raylib's event polling must stay on
/// the main thread, which is why the polling lives in the wait and not on a thread of its own.
/// </summary>
internal sealed class FrameWait
{
    private const double PollSeconds = 0.001;
    private long nextFrame;

    /// <summary>Polls are counted so a measurement run can report their rate.</summary>
    public long polls { get; private set; }

    /// <summary>Ticks spent inside polls and input reading (not sleeping), for the CPU share.</summary>
    public long busyTicks { get; private set; }

    /// <summary>Waits for the next frame of a game running at <paramref name="fps"/>, sampling input throughout.</summary>
    public void Wait(int fps, DesktopInput input, Letterbox box)
    {
        long period = EngineClock.FromSeconds(1.0 / Math.Max(1, fps));
        long now = EngineClock.Now;
        nextFrame = nextFrame == 0 || now - nextFrame > period ? now + period : nextFrame + period;
        long pollTicks = EngineClock.FromSeconds(PollSeconds);
        input.Sample(box); // what the drawing's own event poll brought in
        while (true)
        {
            long before = EngineClock.Now;
            Raylib.PollInputEvents();
            input.Sample(box);
            polls++;
            long after = EngineClock.Now;
            busyTicks += after - before;
            long left = nextFrame - after;
            if (left <= 0) return;
            if (left > pollTicks)
            {
                Thread.Sleep(1);
                continue;
            }
            // Less than a poll interval to go: wait it out; the frame reads input as it starts.
            while (EngineClock.Now < nextFrame) Thread.SpinWait(20);
            return;
        }
    }
}
