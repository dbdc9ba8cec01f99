/*
 * Declares the native functions, constants and struct layouts through which X11InputReader
 * receives raw input. The reader opens a connection, checks for XInput 2, selects raw events on
 * the root window, then alternates between polling the socket and draining Xlib's queue. The
 * structs are shared with C code by pointer, so field order and sizes must match the C
 * declarations.
 */
using System.Runtime.InteropServices;

namespace Cadenzo.Desktop;

/// <summary>The Xlib, XInput 2 and libc calls the input reader thread uses, on a display connection of its own.</summary>
internal static unsafe partial class X11Native
{
    private const string X11 = "libX11.so.6";
    /// <summary>
    /// Kept apart from libX11 because it is loaded at the first XIQueryVersion call, where TryStart
    /// reports its absence separately.
    /// </summary>
    private const string Xi = "libXi.so.6";

    public const int GenericEvent = 35;
    public const int XIAllMasterDevices = 1;
    /// <summary>
    /// The raw event numbers double as bit positions in the selection mask: 13 is bit 5 of byte 1,
    /// while 16 is bit 0 of byte 2.
    /// </summary>
    public const int XI_RawKeyPress = 13;
    public const int XI_RawKeyRelease = 14;
    public const int XI_RawButtonPress = 15;
    public const int XI_RawButtonRelease = 16;
    public const int XIKeyRepeat = 1 << 16;
    public const short PollIn = 1;

    /// <summary>Xlib's XEvent is a union of 24 longs.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 24 * 8)]
    public struct XEvent { public int type; }

    /// <summary>
    /// Overlays the start of an XEvent whose type is GenericEvent; data is usable only between a
    /// successful XGetEventData and XFreeEventData.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public IntPtr data;
    }

    /// <summary>
    /// Covers the leading fields of the C struct, which is enough because it is only read through
    /// the cookie's data pointer and never allocated here.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        /// <summary>
        /// A keycode for key events, a button number for button events.
        /// </summary>
        public int detail;
        public int flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int deviceid;
        /// <summary>
        /// Length in bytes: 4 covers event types 0 to 31.
        /// </summary>
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct PollFd
    {
        public int fd;
        public short events;
        public short revents;
    }

    [LibraryImport(X11, EntryPoint = "XOpenDisplay")]
    public static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11, EntryPoint = "XCloseDisplay")]
    public static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11, EntryPoint = "XConnectionNumber")]
    public static partial int XConnectionNumber(IntPtr display);

    /// <summary>
    /// Also reads whatever the socket holds into Xlib's queue. The reader checks it before polling,
    /// since events already queued would not wake the poll.
    /// </summary>
    [LibraryImport(X11, EntryPoint = "XPending")]
    public static partial int XPending(IntPtr display);

    /// <summary>
    /// Blocks on an empty queue, so the reader calls it only after XPending returns more than 0.
    /// </summary>
    [LibraryImport(X11, EntryPoint = "XNextEvent")]
    public static partial int XNextEvent(IntPtr display, XEvent* e);

    [LibraryImport(X11, EntryPoint = "XGetEventData")]
    public static partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport(X11, EntryPoint = "XFreeEventData")]
    public static partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport(X11, EntryPoint = "XQueryExtension", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(IntPtr display, string name, int* opcode, int* firstEvent, int* firstError);

    [LibraryImport(X11, EntryPoint = "XDefaultRootWindow")]
    public static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11, EntryPoint = "XFlush")]
    public static partial int XFlush(IntPtr display);

    [LibraryImport(X11, EntryPoint = "XkbKeycodeToKeysym")]
    public static partial nuint XkbKeycodeToKeysym(IntPtr display, byte keycode, int group, int level);

    /// <summary>
    /// Returns 0 on success; major and minor carry the wanted version in and the supported one out.
    /// </summary>
    [LibraryImport(Xi, EntryPoint = "XIQueryVersion")]
    public static partial int XIQueryVersion(IntPtr display, int* major, int* minor);

    [LibraryImport(Xi, EntryPoint = "XISelectEvents")]
    public static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);

    /// <summary>
    /// Waits until the socket is readable or the timeout passes, which lets the reader notice a
    /// stop request without any input.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "poll", SetLastError = true)]
    public static partial int Poll(PollFd* fds, nuint count, int timeoutMs);
}
