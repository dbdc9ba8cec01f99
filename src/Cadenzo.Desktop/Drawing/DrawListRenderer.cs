/*
 * Turns one frame's draw commands into raylib calls, in list order, so later commands cover
 * earlier ones. Draw fills the background, then for each command sets the clip and hands it to the
 * text or the sprite path; both convert the engine's y-up centre to window pixels through the
 * letterbox, while sizes are used as pixels unscaled. The font set is shared with the text
 * measurer installed in the engine, so layout and drawing use the same glyph widths. Draw must run
 * between BeginDrawing and EndDrawing, and Dispose while the window is still open.
 */
using System.Numerics;
using Cadenzo.Desktop.Window;
using Cadenzo.Engine;
using Raylib_cs;
using EColor = Cadenzo.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Cadenzo.Desktop.Drawing;

/// <summary>
/// Paints the engine's draw list into the letterboxed game screen: solid shapes, texture sprites
/// and text, each with colour and alpha, clipped where a command asks for it.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    private readonly FontSet fonts = new();
    private readonly RaylibTextMeasurer measurer;
    private readonly TextureCache textures = new();
    private readonly Utf8Lines lines = new();
    /// <summary>
    /// The clip whose scissor is now on in raylib, or null when none is; it must change only
    /// together with the Begin and End calls in SetClip.
    /// </summary>
    private Rect? activeClip;

    /// <summary>Creates the renderer and makes its fonts the engine's text measurer.</summary>
    public DrawListRenderer()
    {
        measurer = new RaylibTextMeasurer(fonts);
        TextMetrics.measurer = measurer;
    }

    /// <summary>Measures text with the fonts drawn: what the overflow report uses.</summary>
    public ITextMeasurer Measurer => measurer;

    public void Draw(DrawList list, Letterbox box)
    {
        Raylib.DrawRectangle(box.offsetX, box.offsetY, box.width, box.height, ToRl(list.background));
        activeClip = null;
        foreach (ref readonly var cmd in list.Commands)
        {
            SetClip(cmd.clip, box);
            if (cmd.kind == DrawKind.Text) DrawText(cmd, box);
            else DrawSprite(cmd, box);
        }
        // Ends a scissor left on by the last command, which would otherwise also cut off whatever
        // is drawn next.
        SetClip(null, box);
    }

    private void SetClip(Rect? clip, Letterbox box)
    {
        // Neighbouring commands with the same clip share one scissor, since each switch makes
        // raylib flush its batch.
        if (clip == activeClip) return;
        if (activeClip != null) Raylib.EndScissorMode();
        activeClip = clip;
        if (clip is Rect r)
        {
            // The scissor starts at the top-left corner, which is yMax on the engine's y-up
            // screen.
            var topLeft = box.ToWindow(new Vector2(r.xMin, r.yMax));
            Raylib.BeginScissorMode((int)topLeft.X, (int)topLeft.Y, (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
        }
    }

    private void DrawSprite(in DrawCommand cmd, Letterbox box)
    {
        if (cmd.color.a <= 0f || cmd.size.X == 0 || cmd.size.Y == 0) return;
        var center = box.ToWindow(cmd.center);
        var size = new Vector2(MathF.Abs(cmd.size.X), MathF.Abs(cmd.size.Y));
        var color = ToRl(cmd.color);
        // Engine rotation is counter-clockwise on a y-up screen; the window's y points down.
        float rot = -cmd.rotationDegrees;
        var sprite = cmd.sprite;
        if (sprite?.texture is { } tex)
        {
            var gpu = textures.Get(tex);
            // A negative size mirrors the sprite, so together with a set flip flag it cancels out:
            // flipX with width -20 draws unmirrored, 20 wide.
            bool flipX = cmd.flipX ^ (cmd.size.X < 0), flipY = cmd.flipY ^ (cmd.size.Y < 0);
            // raylib mirrors a texture when the source width or height is negative.
            var src = new Rectangle(sprite.rect.x, sprite.rect.y, flipX ? -sprite.rect.width : sprite.rect.width, flipY ? -sprite.rect.height : sprite.rect.height);
            var dst = new Rectangle(center.X, center.Y, size.X, size.Y);
            // The origin of half the size puts the sprite's middle on the target position and
            // makes it the pivot of the rotation.
            Raylib.DrawTexturePro(gpu, src, dst, size / 2, rot, color);
            return;
        }
        ShapePainter.Paint(sprite?.shape ?? SpriteShape.Rectangle, center, size, rot, color);
    }

    private unsafe void DrawText(in DrawCommand cmd, Letterbox box)
    {
        if (string.IsNullOrEmpty(cmd.text) || cmd.color.a <= 0f || cmd.fontSize <= 0) return;
        var font = fonts.For(cmd.fontSize, cmd.bold);
        float spacing = cmd.fontSize * TextMetrics.LetterSpacing;
        var center = box.ToWindow(cmd.center);
        var half = cmd.size / 2;
        int lineCount = Utf8Lines.Count(cmd.text);
        float lineHeight = cmd.fontSize * TextMetrics.LineSpacing;
        float blockHeight = lineHeight * lineCount;
        // Alignment counts row by row through a 3 by 3 grid: 5 gives row 1 and column 2, centred
        // vertically and flush right.
        int row = (int)cmd.alignment / 3, col = (int)cmd.alignment % 3;
        float top = row switch
        {
            0 => center.Y - half.Y,
            1 => center.Y - blockHeight / 2,
            _ => center.Y + half.Y - blockHeight,
        };
        var color = ToRl(cmd.color);
        // Each line goes to the native calls as UTF-8 from a kept buffer: no string splitting or marshalling per frame.
        int start = 0;
        for (int i = 0; i < lineCount; i++)
        {
            // The start index is read before the call overwrites it with the next line's start, so
            // the lines must be taken in order.
            fixed (byte* line = lines.Line(cmd.text, start, out start))
            {
                float width = Raylib.MeasureTextEx(font, (sbyte*)line, cmd.fontSize, spacing).X;
                float left = col switch
                {
                    0 => center.X - half.X,
                    1 => center.X - width / 2,
                    _ => center.X + half.X - width,
                };
                // Whole-pixel positions keep the glyphs, rasterised at their drawn size, from
                // being blurred by filtering.
                Raylib.DrawTextEx(font, (sbyte*)line, new Vector2(MathF.Round(left), MathF.Round(top + i * lineHeight + (lineHeight - cmd.fontSize) / 2)), cmd.fontSize, spacing, color);
            }
        }
    }

    /// <summary>
    /// Adding 0.5 rounds to the nearest byte (0.5 becomes 128), and clamping keeps values outside 0
    /// to 1 from wrapping around.
    /// </summary>
    private static RColor ToRl(EColor c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        // Takes the measurer out of the engine before its fonts are unloaded, but leaves one
        // installed since by someone else.
        if (ReferenceEquals(TextMetrics.measurer, measurer)) TextMetrics.measurer = ApproximateTextMeasurer.Instance;
        textures.Dispose();
        fonts.Dispose();
    }
}
