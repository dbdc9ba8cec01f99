using System.Runtime.InteropServices;
using Cadenzo.Engine;

namespace Cadenzo.Desktop;

/// <summary>
/// Reads key and mouse-button presses on a thread of its own, from a display connection of its own
/// (XInput 2 raw events of the root window, which any number of clients may take, unlike a window's
/// button presses), waiting on the connection's socket so each event is stamped with
/// <see cref="EngineClock"/> the moment it arrives, also while the main thread updates or draws. The
/// stamps go to a <see cref="StampedInputQueue"/>; the frame loop still learns from the window which
/// key went down (raw events come whatever window has the focus) and takes the stamp from there.
/// Where no X display or XInput 2 is present (Wayland alone, headless runs, other systems),
/// <see cref="TryStart"/> says why and the frame loop stamps changes when it reads them.
/// </summary>
internal sealed unsafe class X11InputReader : IDisposable
{
    private const int PollTimeoutMs = 50;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly int[] windowKeyOfKeycode = new int[256];
    private readonly Thread thread;
    private volatile bool stopping;
    private readonly ThreadScheduling wantedPriority;
    private volatile string? scheduling;

    /// <summary>How the reader's thread is scheduled, once it runs (for the log).</summary>
    public string Scheduling
    {
        get
        {
            SpinWait.SpinUntil(() => scheduling != null, TimeSpan.FromSeconds(1));
            return scheduling ?? "not yet known";
        }
    }

    public StampedInputQueue Queue { get; } = new();

    /// <summary>Events read (for the log).</summary>
    public long EventsRead => Interlocked.Read(ref eventsRead);
    private long eventsRead;

    private X11InputReader(IntPtr display, int opcode, ThreadScheduling priority)
    {
        this.display = display;
        this.opcode = opcode;
        wantedPriority = priority;
        for (int code = 8; code < 256; code++)
            windowKeyOfKeycode[code] = X11KeyCodes.ToWindowKey(X11Native.XkbKeycodeToKeysym(display, (byte)code, 0, 0));
        thread = new Thread(Run) { IsBackground = true, Name = "Cadenzo input (X11)", Priority = ThreadPriority.Highest };
    }

    /// <summary>Starts the reader on X display <paramref name="displayName"/> (the value of DISPLAY);
    /// null, with the reason, where it cannot run.</summary>
    public static X11InputReader? TryStart(string? displayName, out string reason, ThreadScheduling priority = ThreadScheduling.Best)
    {
        reason = "";
        if (string.IsNullOrEmpty(displayName))
        {
            reason = "no X display (DISPLAY is not set)";
            return null;
        }
        IntPtr display;
        IntPtr name = Marshal.StringToCoTaskMemUTF8(displayName);
        try { display = X11Native.XOpenDisplay(name); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "libX11 is not installed";
            return null;
        }
        finally { Marshal.FreeCoTaskMem(name); }
        if (display == IntPtr.Zero)
        {
            reason = $"the X display \"{displayName}\" could not be opened";
            return null;
        }
        try
        {
            int opcode, ev, err;
            if (X11Native.XQueryExtension(display, "XInputExtension", &opcode, &ev, &err) == 0)
            {
                reason = "the X server has no XInput extension";
                X11Native.XCloseDisplay(display);
                return null;
            }
            int major = 2, minor = 0;
            if (X11Native.XIQueryVersion(display, &major, &minor) != 0 || major < 2)
            {
                reason = "the X server has no XInput 2";
                X11Native.XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[4];
            foreach (int type in new[] { X11Native.XI_RawKeyPress, X11Native.XI_RawKeyRelease, X11Native.XI_RawButtonPress, X11Native.XI_RawButtonRelease })
                bits[type >> 3] |= (byte)(1 << (type & 7));
            var mask = new X11Native.XIEventMask { deviceid = X11Native.XIAllMasterDevices, mask_len = 4, mask = bits };
            X11Native.XISelectEvents(display, X11Native.XDefaultRootWindow(display), &mask, 1);
            X11Native.XFlush(display);
            var reader = new X11InputReader(display, opcode, priority);
            reader.thread.Start();
            return reader;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "libXi is not installed";
            X11Native.XCloseDisplay(display);
            return null;
        }
    }

    private void Run()
    {
        scheduling = ThreadPriorityRaise.RaiseCurrentThread(wantedPriority);
        var fd = new X11Native.PollFd { fd = X11Native.XConnectionNumber(display), events = X11Native.PollIn };
        X11Native.XEvent e;
        while (!stopping)
        {
            if (X11Native.XPending(display) == 0)
            {
                fd.revents = 0;
                X11Native.Poll(&fd, 1, PollTimeoutMs);
            }
            // Every event of this read arrived now.
            long stamp = EngineClock.Now;
            while (!stopping && X11Native.XPending(display) > 0)
            {
                X11Native.XNextEvent(display, &e);
                if (e.type != X11Native.GenericEvent) continue;
                var cookie = (X11Native.XGenericEventCookie*)&e;
                if (cookie->extension != opcode || X11Native.XGetEventData(display, cookie) == 0) continue;
                Take((X11Native.XIRawEvent*)cookie->data, stamp);
                X11Native.XFreeEventData(display, cookie);
            }
        }
        X11Native.XCloseDisplay(display);
    }

    private void Take(X11Native.XIRawEvent* raw, long stamp)
    {
        StampedInputKind kind;
        int code;
        switch (raw->evtype)
        {
            case X11Native.XI_RawKeyPress when (raw->flags & X11Native.XIKeyRepeat) == 0:
            case X11Native.XI_RawKeyRelease:
                kind = raw->evtype == X11Native.XI_RawKeyPress ? StampedInputKind.KeyDown : StampedInputKind.KeyUp;
                code = raw->detail is >= 0 and < 256 ? windowKeyOfKeycode[raw->detail] : 0;
                if (code == 0) return;
                break;
            case X11Native.XI_RawButtonPress:
            case X11Native.XI_RawButtonRelease:
                kind = raw->evtype == X11Native.XI_RawButtonPress ? StampedInputKind.ButtonDown : StampedInputKind.ButtonUp;
                code = raw->detail;
                break;
            default:
                return;
        }
        Interlocked.Increment(ref eventsRead);
        Queue.TryEnqueue(new StampedInputEvent(kind, code, stamp, raw->time));
    }

    /// <summary>Stops the thread (it wakes within <see cref="PollTimeoutMs"/>) and closes its connection.</summary>
    public void Dispose()
    {
        if (stopping) return;
        stopping = true;
        thread.Join(TimeSpan.FromSeconds(1));
    }
}
