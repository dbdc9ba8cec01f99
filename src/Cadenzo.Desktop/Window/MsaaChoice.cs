namespace Cadenzo.Desktop.Window;

/// <summary>
/// Whether the window is opened with 4× multisampling. The player's stored choice ("msaa": 1 on,
/// 0 off) wins; without one it is on only where the GL renderer seen at the last start was a
/// hardware one, because a software renderer pays a large share of its frame rate for it. The
/// renderer can only be asked once a window is open, so the first start of all leaves it off.
/// </summary>
public static class MsaaChoice
{
    /// <summary>Stored setting (int): 1 multisampling on, 0 off; absent: decided from the renderer.</summary>
    public const string SettingKey = "msaa";
    /// <summary>Stored setting (string): the GL renderer of the last start, for the decision above.</summary>
    public const string RendererKey = "glRenderer";

    // Renderer names of the software rasterisers in common use (Mesa, Windows' fallback).
    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swr", "lavapipe", "microsoft basic render"];

    /// <summary>The decision, from the stored choice (null when absent) and the remembered renderer (null or empty when unknown).</summary>
    public static bool UseMsaa(int? storedChoice, string? lastRenderer) => storedChoice switch
    {
        1 => true,
        0 => false,
        _ => !string.IsNullOrWhiteSpace(lastRenderer) && !IsSoftwareRenderer(lastRenderer),
    };

    public static bool IsSoftwareRenderer(string renderer)
    {
        foreach (var name in SoftwareRenderers)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
