using Raylib_cs;

namespace Cadenzo.Desktop.Drawing;

/// <summary>
/// The TrueType fonts for text: a system font found at run time (DejaVu Sans or a similar sans),
/// regular and bold, each rasterised at the whole pixel size it is drawn at (on first use), so
/// small text keeps every stroke that one large atlas scaled down loses; the library's built-in
/// font when none is found.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>Sizes kept rasterised; past this the least recently used go (a window resized many times).</summary>
    private const int MaxSizes = 48;
    private const int MinRaster = 6, MaxRaster = 256;

    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
    ];

    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\segoeuib.ttf",
    ];

    private readonly string? regularPath, boldPath;
    private readonly Dictionary<int, (Font font, long used)> regular = new(), bold = new();
    private long uses;

    public FontSet()
    {
        regularPath = Find(RegularCandidates, "regular");
        boldPath = regularPath != null ? Find(BoldCandidates, "bold") ?? regularPath : null;
    }

    /// <summary>The font rasterised for text drawn at <paramref name="pixelSize"/>.</summary>
    public Font For(float pixelSize, bool isBold)
    {
        var path = isBold ? boldPath : regularPath;
        if (path == null) return Raylib.GetFontDefault();
        int px = Math.Clamp((int)MathF.Round(pixelSize), MinRaster, MaxRaster);
        var cache = isBold ? bold : regular;
        uses++;
        if (cache.TryGetValue(px, out var entry))
        {
            cache[px] = (entry.font, uses);
            return entry.font;
        }
        if (cache.Count >= MaxSizes) DropLeastUsed(cache);
        var font = Raylib.LoadFontEx(path, px, Codepoints, Codepoints.Length);
        if (font.Texture.Id == 0) return Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        cache[px] = (font, uses);
        return font;
    }

    private static void DropLeastUsed(Dictionary<int, (Font font, long used)> cache)
    {
        int oldest = -1;
        long least = long.MaxValue;
        foreach (var (px, e) in cache)
            if (e.used < least) { least = e.used; oldest = px; }
        // Text already batched may still use its texture: draw the batch before letting it go.
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadFont(cache[oldest].font);
        cache.Remove(oldest);
    }

    /// <summary>The characters rasterised: ASCII, Latin-1 (accented names from song tags, ±, ×, ·) and the
    /// few typographic ones the game writes (dashes, quotes, …, ♯, arrows). Others draw as '?'.</summary>
    private static readonly int[] Codepoints = BuildCodepoints();

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x266F });
        return list.ToArray();
    }

    private static string? Find(string[] candidates, string kind)
    {
        foreach (var path in candidates)
            if (File.Exists(path)) return path;
        Cadenzo.Engine.Log.Warning($"No TrueType {kind} font was found (looked for DejaVu Sans, Liberation Sans, Noto Sans); text uses the built-in font. Install fonts-dejavu-core for clean text.");
        return null;
    }

    public void Dispose()
    {
        foreach (var e in regular.Values) Raylib.UnloadFont(e.font);
        foreach (var e in bold.Values) Raylib.UnloadFont(e.font);
        regular.Clear();
        bold.Clear();
    }
}
