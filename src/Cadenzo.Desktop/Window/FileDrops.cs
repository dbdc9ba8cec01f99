using Cadenzo.Content;
using Raylib_cs;

namespace Cadenzo.Desktop.Window;

/// <summary>Files and folders dropped onto the window go to the background import queue.</summary>
internal static class FileDrops
{
    /// <summary>Once a frame: queues what was dropped since the last frame.</summary>
    public static void Poll()
    {
        if (!Raylib.IsFileDropped()) return;
        foreach (var path in Raylib.GetDroppedFiles()) SongImportQueue.Current.Enqueue(path);
    }
}
