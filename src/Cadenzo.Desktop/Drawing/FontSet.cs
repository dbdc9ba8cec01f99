/*
 * Tries fixed lists of font paths in order and remembers which of the two fonts it loaded itself.
 * The constructor fills both through Load, and Dispose releases just the owned ones. Loading puts
 * a glyph atlas on the GPU, so the raylib window must be open at construction and still open at
 * Dispose.
 */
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
        // When no bold file loads, Load returns the built-in font; the regular font replaces it so
        // both styles keep one typeface. Bold then shares Regular's texture and stays unowned.
        if (!ownsBold && ownsRegular) Bold = Regular;
    }

    public Font Regular { get; }
    public Font Bold { get; private set; }

    private static (Font font, bool owned) Load(string[] candidates, string kind)
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            // With null code points and a count of 0, raylib loads its default character set,
            // printable ASCII.
            var font = Raylib.LoadFontEx(path, RasterSize, null!, 0);
            if (font.Texture.Id == 0) continue;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return (font, true);
        }
        Cadenzo.Engine.Log.Warning($"No TrueType {kind} font was found (looked for DejaVu Sans, Liberation Sans, Noto Sans); text uses the built-in font. Install fonts-dejavu-core for clean text.");
        return (Raylib.GetFontDefault(), false);
    }

    public void Dispose()
    {
        // The texture check keeps a shared font from being unloaded twice; the built-in font
        // belongs to raylib, so it is not unloaded here.
        if (ownsBold && Bold.Texture.Id != Regular.Texture.Id) Raylib.UnloadFont(Bold);
        if (ownsRegular) Raylib.UnloadFont(Regular);
    }
}
