namespace Cadenzo.Engine;

/// <summary>
/// The last drawn frame's commands, kept to tell whether a new frame would paint the same picture,
/// so an unchanged screen need not be drawn again. Sprites compare by reference and by their
/// texture's version (a texture changed in place counts as a change), texts by their characters.
/// The copy's buffers grow only when a frame has more commands than any before it.
/// </summary>
public sealed class DrawListMemory
{
    private DrawCommand[] commands = new DrawCommand[1024];
    private int[] textureVersions = new int[1024];
    private int count = -1;
    private Color background;

    /// <summary>Whether <paramref name="list"/> paints what was remembered last (never before the first remember).</summary>
    public bool Matches(DrawList list)
    {
        if (count != list.Count || background != list.background) return false;
        var current = list.Commands;
        for (int i = 0; i < current.Length; i++)
            if (!Same(in commands[i], in current[i]) || textureVersions[i] != TextureVersion(in current[i])) return false;
        return true;
    }

    public void Remember(DrawList list)
    {
        if (commands.Length < list.Count)
        {
            commands = new DrawCommand[Math.Max(list.Count, commands.Length * 2)];
            textureVersions = new int[commands.Length];
        }
        var current = list.Commands;
        current.CopyTo(commands);
        for (int i = 0; i < current.Length; i++) textureVersions[i] = TextureVersion(in current[i]);
        count = list.Count;
        background = list.background;
    }

    /// <summary>Forgets the remembered frame, so the next one counts as changed.</summary>
    public void Forget() => count = -1;

    private static int TextureVersion(in DrawCommand command) => command.sprite?.texture?.version ?? 0;

    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.kind == b.kind && a.center == b.center && a.size == b.size && a.rotationDegrees == b.rotationDegrees
        && a.color == b.color && ReferenceEquals(a.sprite, b.sprite) && a.flipX == b.flipX && a.flipY == b.flipY
        && string.Equals(a.text, b.text) && a.fontSize == b.fontSize && a.alignment == b.alignment && a.bold == b.bold
        && a.clip == b.clip;
}
