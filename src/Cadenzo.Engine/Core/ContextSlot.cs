using System.Runtime.CompilerServices;

namespace Cadenzo.Engine;

/// <summary>
/// A type's class-level state, one <typeparamref name="T"/> per <see cref="EngineContext"/>: declared
/// once as <c>private static readonly ContextSlot&lt;State&gt; state = new();</c>, read as
/// <c>state.Value</c> (the current instance's, made on first read from the field initializers of
/// <typeparamref name="T"/>). Reading allocates nothing once made.
/// </summary>
public sealed class ContextSlot<T> where T : class, new()
{
    private readonly int index = EngineContext.NewSlot(static () => new T());
    // The program's instance's state, kept here so that the program (which enters no other instance)
    // reads it with one check and one load.
    private T? processState;

    public T Value
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if (!EngineContext.AnyEntered && processState is { } state) return state;
            return Lookup();
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private T Lookup()
    {
        var context = EngineContext.Current;
        var state = context.Get<T>(index);
        if (ReferenceEquals(context, EngineContext.Process)) processState = state;
        return state;
    }
}
