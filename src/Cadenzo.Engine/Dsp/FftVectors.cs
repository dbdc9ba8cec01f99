namespace Cadenzo.Engine.Dsp;

/// <summary>The switch of the transforms' vector paths, one for every precision.</summary>
public static class FftVectors
{
    private sealed class State
    {
        public bool allowed = true;
    }

    private static readonly ContextSlot<State> state = new();

    /// <summary>Whether the vector paths may run; tests turn this off to check the scalar paths against them.</summary>
    public static bool allowed { get => state.Value.allowed; set => state.Value.allowed = value; }
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(() => allowed = true);
}
