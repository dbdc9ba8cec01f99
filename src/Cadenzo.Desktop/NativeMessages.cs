using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cadenzo.Engine;
using Raylib_cs;

namespace Cadenzo.Desktop;

/// <summary>
/// Sends what the native libraries print (raylib's trace lines, ALSA's error lines) to the log file
/// instead of the terminal: a machine without a sound card would otherwise get dozens of ALSA lines
/// and raylib's audio warning, where the game's own warning already says, in one line, what happened
/// and what to do. ALSA's handler is variadic; its arguments are not read, the line keeps the
/// message's pattern with its source place.
/// </summary>
internal static unsafe class NativeMessages
{
    private const string Alsa = "libasound.so.2";

    public static void RouteToLog()
    {
        Raylib.SetTraceLogCallback(&RaylibLine);
        try { _ = snd_lib_error_set_handler((nint)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&AlsaLine); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA library on this machine: nothing of it can print.
        }
    }

    [DllImport(Alsa, CallingConvention = CallingConvention.Cdecl)]
    private static extern int snd_lib_error_set_handler(nint handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void RaylibLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Logging.GetLogMessage((nint)text, (nint)args);
            Log.Trace("raylib: " + message, level >= (int)TraceLogLevel.Error ? LogLevel.Error : level >= (int)TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info);
        }
        catch (Exception)
        {
            // Never unwind into native code; a lost trace line is harmless.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void AlsaLine(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            string where = Marshal.PtrToStringUTF8((nint)file) + ":" + line + " (" + Marshal.PtrToStringUTF8((nint)function) + ")";
            Log.Trace($"ALSA: {where}: {Marshal.PtrToStringUTF8((nint)format)} (error {error})", LogLevel.Warning);
        }
        catch (Exception)
        {
            // As above: nothing may unwind into ALSA.
        }
    }
}
