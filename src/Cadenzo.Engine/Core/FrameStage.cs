namespace Cadenzo.Engine;

/// <summary>
/// The hooks of one stage of the frame. Each runs inside the frame's guard: an exception is logged
/// once per hook, without a stack trace, and the other hooks and the frame go on. Running a stage
/// allocates nothing; the handler array is rebuilt only when a hook is added or removed.
/// </summary>
internal sealed class FrameStage
{
    private readonly string name;
    private Action[] handlers = Array.Empty<Action>();
    private readonly HashSet<Action> reported = new();

    public FrameStage(string name) => this.name = name;

    public void Add(Action? handler)
    {
        if (handler == null) return;
        var grown = new Action[handlers.Length + 1];
        handlers.CopyTo(grown, 0);
        grown[^1] = handler;
        handlers = grown;
    }

    /// <summary>Removes the last registration of <paramref name="handler"/>, as an event does.</summary>
    public void Remove(Action? handler)
    {
        if (handler == null) return;
        int index = Array.LastIndexOf(handlers, handler);
        if (index < 0) return;
        var shrunk = new Action[handlers.Length - 1];
        Array.Copy(handlers, 0, shrunk, 0, index);
        Array.Copy(handlers, index + 1, shrunk, index, handlers.Length - index - 1);
        handlers = shrunk;
    }

    /// <summary>Runs the hooks registered when the stage began; one added meanwhile runs next frame.</summary>
    public void Run()
    {
        var current = handlers;
        for (int i = 0; i < current.Length; i++)
        {
            var handler = current[i];
            try { handler(); }
            catch (Exception e)
            {
                if (reported.Add(handler))
                    Log.Error($"A {name} hook ({handler.Method.DeclaringType?.Name}.{handler.Method.Name}) failed: {e.GetType().Name}: {e.Message}. It is skipped this frame; further failures are not logged.");
            }
        }
    }
}
