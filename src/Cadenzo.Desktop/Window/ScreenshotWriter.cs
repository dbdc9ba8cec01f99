/*
 * Reads the window's current pixels back through Raylib, exports them and logs the outcome. A
 * thrown exception or a false export result becomes a logged error, so the caller gets no failure
 * signal.
 */
using Raylib_cs;

namespace Cadenzo.Desktop.Window;

/// <summary>Saves what is on the window as a PNG file at the path given.</summary>
internal static class ScreenshotWriter
{
    public static void Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            // The pixels sit in native memory the garbage collector does not manage, so they are
            // released before the result is looked at.
            Raylib.UnloadImage(image);
            if (ok) Cadenzo.Engine.Log.Info($"Screenshot saved to {full}");
            else Cadenzo.Engine.Log.Error($"Screenshot could not be written to {full}; check that the folder is writable and the name ends in .png.");
        }
        catch (Exception e)
        {
            Cadenzo.Engine.Log.Error($"Screenshot could not be written to {path}: {e.Message}");
        }
    }
}
