namespace Cadenzo.Desktop.Window;

/// <summary>
/// Where the game's screen sits in the window: the largest rectangle of the game's aspect that
/// fits, centred, with bars on the two other sides. Sizes in window pixels.
/// </summary>
public readonly record struct Letterbox(int offsetX, int offsetY, int width, int height)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, float aspect)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w = windowWidth, h = (int)MathF.Round(windowWidth / aspect);
        if (h > windowHeight)
        {
            h = windowHeight;
            w = (int)MathF.Round(windowHeight * aspect);
        }
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>Game screen point (origin bottom-left, y up) to window point (origin top-left, y down).</summary>
    public System.Numerics.Vector2 ToWindow(System.Numerics.Vector2 game) => new(offsetX + game.X, offsetY + (height - game.Y));

    /// <summary>Window point to game screen point.</summary>
    public System.Numerics.Vector2 ToGame(System.Numerics.Vector2 window) => new(window.X - offsetX, height - (window.Y - offsetY));
}
