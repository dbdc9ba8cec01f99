/*
 * Tries known OpenGL library names in turn and calls glGetString through the first that loads and
 * exports it.
 */
using System.Runtime.InteropServices;

namespace Cadenzo.Desktop.Window;

/// <summary>Asks the current GL context for its renderer's name (GL_RENDERER); null where it cannot.</summary>
internal static class GlRendererProbe
{
    private const uint GlRenderer = 0x1F01;

    private delegate IntPtr GetStringFunction(uint name);

    public static string? Read()
    {
        foreach (var library in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            // The names cover Linux, Windows and macOS; those absent on this platform fail to load
            // and are passed over.
            if (!NativeLibrary.TryLoad(library, out var handle)) continue;
            try
            {
                if (!NativeLibrary.TryGetExport(handle, "glGetString", out var address)) continue;
                var getString = Marshal.GetDelegateForFunctionPointer<GetStringFunction>(address);
                var text = getString(GlRenderer);
                // The answer depends on a context being current on the calling thread; GL owns the
                // string, so it is copied, not freed.
                return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or MarshalDirectiveException)
            {
                return null;
            }
        }
        return null;
    }
}
