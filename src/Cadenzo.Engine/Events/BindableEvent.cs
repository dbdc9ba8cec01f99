namespace Cadenzo.Engine;

/// <summary>
/// An event whose listeners are wired on the scene (or added in code) and invoked in the order
/// they were added. A listener that throws is logged and the others still run.
/// </summary>
public class BindableEvent
{
    private readonly List<Action> listeners = new();
    private Action[] invokeCache = Array.Empty<Action>();
    private bool cacheDirty;

    public int listenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        listeners.Add(listener);
        cacheDirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener)) cacheDirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        cacheDirty = true;
    }

    public void Invoke()
    {
        if (cacheDirty) { invokeCache = listeners.ToArray(); cacheDirty = false; }
        foreach (var l in invokeCache)
        {
            try { l(); }
            catch (Exception e) { Log.Error($"Event listener {l.Method.Name} failed: {e.GetType().Name}: {e.Message}"); }
        }
    }
}

/// <summary>A bindable event that carries one argument to its listeners.</summary>
public class BindableEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[] invokeCache = Array.Empty<Action<T>>();
    private bool cacheDirty;

    public int listenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        listeners.Add(listener);
        cacheDirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (listeners.Remove(listener)) cacheDirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        cacheDirty = true;
    }

    public void Invoke(T value)
    {
        if (cacheDirty) { invokeCache = listeners.ToArray(); cacheDirty = false; }
        foreach (var l in invokeCache)
        {
            try { l(value); }
            catch (Exception e) { Log.Error($"Event listener {l.Method.Name} failed: {e.GetType().Name}: {e.Message}"); }
        }
    }
}

public class StringEvent : BindableEvent<string> { }
public class FloatEvent : BindableEvent<float> { }
public class BoolEvent : BindableEvent<bool> { }
public class IntEvent : BindableEvent<int> { }
