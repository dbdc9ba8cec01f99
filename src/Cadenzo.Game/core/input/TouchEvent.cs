using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>A bindable event that carries a touch record.</summary>
public class TouchEvent : BindableEvent<Touch>
{
}
