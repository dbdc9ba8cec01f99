using System.Runtime.InteropServices;

namespace Cadenzo.Desktop.Window;

/// <summary>
/// Looks for a display before the window library touches one: on X11 systems the window library
/// crashes the process (a signal, no message) when there is none. Elsewhere it lets the window
/// library decide.
/// </summary>
public static class DisplayCheck
{
    public const string Hint = "Start the game from a desktop session, or under a virtual display: xvfb-run -a dotnet run --project src/Cadenzo.Desktop";

    /// <summary>Null when a display can be opened (or the check does not apply), else a one-line message saying what is missing.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return $"Cadenzo needs a display, but DISPLAY is not set. {Hint}";
        return CanOpenX11(display) ? null : $"Cadenzo cannot open the display \"{display}\" (no X server answers there). {Hint}";
    }

    /// <summary>Opens and closes a connection through the system's X library; true when the library is
    /// missing, since then the window library reports the problem itself.</summary>
    private static bool CanOpenX11(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library)) return true;
        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open)
                || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close)) return true;
            var name = Marshal.StringToHGlobalAnsi(display);
            try
            {
                IntPtr connection;
                unsafe { connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name); }
                if (connection == IntPtr.Zero) return false;
                unsafe { _ = ((delegate* unmanaged<IntPtr, int>)close)(connection); }
                return true;
            }
            finally
            {
                Marshal.FreeHGlobal(name);
            }
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }
}
