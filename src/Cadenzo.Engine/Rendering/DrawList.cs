namespace Cadenzo.Engine;

/// <summary>Something that puts draw commands into the frame's draw list.</summary>
public interface IDrawSource
{
    /// <summary>World renderers draw in ascending order; UI canvases after them in ascending order.</summary>
    int drawOrder { get; }
    bool isScreenSpace { get; }
    void AppendDrawCommands(DrawList list, Camera? camera);
}

/// <summary>
/// The frame's draw commands in painting order: the world (sprites, particles) seen by the main
/// camera, then the UI canvases. Built after the frame; the desktop program walks <see cref="Commands"/>.
/// The list and its command buffer are reused from frame to frame.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[1024];
    private readonly List<(IDrawSource source, int drawOrder, int sceneOrder)> sources = new();
    private readonly Comparison<(IDrawSource source, int drawOrder, int sceneOrder)> compare = static (a, b) =>
    {
        bool sa = a.source.isScreenSpace, sb = b.source.isScreenSpace;
        if (sa != sb) return sa ? 1 : -1;
        int c = a.drawOrder.CompareTo(b.drawOrder);
        return c != 0 ? c : a.sceneOrder.CompareTo(b.sceneOrder);
    };

    public int Count { get; private set; }
    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, Count);
    public Color background { get; private set; } = Color.black;

    public void Add(in DrawCommand command)
    {
        if (Count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        commands[Count++] = command;
    }

    /// <summary>Collects every active draw source of the loaded scenes and asks each for its commands.</summary>
    public void Build()
    {
        Count = 0;
        sources.Clear();
        var camera = Camera.main;
        background = camera?.backgroundColor ?? Color.black;
        var order = FrameLoop.CurrentDrawSources;
        for (int i = 0; i < order.Count; i++)
            if (order[i] is IDrawSource s && order[i].isActiveAndEnabled) sources.Add((s, s.drawOrder, i));
        sources.Sort(compare);
        foreach (var (source, _, _) in sources) source.AppendDrawCommands(this, camera);
    }
}
