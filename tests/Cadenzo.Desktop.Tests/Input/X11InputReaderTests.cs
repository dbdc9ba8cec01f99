/*
 * Sends key and button events to a virtual X display over a separate Xlib connection and reads
 * them back from the reader's queue. The reader is started before anything is sent, and the queue
 * is polled only after the last send. Clock readings taken around the sends then bound each stamp
 * from both sides.
 */
using System.Runtime.InteropServices;
using Cadenzo.Engine;
using Raylib_cs;

namespace Cadenzo.Desktop.Tests;

/// <summary>The input reader thread on a real X server (Xvfb): presses sent through XTest arrive as
/// window key codes and mouse buttons, in order, each stamped by the reader when it arrived: after it
/// was sent and before the test looked.</summary>
public class X11InputReaderTests
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern nuint XStringToKeysym(string name);
    /// <summary>
    /// Keycodes depend on the server's keyboard mapping, so the test goes from name to keysym to
    /// keycode and hard-codes none.
    /// </summary>
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int down, nuint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int down, nuint delay);

    [Fact]
    public void Keys_and_buttons_sent_to_the_display_arrive_in_order_stamped_on_arrival()
    {
        using var screen = VirtualDisplay.Start("320x240x24");
        // Declared after the screen, so it is disposed first, while the X server is still running.
        using var reader = X11InputReader.TryStart(screen.Name, out string why);
        Assert.True(reader != null, why);
        IntPtr sender = XOpenDisplay(screen.Name);
        Assert.NotEqual(IntPtr.Zero, sender);
        try
        {
            uint d = XKeysymToKeycode(sender, XStringToKeysym("d"));
            uint space = XKeysymToKeycode(sender, XStringToKeysym("space"));
            var sent = new List<(StampedInputKind kind, int code, long at)>();
            void Send(StampedInputKind kind, int code, Action send)
            {
                // The time is taken before the send, which makes it a lower bound for the reader's
                // stamp.
                sent.Add((kind, code, EngineClock.Now));
                send();
                // Xlib buffers requests; unflushed, the event could reach the server after the
                // next send's time was taken.
                XFlush(sender);
                // Leaves the reader time to stamp this event before the next one's lower bound is
                // read.
                Thread.Sleep(5);
            }
            Send(StampedInputKind.KeyDown, (int)KeyboardKey.D, () => XTestFakeKeyEvent(sender, d, 1, 0));
            Send(StampedInputKind.KeyUp, (int)KeyboardKey.D, () => XTestFakeKeyEvent(sender, d, 0, 0));
            Send(StampedInputKind.ButtonDown, 1, () => XTestFakeButtonEvent(sender, 1, 1, 0));
            Send(StampedInputKind.KeyDown, (int)KeyboardKey.Space, () => XTestFakeKeyEvent(sender, space, 1, 0));
            Send(StampedInputKind.ButtonUp, 1, () => XTestFakeButtonEvent(sender, 1, 0, 0));
            Send(StampedInputKind.KeyUp, (int)KeyboardKey.Space, () => XTestFakeKeyEvent(sender, space, 0, 0));

            var got = new List<StampedInputEvent>();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (got.Count < sent.Count && DateTime.UtcNow < until)
            {
                while (reader!.Queue.TryDequeue(out var e)) got.Add(e);
                Thread.Sleep(1);
            }
            long looked = EngineClock.Now;
            // Equal sequences also mean equal counts, so sent[i] exists for each index below.
            Assert.Equal(sent.Select(s => (s.kind, s.code)), got.Select(e => (e.kind, e.code)));
            for (int i = 0; i < got.Count; i++)
            {
                // Stamp 2 must lie between the send times of 2 and 3; the last one is bounded by
                // the time polling ended.
                Assert.InRange(got[i].ticks, sent[i].at, i + 1 < sent.Count ? sent[i + 1].at : looked);
                // Equal values pass, as two events can fall in the same server millisecond.
                if (i > 0) Assert.True(got[i].serverMilliseconds >= got[i - 1].serverMilliseconds);
            }
        }
        finally { XCloseDisplay(sender); }
    }
}
