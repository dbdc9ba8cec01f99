using RlTexture = Raylib_cs.Texture2D;
using Raylib_cs;

namespace Cadenzo.Desktop.Drawing;

/// <summary>GPU copies of the engine's textures, uploaded on first use and again when their pixels change.</summary>
public sealed class TextureCache : IDisposable
{
    // Room for every texture of the game's scenes from the start: the first draw of a scene's texture
    // uploads it, and that must not grow the table in the middle of a level.
    private const int InitialTextures = 256;
    private readonly Dictionary<Cadenzo.Engine.Texture2D, (RlTexture texture, int version)> entries = new(InitialTextures, ReferenceEqualityComparer.Instance);

    public unsafe RlTexture Get(Cadenzo.Engine.Texture2D source)
    {
        if (entries.TryGetValue(source, out var e) && e.version == source.version) return e.texture;
        // On a first request e is the default value with id 0, so nothing is unloaded.
        if (e.texture.Id != 0) Raylib.UnloadTexture(e.texture);
        RlTexture tex;
        fixed (byte* p = source.pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = source.width,
                Height = source.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        entries[source] = (tex, source.version);
        return tex;
    }

    public void Dispose()
    {
        foreach (var (tex, _) in entries.Values) Raylib.UnloadTexture(tex);
        entries.Clear();
    }
}
