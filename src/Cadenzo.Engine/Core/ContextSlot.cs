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

    public T Value
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => EngineContext.Current.Get<T>(index);
    }
}
