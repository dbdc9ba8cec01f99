namespace Cadenzo.Engine;

/// <summary>
/// An event whose listeners are wired on the scene (or added in code) and invoked in the order
/// they were added. A listener that throws is logged and the others still run.
/// </summary>
public class BindableEvent
{
    private readonly List<Action> listeners = new();
    private Action[] invokeCache = Array.Empty<Action>();

    public int listenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        listeners.Add(listener);
        invokeCache = listeners.ToArray();
    }

    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener)) invokeCache = listeners.ToArray();
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        invokeCache = Array.Empty<Action>();
    }

    public void Invoke()
    {
        // The listeners as they stood when the call began: one added or removed meanwhile counts from
        // the next call. The array is made when they change (at wiring), so calling allocates nothing.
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

    public int listenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        listeners.Add(listener);
        invokeCache = listeners.ToArray();
    }

    public void RemoveListener(Action<T> listener)
    {
        if (listeners.Remove(listener)) invokeCache = listeners.ToArray();
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        invokeCache = Array.Empty<Action<T>>();
    }

    public void Invoke(T value)
    {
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
