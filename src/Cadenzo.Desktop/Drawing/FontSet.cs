using Raylib_cs;

namespace Cadenzo.Desktop.Drawing;

/// <summary>
/// The TrueType fonts for text: a system font found at run time (DejaVu Sans or a similar sans),
/// regular and bold, rasterised large and filtered so they scale cleanly; the library's built-in
/// font when none is found.
/// </summary>
public sealed class FontSet : IDisposable
{
    private const int RasterSize = 96;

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

    private readonly bool ownsRegular, ownsBold;

    public FontSet()
    {
        (Regular, ownsRegular) = Load(RegularCandidates, "regular");
        (Bold, ownsBold) = ownsRegular ? Load(BoldCandidates, "bold") : (Regular, false);
        if (!ownsBold && ownsRegular) Bold = Regular;
    }

    public Font Regular { get; }
    public Font Bold { get; private set; }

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

    private static (Font font, bool owned) Load(string[] candidates, string kind)
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            var font = Raylib.LoadFontEx(path, RasterSize, Codepoints, Codepoints.Length);
            if (font.Texture.Id == 0) continue;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return (font, true);
        }
        Cadenzo.Engine.Log.Warning($"No TrueType {kind} font was found (looked for DejaVu Sans, Liberation Sans, Noto Sans); text uses the built-in font. Install fonts-dejavu-core for clean text.");
        return (Raylib.GetFontDefault(), false);
    }

    public void Dispose()
    {
        if (ownsBold && Bold.Texture.Id != Regular.Texture.Id) Raylib.UnloadFont(Bold);
        if (ownsRegular) Raylib.UnloadFont(Regular);
    }
}
