using System.Runtime.CompilerServices;

namespace Cadenzo.Engine;

/// <summary>
/// A type's class-level state, one <typeparamref name="T"/> per <see cref="EngineContext"/>: declared
/// once as <c>private static readonly ContextSlot&lt;State&gt; state = new();</c>, read as
/// <c>state.Value</c> (the current instance's, made from the field initializers of
/// <typeparamref name="T"/>: the program's instance's with the slot, another instance's on its first
/// read). Reading allocates nothing once made.
/// </summary>
public sealed class ContextSlot<T> where T : class, new()
{
    private readonly int index;
    // The program's instance's state, made with the slot so that reading it needs no check for it.
    private readonly T processState;

    public ContextSlot()
    {
        processState = new T();
        index = EngineContext.NewSlot(static () => new T(), processState);
    }

    public T Value
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            // In a process that allows no other instances (the program) the first test is a constant
            // of the compiled code, so the read is one load.
            if (!EngineContext.InstancesAllowed || !EngineContext.AnyEntered) return processState;
            return Lookup();
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private T Lookup() => EngineContext.Current.Get<T>(index);
}
