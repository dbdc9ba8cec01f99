/*
 * Binds the blocking playback calls that PulseAudioOutput makes: New yields a stream handle, its
 * writer thread then alternates GetLatency and Write on it, and Free ends it. Failures come back
 * as a return value plus a code in the error argument, which Describe turns into text for the log.
 */
using System.Runtime.InteropServices;

namespace Cadenzo.Desktop;

/// <summary>The few calls of PulseAudio's simple API (libpulse-simple, also served by PipeWire's
/// PulseAudio server) that the sound output uses.</summary>
internal static unsafe partial class PulseSimple
{
    private const string Library = "libpulse-simple.so.0";
    public const int StreamPlayback = 1;
    public const int SampleFloat32Le = 5;

    /// <summary>
    /// Native code reads this through a pointer, so field order and widths must match
    /// pa_sample_spec.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct SampleFormat
    {
        public int format;
        public uint rate;
        public byte channels;
    }

    /// <summary>
    /// Sizes are in bytes: a tlength of 3 × 512 frames × 8 is 12288, or 32 ms at 48 kHz.
    /// uint.MaxValue leaves a field to the server.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct BufferAttr
    {
        public uint maxlength;
        public uint tlength;
        public uint prebuf;
        public uint minreq;
        public uint fragsize;
    }

    /// <summary>
    /// Returns zero on failure; a null server or device picks the default.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "pa_simple_new", StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr New(string? server, string name, int direction, string? device, string streamName,
        SampleFormat* format, IntPtr channelMap, BufferAttr* attr, int* error);

    [LibraryImport(Library, EntryPoint = "pa_simple_write")]
    public static partial int Write(IntPtr stream, void* data, nuint bytes, int* error);

    /// <summary>Microseconds until the last frame written so far is heard.</summary>
    [LibraryImport(Library, EntryPoint = "pa_simple_get_latency")]
    public static partial ulong GetLatency(IntPtr stream, int* error);

    [LibraryImport(Library, EntryPoint = "pa_simple_free")]
    public static partial void Free(IntPtr stream);

    /// <summary>
    /// Returns a raw pointer because the library owns the text; string marshalling would try to
    /// free it.
    /// </summary>
    [LibraryImport("libpulse.so.0", EntryPoint = "pa_strerror")]
    private static partial IntPtr StrError(int error);

    public static string Describe(int error)
    {
        try { return Marshal.PtrToStringUTF8(StrError(error)) ?? $"error {error}"; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return $"error {error}"; }
    }
}
